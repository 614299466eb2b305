using System.Globalization;
using System.Text;
using Coachline.Engine;

namespace Coachline.Desktop.App;

/// <summary>
/// Timed inputs for --input, so a run can drive the game without hands: comma-separated steps,
/// each at a frame or a range of frames counted from the first frame of the started scene.
/// <code>
///   W@30-200                  hold key W from frame 30 to frame 200 (both included)
///   C@220                     tap key C: held for frame 220 only
///   mode=SteeringWheel@0      set the driving overlay's layout at frame 0
///   hold=KovCanvas/Throttle@10-100   press a UI element by path (as the mouse would) and hold it
///   tap=JobPanel/Level1@40    press and release the mouse on an element between two frames
///   shown=JobPanel/Level1/Glow@45    the run fails unless that element is shown at that frame
///   drag=640:300>340:300@100-130     press the mouse at a window point, move it to the other, let go after the last frame
/// </code>
/// A tap goes through the window system when it can (a real pointer press and release, so the window
/// layer is tested too), else straight into the window's report of the frame.
/// Keys are engine key names, case-insensitive. The text is only ever parsed, never run.
/// </summary>
public sealed class InputScript
{
    public abstract record Step(int From, int To);
    public sealed record KeyStep(Key Key, int From, int To) : Step(From, To);
    public sealed record ModeStep(MobileInputMode Mode, int At) : Step(At, At);
    public sealed record HoldStep(string Path, int From, int To) : Step(From, To);
    public sealed record TapStep(string Path, int At) : Step(At, At);
    public sealed record ShownStep(string Path, int At) : Step(At, At);
    public sealed record DragStep(System.Numerics.Vector2 Start, System.Numerics.Vector2 End, int From, int To) : Step(From, To);

    /// <summary>Past this a frame number is more likely a typo than a plan (over four hours at 60 frames per second).</summary>
    public const int MaxFrame = 1_000_000;
    public const int MaxLength = 4096, MaxPathLength = 256;

    static readonly Dictionary<string, Key> KeyNames = Enum.GetValues<Key>()
        .Where(k => k != Key.None).ToDictionary(k => k.ToString(), k => k, StringComparer.OrdinalIgnoreCase);
    static readonly Dictionary<string, MobileInputMode> ModeNames = Enum.GetValues<MobileInputMode>()
        .ToDictionary(m => m.ToString(), m => m, StringComparer.OrdinalIgnoreCase);

    public IReadOnlyList<Step> Steps { get; }
    readonly KeyStep[] _keys;
    readonly HoldStep[] _holds;
    readonly TapStep[] _taps;
    readonly ShownStep[] _checks;
    readonly DragStep[] _drags;
    HoldStep? _held;
    readonly List<PointerEdge> _tapEdges = new();
    int _tapFrame = -1;

    /// <summary>Steps that did not reach what they name (an element that is missing or covered).</summary>
    public int Failures { get; private set; }

    /// <summary>The first frame of the last step.</summary>
    public int LastStart => Steps.Max(s => s.From);

    InputScript(List<Step> steps)
    {
        Steps = steps;
        _keys = steps.OfType<KeyStep>().ToArray();
        _holds = steps.OfType<HoldStep>().OrderBy(h => h.From).ToArray();
        _taps = steps.OfType<TapStep>().ToArray();
        _checks = steps.OfType<ShownStep>().ToArray();
        _drags = steps.OfType<DragStep>().ToArray();
    }

    /// <summary>Reads a script; a fault gives an <see cref="OptionsException"/> naming the step and what is wrong.</summary>
    public static InputScript Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw Bad("the script is empty (e.g. \"W@30-200,C@220\")");
        if (text.Length > MaxLength) throw Bad($"the script is {text.Length} characters long; at most {MaxLength}");

