/*
 * Gathers the wiring mistakes of a built scene as readable messages. Validate walks the live
 * objects once: it tests the bindings of their controls, reads the scripts' public fields by
 * reflection in CheckFields, and sets aside the passenger services and level controllers it meets.
 * Checks that need the finished walk or the whole scene come after it: tags, drop-off characters,
 * level content and the coin pickup. The helpers append to one shared list, so one mistake does
 * not end the search, and an empty list means that nothing was found. ValidationRules carries what
 * differs between kinds of scene.
 */
using System.Collections;
using System.Reflection;
using Coachline.Engine;

namespace Coachline.Scenes;

/// <summary>What the scripts of one scene assume about it; the defaults are a driving scene's.</summary>
public sealed class ValidationRules
{
    /// <summary>Levels of the mode: every per-level list has this many entries.</summary>
    public int Levels;
    /// <summary>
    /// Expected length of the lists named in PerBus, as Levels is for those named in PerLevel.
    /// </summary>
    public int Buses = LevelController.BusCount;
    /// <summary>Script fields that hold one entry per level.</summary>
    public HashSet<string> PerLevel = ["Level", "position", "Glow", "Tick", "lvlCount", "Park", "ArrowPick", "ArrowDrop", "MapRoad", "DropChar"];
    /// <summary>Script fields that hold one entry per bus.</summary>
    public HashSet<string> PerBus = ["Bus", "Buslight"];
    /// <summary>Lists whose length the scripts rely on.</summary>
    public Dictionary<string, int> FixedLength = new() { ["note"] = PassengerService.NoteCount };
    /// <summary>Tags the scripts compare or search for; each must be on some object of the scene.</summary>
    public List<string> Tags = ["Player", "ViewCamera", PassengerService.StopZone1, PassengerService.StopZone2, PassengerService.PassengerTag, PassengerService.DropOffTag, WalkerBase.DoorTag];
    /// <summary>Components of the vehicle package: their optional references are not the scene's to fill.</summary>
    public HashSet<Type> Unchecked = [typeof(VehicleController), typeof(VehicleCamera), typeof(DrivingOverlay)];
    /// <summary>Each level's content group holds its stop zones, enough walkers and a drop-off zone with a grandparent to hide.</summary>
    public bool CheckLevelContent = true;
    /// <summary>The level bonus is paid through a registered coin pickup, so the scene needs one.</summary>
    public bool NeedsCoinPickup = true;
}

/// <summary>
/// Checks a built scene against what its scripts assume, so that a wiring mistake is a failing test
/// rather than a silent no-op in play: list lengths, empty references, tags, button bindings and
/// the content of every level.
/// </summary>
public static class SceneValidator
{
    /// <summary>
    /// Shortcut for a driving scene: the default rules with just the level count filled in.
    /// </summary>
    public static List<string> Validate(Scene scene, int levels) => Validate(scene, new ValidationRules { Levels = levels });

