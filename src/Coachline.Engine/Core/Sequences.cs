/*
 * Runs game code spread over time in two ways. SequenceRunner advances iterators: Start runs the
 * first step at once, Step turns each yielded value into a frame, deadline or sequence to wait
 * for, and Resume steps those whose wait is over. DelayedCalls keeps named methods in a queue
 * ordered by due game time, which RunDue empties up to the present. Stopping or cancelling sets a
 * flag that the loops check, so game code may do either from inside a step or call.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Coachline.Engine;

/// <summary>
/// What a step of a timed sequence yields: a wait of game time (stands still at time scale 0), a
/// wait of real time (runs on while the game is paused), or one frame (also written <c>yield return null</c>).
/// </summary>
public sealed class Wait
{
    public readonly float seconds;
    public readonly bool real;
    /// <summary>
    /// Holds just the length, not a deadline; Step computes that per sequence, so one Wait can be
    /// yielded many times.
    /// </summary>
    Wait(float seconds, bool real) { this.seconds = seconds; this.real = real; }

    public static Wait Seconds(float seconds) => new(seconds, real: false);
    public static Wait RealSeconds(float seconds) => new(seconds, real: true);
    /// <summary>
    /// Null on purpose: Step treats a yielded null as one frame.
    /// </summary>
    public static readonly Wait? OneFrame = null;
}

/// <summary>A running timed sequence.</summary>
public sealed class Sequence
{
    internal readonly Behaviour Owner;
    internal readonly string Name;
    /// <summary>
    /// The routine being stepped is on top, with the routines that yielded it below.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);
    /// <summary>
    /// Negative infinity means no deadline, as any clock value is past it.
    /// </summary>
    internal double GameDeadline = double.NegativeInfinity, RealDeadline = double.NegativeInfinity;
    internal Sequence? WaitingFor;
    /// <summary>
    /// The lowest frame count at which the sequence may be stepped again after a yield that waits
    /// on the clock.
    /// </summary>
    internal long ResumeFrame;
    public bool IsDone { get; internal set; }

    internal Sequence(Behaviour owner, IEnumerator routine, string name)
    {
        Owner = owner; Name = name; Stack.Push(routine);
    }
}

/// <summary>Runs timed sequences: steps between waits, each step guarded.</summary>
public sealed class SequenceRunner
{
    /// <summary>
    /// Stopped sequences stay here, and in Count, until the sweep at the end of Resume.
    /// </summary>
    readonly List<Sequence> _running = new();
    readonly Runtime _rt;
    internal SequenceRunner(Runtime rt) { _rt = rt; }

    public int Count => _running.Count;

    /// <summary>
    /// Captures the text between the angle brackets ahead of d__; NameOf falls back to the full
    /// type name when nothing matches.
    /// </summary>
    static readonly Regex IteratorName = new(@"^<(?<n>[^>]+)>d__", RegexOptions.Compiled);
    static readonly ConcurrentDictionary<Type, string> NameCache = new();

    /// <summary>The operation name of a compiler-made iterator ("Levels" for the iterator of Levels()).</summary>
    internal static string NameOf(IEnumerator routine) => NameCache.GetOrAdd(routine.GetType(), t =>
    {
        var m = IteratorName.Match(t.Name);
        return m.Success ? m.Groups["n"].Value : t.Name;
    });

    internal Sequence Start(Behaviour owner, IEnumerator routine, string name)
    {
        var co = new Sequence(owner, routine, name);
        // The caller gets a finished sequence rather than null, so a routine that yields it simply
        // carries on.
        if (owner._gameObject is not { IsShown: true })
        {
            _rt.Log.Error($"{owner._gameObject?.name ?? "?"}/{owner.GetType().Name}: sequence {name} not started: the object is inactive");
            co.IsDone = true;
            return co;
        }
        // The first step runs at once, up to its first wait.
        Step(co);
        if (!co.IsDone) _running.Add(co);
        return co;
    }

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    internal Sequence? StartByName(Behaviour owner, string methodName)
    {
        // Matches parameterless methods, public or not. Misses are cached as null, so a wrong name
        // throws each time without a new search.
        var m = MethodCache.GetOrAdd((owner.GetType(), methodName), k =>
            k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null));
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
            throw new MissingMethodException(owner.GetType().Name, methodName);
        var routine = (IEnumerator)m.Invoke(owner, null)!;
        return Start(owner, routine, methodName);
    }

    internal void Stop(Behaviour owner, string name)
    {
        // Marks without removing, because this may be called from a step while Resume is walking
        // the list by index.
        foreach (var c in _running) if (c.Owner == owner && c.Name == name) c.IsDone = true;
    }

    /// <summary>
    /// A sequence waiting for this one goes on too, since waiting tests IsDone.
    /// </summary>
    internal void Stop(Sequence c) => c.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in _running) if (c.Owner == owner) c.IsDone = true;
    }

    internal void StopAllOn(SceneObject go)
    {
        foreach (var c in _running) if (c.Owner._gameObject == go) c.IsDone = true;
    }

    /// <summary>
    /// Marked before being dropped, so handles held elsewhere report the end.
    /// </summary>
    internal void Clear() { foreach (var c in _running) c.IsDone = true; _running.Clear(); }

    /// <summary>Resumes every sequence whose wait is over. Called once per frame after the frame updates.</summary>
    internal void Resume()
    {
        var clock = _rt.Clock;
        // Fixed before the loop: a sequence started during this pass has already run its first
        // step and is left for the next pass.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            // Hiding the owner ends the sequence for good; showing it again doesn't resume it.
            if (co.Owner._gameObject is not { IsShown: true }) { co.IsDone = true; continue; }
            // Waiting for a sequence bypasses the clock tests. If the awaited one ends earlier in
            // this pass, the waiter continues in the same frame; if it sits later in the list, one
            // pass later.
            if (co.WaitingFor != null) { if (!co.WaitingFor.IsDone) continue; co.WaitingFor = null; }
            else if (clock.frameCount < co.ResumeFrame) continue;
            else if (clock.gameTime < co.GameDeadline) continue;
            else if (clock.realTime < co.RealDeadline) continue;
            Step(co);
        }
        _running.RemoveAll(c => c.IsDone);
    }

    void Step(Sequence co)
    {
        // Clears the last wait, so an old game deadline can't hold up a following real-time wait.
        co.GameDeadline = co.RealDeadline = double.NegativeInfinity;
        // Loops without a frame passing when a nested routine starts or ends, or when the yielded
        // sequence is already done.
        while (true)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Guard.Report(co.Owner, co.Name, e);
                // An exception in a nested routine ends the whole sequence; the outer routines
                // don't continue.
                co.IsDone = true;
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsDone = true; return; }
                continue;
            }
            var clock = _rt.Clock;
            switch (top.Current)
            {
                case null:
                    co.ResumeFrame = clock.frameCount + 1;
                    return;
                case Wait { real: false } w:
                    // Yielding Wait.Seconds(0.5) at game time 2.0 gives 2.5, and the step runs in
                    // the first Resume at or past that. The frame bound below makes even a zero
                    // wait last one frame.
                    co.GameDeadline = clock.gameTime + w.seconds;
                    co.ResumeFrame = clock.frameCount + 1;
                    return;
                case Wait r:
                    co.RealDeadline = clock.realTime + r.seconds;
                    co.ResumeFrame = clock.frameCount + 1;
                    return;
                case Sequence other:
                    if (other.IsDone) continue;
                    co.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    // An unrecognised value counts as one frame.
                    co.ResumeFrame = clock.frameCount + 1;
                    return;
            }
        }
    }
}

/// <summary>Delayed calls by operation name, in game time.</summary>
public sealed class DelayedCalls
{
    sealed class Entry
    {
        public required Behaviour Owner;
        public required string Method;
        public double Due;
        public float Interval;
        public long Seq;
        /// <summary>
        /// The queue entry stays in place until it is due and is then skipped.
        /// </summary>
        public bool Cancelled;
    }

    /// <summary>
    /// Ordered by due time, then by sequence number, so calls due together run in the order they
    /// were queued.
    /// </summary>
    readonly PriorityQueue<Entry, (double, long)> _queue = new();
    /// <summary>
    /// Pending entries, for lookup by owner; cancelled ones leave this list at once.
    /// </summary>
    readonly List<Entry> _live = new();
    readonly Runtime _rt;
    long _seq;
    internal DelayedCalls(Runtime rt) { _rt = rt; }

    public int Count => _live.Count;

    static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> Methods = new();

    internal static Action<Behaviour>? Resolve(Type t, string name) => Methods.GetOrAdd((t, name), k =>
    {
        var m = k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        if (m == null) return null;
        return b => m.Invoke(b, null);
    });

    internal void Schedule(Behaviour owner, string method, float delay, float repeat)
    {
        if (Resolve(owner.GetType(), method) == null)
        {
            _rt.Log.Error($"{owner._gameObject?.name ?? "?"}/{owner.GetType().Name}: delayed call to unknown operation {method}");
            return;
        }
        // A negative delay counts as zero. A zero-delay call scheduled from inside a running call
        // is picked up in the same RunDue pass.
        var e = new Entry { Owner = owner, Method = method, Due = _rt.Clock.gameTime + Math.Max(0, delay), Interval = repeat, Seq = _seq++ };
        _live.Add(e);
        _queue.Enqueue(e, (e.Due, e.Seq));
    }

    internal void Cancel(Behaviour owner, string? method)
    {
        // A null method cancels every pending call of the owner.
        foreach (var e in _live)
            if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
        _live.RemoveAll(e => e.Cancelled);
    }

    internal bool IsPending(Behaviour owner, string method)
    {
        foreach (var e in _live) if (!e.Cancelled && e.Owner == owner && e.Method == method) return true;
        return false;
    }

    internal void Clear() { _queue.Clear(); _live.Clear(); }

    internal void RunDue()
    {
        double now = _rt.Clock.gameTime;
        while (_queue.TryPeek(out var e, out var key) && key.Item1 <= now)
        {
            _queue.Dequeue();
            if (e.Cancelled) continue;
            // Calls are dropped when the object is gone or the component removed. Unlike
            // sequences, they still run while the owner is hidden.
            if (e.Owner._gameObject is not { IsDestroyed: false } || e.Owner._removed)
            {
                e.Cancelled = true; _live.Remove(e); continue;
            }
            if (e.Interval > 0)
            {
                // Counts from the previous due time, not from now, so repeats don't drift and
                // missed ones are caught up. With due 1.0, interval 0.25 and now 1.6, it runs for
                // 1.0, 1.25 and 1.5, and is next due at 1.75.
                e.Due += e.Interval;
                e.Seq = _seq++;
                // Queued again before the call runs, so the method can cancel its own repetition.
                _queue.Enqueue(e, (e.Due, e.Seq));
            }
            else { _live.Remove(e); }
            // Can't be null: Schedule turned away names that don't resolve for this owner type.
            var call = Resolve(e.Owner.GetType(), e.Method)!;
            Guard.Run(e.Owner, e.Method, () => call(e.Owner));
        }
    }
}
