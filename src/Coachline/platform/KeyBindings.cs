using Coachline.Engine;

namespace Coachline;

/// <summary>What the player does at the wheel with a key.</summary>
public enum DriveAction { Accelerate, Brake, SteerLeft, SteerRight, Handbrake, Horn, Camera }

/// <summary>
/// The driving keys: two keys per action, rebindable, kept in the preference store as key names under
/// "bind" + action + slot ("bindAccelerate0"). An unwritten slot has its default key; "None" is a slot
/// the player cleared. A key may be given to two actions: that is allowed, and shown as a conflict.
/// Keys the window and the menus use for themselves cannot be bound.
/// </summary>
public static class KeyBindings
{
    public const int Slots = 2;
    const string Cleared = "None";

    public static readonly IReadOnlyList<DriveAction> Actions = Enum.GetValues<DriveAction>();

    static readonly Key[][] Defaults =
    [
        [Key.W, Key.Up],        // Accelerate
        [Key.S, Key.Down],      // Brake, then reverse from a standstill
        [Key.A, Key.Left],      // SteerLeft
        [Key.D, Key.Right],     // SteerRight
        [Key.Space, Key.None],  // Handbrake
        [Key.H, Key.None],      // Horn
        [Key.C, Key.None],      // Camera
    ];

    /// <summary>Escape goes back, Tab and Enter move and press the menus' focus, F1 help, F11 full screen, F12 screenshot.</summary>
    static readonly HashSet<Key> ReservedKeys = [Key.None, Key.Escape, Key.Tab, Key.Enter, Key.F1, Key.F11, Key.F12];

    /// <summary>
    /// Keys the driving scenes give their own buttons and views. A driving key may be set to one of
    /// them, but both then act, so the settings mark it as a conflict and say what else it does.
    /// </summary>
    public static readonly IReadOnlyDictionary<Key, string> LevelKeys = new Dictionary<Key, string>
    {
        [Key.E] = "the engine", [Key.L] = "the headlights", [Key.O] = "the door", [Key.T] = "the top-down view",
        [Key.P] = "pause", [Key.V] = "the music player", [Key.M] = "the next track", [Key.N] = "the track before",
        [Key.B] = "music on or off", [Key.R] = "restart", [Key.Q] = "home", [Key.G] = "the bus store",
        [Key.J] = "the jobs", [Key.F] = "free driving",
        [Key.Digit1] = "a job or a panel's first choice", [Key.Digit2] = "a job or a panel's second choice",
        [Key.Digit3] = "a job or a panel's third choice", [Key.Digit4] = "a job", [Key.Digit5] = "a job",
        [Key.Digit6] = "a job", [Key.Digit7] = "a job", [Key.Digit8] = "a job", [Key.Digit9] = "a job", [Key.Digit0] = "a job",
    };

    public static string Label(DriveAction a) => a switch
    {
        DriveAction.Accelerate => "Accelerate",
        DriveAction.Brake => "Brake / reverse",
        DriveAction.SteerLeft => "Steer left",
        DriveAction.SteerRight => "Steer right",
        DriveAction.Handbrake => "Handbrake",
        DriveAction.Horn => "Horn",
        _ => "Change camera",
    };

    public static string PrefKey(DriveAction a, int slot) =>
        (uint)a < (uint)PrefKeys.Length && (uint)slot < Slots ? PrefKeys[(int)a][slot] : "bind" + a + slot;

    // Made once: the driving keys are looked up several times a frame.
    static readonly string[][] PrefKeys = Enum.GetValues<DriveAction>().Select(a => Enumerable.Range(0, Slots).Select(s => "bind" + a + s).ToArray()).ToArray();

    public static Key Default(DriveAction a, int slot) => Defaults[(int)a][slot];

    public static bool IsReserved(Key k) => ReservedKeys.Contains(k);

    /// <summary>The key in a slot: the stored one, the default when none was stored, Key.None when cleared. A stored name that is not a key, or a reserved key, counts as unwritten.</summary>
    public static Key Get(DriveAction a, int slot)
    {
        CheckSlot(slot);
        var name = Prefs.ReadString(PrefKey(a, slot));
        if (name.Length == 0) return Default(a, slot);
        if (name == Cleared) return Key.None;
        return Enum.TryParse<Key>(name, ignoreCase: false, out var k) && Enum.IsDefined(k) && !IsReserved(k) && !int.TryParse(name, out _)
            ? k : Default(a, slot);
    }

    /// <summary>Binds a key to a slot; a reserved key is refused and nothing changes.</summary>
    public static bool Set(DriveAction a, int slot, Key k)
    {
        CheckSlot(slot);
        if (IsReserved(k)) return false;
        Prefs.WriteString(PrefKey(a, slot), k.ToString());
        return true;
    }

    public static void Clear(DriveAction a, int slot)
    {
        CheckSlot(slot);
        Prefs.WriteString(PrefKey(a, slot), Cleared);
    }

    /// <summary>Every slot back to its default key.</summary>
    public static void ResetToDefaults()
    {
        foreach (var a in Actions)
            for (int s = 0; s < Slots; s++)
                Prefs.WriteString(PrefKey(a, s), Default(a, s) == Key.None ? Cleared : Default(a, s).ToString());
    }

    public static bool IsHeld(DriveAction a)
    {
        for (int s = 0; s < Slots; s++)
            if (Get(a, s) is var k && k != Key.None && Input.IsHeld(k)) return true;
        return false;
    }

    public static bool WasPressed(DriveAction a)
    {
        for (int s = 0; s < Slots; s++)
            if (Get(a, s) is var k && k != Key.None && Input.WasPressed(k)) return true;
        return false;
    }

    /// <summary>The other actions that share this slot's key (empty when the slot is free of conflicts or cleared).</summary>
    public static IReadOnlyList<DriveAction> ConflictsOf(DriveAction a, int slot)
    {
        var k = Get(a, slot);
        var others = new List<DriveAction>();
        if (k == Key.None) return others;
        foreach (var b in Actions)
        {
            if (b == a) continue;
            for (int s = 0; s < Slots; s++)
                if (Get(b, s) == k) { others.Add(b); break; }
        }
        return others;
    }

    /// <summary>An action's keys as help text shows them: "W/Up", "Space"; "no key" when both slots are empty.</summary>
    public static string Describe(DriveAction a)
    {
        var names = Enumerable.Range(0, Slots).Select(s => Get(a, s)).Where(k => k != Key.None).Distinct().Select(KeyName).ToList();
        return names.Count == 0 ? "no key" : string.Join("/", names);
    }

    /// <summary>How a key is written on the screen: "W", "Up", "Space", "1", "Left Shift".</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.None => "—",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        _ => k.ToString(),
    };

    static void CheckSlot(int slot)
    {
        if (slot is < 0 or >= Slots) throw new ArgumentOutOfRangeException(nameof(slot), $"a driving action has {Slots} key slots");
    }
}