    public static List<string> Validate(Scene scene, ValidationRules rules)
    {
        var problems = new List<string>();
        var gameAssembly = typeof(SceneValidator).Assembly;
        // Destroyed objects may still be listed by the scene, so they are dropped here once; the
        // coin pickup check at the end reuses this list.
        var objects = scene.allObjects.Where(o => !o.IsDestroyed).ToList();
        var services = new List<PassengerService>();
        var controllers = new List<LevelController>();

        foreach (var go in objects)
            foreach (var c in go.components)
            {
                // Bindings are tested ahead of the filter below, so a control is covered even when
                // it is not a script of this assembly.
                if (c is Button b) CheckBindings(problems, go, "button", b.onPress);
                else if (c is Slider s) CheckBindings(problems, go, "slider", s.onChange);
                else if (c is TextEntry f) CheckBindings(problems, go, "input field", f.onDone);
                // The type must match an Unchecked entry exactly: a subclass of VehicleController
                // would still have its fields checked.
                if (c is not Behaviour || c.GetType().Assembly != gameAssembly || rules.Unchecked.Contains(c.GetType())) continue;
                if (c is PassengerService ps) services.Add(ps);
                if (c is LevelController lc) controllers.Add(lc);
                CheckFields(problems, go, c, rules);
            }

        foreach (var tag in rules.Tags)
            if (!scene.HasTag(tag)) problems.Add($"no object is tagged \"{tag}\", which the scripts look for");

        foreach (var ps in services) CheckDropCharacters(problems, ps);
        // Null level groups are skipped because CheckFields reports them as empty entries.
        // Passenger counts come from the first service found; with none, CheckLevel leaves out its
        // walker count.
        if (rules.CheckLevelContent)
            foreach (var lc in controllers)
                for (int k = 0; k < lc.Level.Length; k++)
                    if (lc.Level[k] is { } group) CheckLevel(problems, group, k, services.FirstOrDefault());

        if (rules.NeedsCoinPickup && !objects.Any(o => o.Get<CheckpointsNew>() != null))
            problems.Add("the scene has no CheckpointsNew pickup, so the level bonus cannot be paid");
        return problems;
    }

    static string Where(SceneObject go, Component c) => $"{go.Path} ({c.GetType().Name})";

    /// <summary>
    /// SceneObject and Component count with their subclasses, the asset types by exact match. A
    /// field of another type is not treated as a reference, so its being null is not reported.
    /// </summary>
    static bool IsReference(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(Transform)
        || t == typeof(Texture) || t == typeof(AudioClip) || t == typeof(Material) || t == typeof(Mesh);

    /// <summary>
    /// GetFields returns inherited public fields too, so a base script's references are checked on
    /// its subclasses. Private fields and properties are not seen.
    /// </summary>
    static void CheckFields(List<string> problems, SceneObject go, Component c, ValidationRules rules)
    {
        foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var t = f.FieldType;
            var value = f.GetValue(c);
            if (IsReference(t))
            {
                if (value == null) problems.Add($"{Where(go, c)}: {f.Name} is not set");
                continue;
            }
            if (!t.IsArray) continue;
            var elem = t.GetElementType()!;
            bool listOfRefs = IsReference(elem) || elem == typeof(PassengerService.CharSettingother);
            // Arrays of int go on to the null and length checks; arrays of other plain values are
            // not looked at.
            if (!listOfRefs && elem != typeof(int)) continue;
            if (value is not Array list) { problems.Add($"{Where(go, c)}: {f.Name} is not set"); continue; }
            // The first rule that knows the field name wins: per level, then per bus, then fixed
            // length. A name in none of them gives null, and the list may have any length. With
            // Levels = 10, an lvlCount of 9 entries is reported as "9 entries, 10 expected (one
            // per level)".
            int? want = rules.PerLevel.Contains(f.Name) ? rules.Levels
                : rules.PerBus.Contains(f.Name) ? rules.Buses
                : rules.FixedLength.TryGetValue(f.Name, out var n) ? n : null;
            if (want is { } w && list.Length != w)
            {
                string what = rules.PerLevel.Contains(f.Name) ? "one per level" : rules.PerBus.Contains(f.Name) ? "one per bus" : "the scripts use that many";
                problems.Add($"{Where(go, c)}: {f.Name} has {list.Length} entries, {w} expected ({what})");
            }
            // Numbers have no empty value, so int lists are done once their length is checked.
            if (!listOfRefs) continue;
            for (int i = 0; i < list.Length; i++)
            {
                var e = list.GetValue(i);
                // A destroyed object is not null to C#, so it needs its own test to count as
                // empty.
                if (e == null || e is SceneObject { IsDestroyed: true }) problems.Add($"{Where(go, c)}: {f.Name}[{i}] is empty");
                else if (e is PassengerService.CharSettingother cs)
                    for (int j = 0; j < cs.LevelCharacters.Length; j++)
                        if (cs.LevelCharacters[j] == null) problems.Add($"{Where(go, c)}: {f.Name}[{i}].LevelCharacters[{j}] is empty");
            }
        }
    }