        var steps = new List<Step>();
        var parts = text.Split(',');
        for (int i = 0; i < parts.Length; i++)
        {
            var raw = parts[i].Trim();
            string Where() => $"step {i + 1} \"{Shown(raw)}\"";
            if (raw.Length == 0) throw Bad($"step {i + 1} is empty (two commas, or a comma at an end)");

            int at = raw.LastIndexOf('@');
            if (at < 0) throw Bad($"{Where()} has no frame: write KEY@FRAME or KEY@FROM-TO");
            var what = raw[..at].Trim();
            var (from, to) = Frames(raw[(at + 1)..].Trim(), Where);

            int eq = what.IndexOf('=');
            if (eq < 0)
            {
                if (!KeyNames.TryGetValue(what, out var key))
                    throw Bad($"{Where()}: \"{Shown(what)}\" is not a key name (A..Z, Digit0..Digit9, Space, Enter, Up, LeftShift, F1.. and so on)");
                steps.Add(new KeyStep(key, from, to));
                continue;
            }

            var kind = what[..eq].Trim();
            var arg = what[(eq + 1)..].Trim();
            switch (kind.ToLowerInvariant())
            {
                case "mode":
                    if (!ModeNames.TryGetValue(arg, out var mode))
                        throw Bad($"{Where()}: \"{Shown(arg)}\" is not a layout ({string.Join(" or ", ModeNames.Keys)})");
                    if (from != to) throw Bad($"{Where()}: a layout is set at one frame, e.g. mode={mode}@{from}");
                    steps.Add(new ModeStep(mode, from));
                    break;
                case "hold":
                    steps.Add(new HoldStep(CheckPath(arg, Where), from, to));
                    break;
                case "tap" or "shown":
                    if (from != to) throw Bad($"{Where()}: a {kind.ToLowerInvariant()}= step is one frame, e.g. {kind.ToLowerInvariant()}={Shown(arg)}@{from}");
                    if (from == 0 && kind.Equals("tap", StringComparison.OrdinalIgnoreCase)) throw Bad($"{Where()}: a tap needs a frame before it to aim from; start at frame 1");
                    var path = CheckPath(arg, Where);
                    steps.Add(kind.Equals("tap", StringComparison.OrdinalIgnoreCase) ? new TapStep(path, from) : new ShownStep(path, from));
                    break;
                case "drag":
                    var ends = arg.Split('>');
                    if (ends.Length != 2) throw Bad($"{Where()}: a drag goes from one point to another, e.g. drag=640:300>340:300@{from}-{to}");
                    steps.Add(new DragStep(Point(ends[0], Where), Point(ends[1], Where), from, to));
                    break;
                default:
                    throw Bad($"{Where()}: \"{Shown(kind)}=\" is not a step kind (a key name, mode=, hold=, tap=, shown= or drag=)");
            }
        }