    static void CheckBindings(List<string> problems, SceneObject go, string kind, UiAction ev)
    {
        foreach (var b in ev.bindings)
        {
            // Without a target there is no type to search for the method, so the binding is
            // reported and left.
            if (b.target == null) { problems.Add($"{go.Path}: the {kind} calls {b.method} on nothing"); continue; }
            if (b.Resolve() == null)
            {
                // A null argument has no type to print, so the message shows it as string.
                string arg = b.hasArgument ? $"({b.argument?.GetType().Name ?? "string"})" : "()";
                problems.Add($"{go.Path}: the {kind} calls {b.target.GetType().Name}.{b.method}{arg}, which does not exist");
            }
        }
    }

    static void CheckDropCharacters(List<string> problems, PassengerService ps)
    {
        // Stops at the shorter list, so a length mismatch, which CheckFields reports, does not
        // become an index error here.
        for (int k = 0; k < Math.Min(ps.lvlCount.Length, ps.DropChar.Length); k++)
        {
            // A missing entry counts as 0 characters, which passes when the level drops off
            // nobody. Spare characters are fine: lvlCount 4 with 3 characters is a problem, with 5
            // it is not.
            int have = ps.DropChar[k]?.LevelCharacters.Length ?? 0;
            if (have < ps.lvlCount[k])
                problems.Add($"{ps.sceneObject.Path} ({ps.GetType().Name}): level {k + 1} drops off {ps.lvlCount[k]} passengers but DropChar[{k}] has {have} characters");
            if (ps.lvlCount[k] < 0) problems.Add($"{ps.sceneObject.Path} ({ps.GetType().Name}): lvlCount[{k}] is negative");
        }
    }

    /// <summary>
    /// Yields the root first and then its descendants, depth first, without regard to whether they
    /// are hidden, so levels that start switched off are searched as well.
    /// </summary>
    static IEnumerable<SceneObject> Tree(SceneObject root)
    {
        yield return root;
        foreach (var ch in root.transform.children)
            foreach (var d in Tree(ch.sceneObject)) yield return d;
    }

    /// <summary>
    /// k counts from 0 as in the scripts' lists, while the messages say k + 1.
    /// </summary>
    static void CheckLevel(List<string> problems, SceneObject group, int k, PassengerService? ps)
    {
        var all = Tree(group).Where(o => !o.IsDestroyed).ToList();
        // The tag alone is not enough: the object must itself carry a box collider set as a
        // trigger.
        bool Zone(SceneObject o, string tag) => o.HasTag(tag) && o.Get<BoxCollider>() is { isTrigger: true };
        foreach (var tag in new[] { PassengerService.StopZone1, PassengerService.StopZone2 })
            if (!all.Any(o => Zone(o, tag))) problems.Add($"{group.Path}: level {k + 1} has no \"{tag}\" stop zone");
        var complete = all.Where(o => Zone(o, PassengerService.DropOffTag)).ToList();
        if (complete.Count == 0) problems.Add($"{group.Path}: level {k + 1} has no \"{PassengerService.DropOffTag}\" drop-off zone");
        foreach (var z in complete)
            if (z.transform.parent?.parent == null) problems.Add($"{z.Path}: the drop-off zone has no grandparent for the bus to hide");
        if (ps != null && k < ps.lvlCount.Length)
        {
            // A walker is counted when the tag, a collider and a physics body sit on the same
            // object; a tagged object lacking one of them does not help to reach lvlCount.
            int walkers = all.Count(o => o.HasTag(PassengerService.PassengerTag) && o.Get<Collider>() != null && o.Get<PhysicsBody>() != null);
            if (walkers < ps.lvlCount[k])
                problems.Add($"{group.Path}: level {k + 1} picks up {ps.lvlCount[k]} passengers but only {walkers} walkers wait there");
        }
    }
}