        // One pointer: two held elements (or drags) at once cannot be done with a mouse either.
        var holds = steps.Where(s => s is HoldStep or DragStep).OrderBy(h => h.From).ToList();
        for (int i = 1; i < holds.Count; i++)
            if (holds[i].From <= holds[i - 1].To)
                throw Bad($"{Name(holds[i - 1])}@{Span(holds[i - 1])} and {Name(holds[i])}@{Span(holds[i])} overlap; there is one pointer");
        return new InputScript(steps);
    }

    static (int from, int to) Frames(string text, Func<string> where)
    {
        if (text.Length == 0) throw Bad($"{where()} has no frame after @");
        int dash = text.IndexOf('-');
        int from = Frame(dash < 0 ? text : text[..dash].Trim(), where);
        int to = dash < 0 ? from : Frame(text[(dash + 1)..].Trim(), where);
        if (to < from) throw Bad($"{where()}: the range ends (frame {to}) before it starts (frame {from})");
        return (from, to);
    }

    static int Frame(string text, Func<string> where)
    {
        // Digits only: no signs, no spaces inside, no exponents.
        if (text.Length == 0 || !text.All(char.IsAsciiDigit)) throw Bad($"{where()}: \"{Shown(text)}\" is not a frame number (0 or more)");
        if (text.Length > 9 || int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture) > MaxFrame)
            throw Bad($"{where()}: frame {Shown(text)} is past {MaxFrame}");
        return int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    static string CheckPath(string path, Func<string> where)
    {
        if (path.Length == 0) throw Bad($"{where()}: hold= needs the path of a UI element, e.g. hold=KovCanvas/Throttle@10-100");
        if (path.Length > MaxPathLength) throw Bad($"{where()}: the path is longer than {MaxPathLength} characters");
        if (path.Any(char.IsControl)) throw Bad($"{where()}: the path has a control character in it");
        if (path.Trim('/').Split('/').Any(p => p.Trim().Length == 0)) throw Bad($"{where()}: the path has an empty name in it");
        return path;
    }

    static string Span(Step s) => s.From == s.To ? $"{s.From}" : $"{s.From}-{s.To}";
    static string Name(Step s) => s is HoldStep h ? $"hold={Shown(h.Path)}" : "drag=";

    /// <summary>A point in window pixels: "X:Y", whole numbers (a comma would end the step).</summary>
    static System.Numerics.Vector2 Point(string text, Func<string> where)
    {
        var xy = text.Trim().Split(':');
        if (xy.Length != 2 || !int.TryParse(xy[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var x) || !int.TryParse(xy[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var y)
            || x > Options.MaxWidth || y > Options.MaxHeight)
            throw Bad($"{where()}: \"{Shown(text)}\" is not a window point (X:Y in pixels, e.g. 640:300)");
        return new System.Numerics.Vector2(x, y);
    }

    static OptionsException Bad(string what) => new($"--input: {what}");

    /// <summary>Text echoed into a message: on one line, and not a screenful.</summary>
    static string Shown(string s)
    {
        var b = new StringBuilder(Math.Min(s.Length, 40));
        foreach (var ch in s.Length > 40 ? s[..40] : s) b.Append(char.IsControl(ch) ? '?' : ch);
        if (s.Length > 40) b.Append('…');
        return b.ToString();
    }

    // ---- playing it ---------------------------------------------------------------------------

    /// <summary>True when the script holds this key during this frame.</summary>
    public bool KeyHeld(Key key, int frame)
    {
        foreach (var k in _keys)
            if (k.Key == key && frame >= k.From && frame <= k.To) return true;
        return false;
    }

    /// <summary>Before the frame runs: layouts set now, UI holds that end before this frame released, those that start now pressed.</summary>
    public void BeforeFrame(int frame, Runtime rt)
    {
        foreach (var s in Steps)
            if (s is ModeStep m && m.At == frame)
            {
                VehicleController.mobileInputMode = m.Mode;
                rt.Log.Info($"input: frame {frame}: layout {m.Mode}");
            }

        if (_held != null && frame > _held.To)
        {
            rt.UI.ReleaseHold();
            _held = null;
        }
        foreach (var h in _holds)
            if (h.From == frame) Press(h, frame, rt);
        foreach (var d in _drags)
        {
            if (frame < d.From || frame > d.To + 1) continue;
            float t = d.To > d.From ? Math.Clamp((frame - d.From) / (float)(d.To - d.From), 0, 1) : 1;
            // Held through its last frame, let go on the next.
            rt.Input.SetPointer(System.Numerics.Vector2.Lerp(d.Start, d.End, t), frame <= d.To);
        }
    }

    void Press(HoldStep h, int frame, Runtime rt)
    {
        // Look before pressing: a press that lands on something lying over the element (a button, say) must not set that off.
        if (Aim(h.Path, frame, "hold", rt) == null) return;
        if (rt.UI.Hold(rt.ActiveScene!.Find(h.Path)!) != null) { _held = h; return; }
        Failures++;
        rt.Log.Error($"input: frame {frame}: hold={h.Path}: the press reached nothing");
    }

    /// <summary>
    /// After frame <paramref name="frame"/> is drawn and before the window reads its events: taps of
    /// the next frame are sent through <paramref name="send"/> (window pixels; false when it cannot),
    /// or kept to be put into the next frame's report.
    /// </summary>
    public void BeforeWindowEvents(int frame, Runtime rt, Func<System.Numerics.Vector2, bool>? send)
    {
        foreach (var t in _taps)
        {
            if (t.At != frame + 1) continue;
            if (Aim(t.Path, frame, "tap", rt) is not { } at) continue;
            if (send != null && send(at))
            {
                rt.Log.Info($"input: frame {t.At}: tap={t.Path} sent through the window system at {at.X:0},{at.Y:0}");
                continue;
            }
            _tapEdges.Add(new PointerEdge(true, at));
            _tapEdges.Add(new PointerEdge(false, at));
            _tapFrame = t.At;
            rt.Log.Info($"input: frame {t.At}: tap={t.Path} put straight into the frame's input at {at.X:0},{at.Y:0}");
        }
    }

    /// <summary>Taps that could not go through the window system, added to this frame's pointer edges.</summary>
    public void AddTaps(int frame, List<PointerEdge> edges)
    {
        if (frame != _tapFrame) return;
        edges.AddRange(_tapEdges);
        _tapEdges.Clear();
        _tapFrame = -1;
    }

    /// <summary>After the frame ran: the shown= checks of this frame.</summary>
    public void AfterFrame(int frame, Runtime rt)
    {
        foreach (var c in _checks)
        {
            if (c.At != frame) continue;
            var go = rt.ActiveScene?.Find(c.Path);
            if (go is { IsShown: true }) { rt.Log.Info($"input: frame {frame}: {c.Path} is shown"); continue; }
            Failures++;
            rt.Log.Error($"input: frame {frame}: shown={c.Path}: {(go == null ? "no such element in the scene" : "the element is not shown")}");
        }
    }

    /// <summary>The centre of an element that a press there would reach, or null (counted and logged).</summary>
    System.Numerics.Vector2? Aim(string path, int frame, string kind, Runtime rt)
    {
        var go = rt.ActiveScene?.Find(path);
        var rect = go?.Get<UiRect>();
        if (go == null || !go.IsShown || rect == null)
        {
            Failures++;
            rt.Log.Error($"input: frame {frame}: {kind}={path}: {(go == null ? "no such element in the scene" : !go.IsShown ? "the element is not shown" : "it is not a UI element")}");
            return null;
        }
        var at = rt.UI.ScreenRect(rect).center;
        var over = rt.UI.HitTest(at);
        if (over != null && (Within(over.transform, go.transform) || Within(go.transform, over.transform))) return at;
        Failures++;
        rt.Log.Error($"input: frame {frame}: {kind}={path}: a press there reaches {(over == null ? "nothing that takes presses" : over.sceneObject.name)}");
        return null;
    }

    /// <summary>The press may reach the element, a part of it, or the control it is a part of (its picture, say).</summary>
    static bool Within(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }
}
