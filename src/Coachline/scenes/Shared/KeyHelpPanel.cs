using System.Numerics;
using Coachline.Engine;
using static Coachline.Scenes.Shared.UiFactory;

namespace Coachline.Scenes.Shared;

/// <summary>The key help of the driving scenes: every key on one page, in two columns, over everything else.</summary>
public static class KeyHelpPanel
{
    /// <summary>The driving keys as the player has set them in the menu's settings; the pump's and the toll booth's where the mode has them.</summary>
    static (string keys, string what)[] Driving(bool roadServices) =>
    [
        (KeysOf(DriveAction.Accelerate), "Accelerate"),
        (KeysOf(DriveAction.Brake), "Brake, then reverse"),
        (KeysOf(DriveAction.SteerLeft, DriveAction.SteerRight), "Steer"),
        (KeysOf(DriveAction.Handbrake), "Handbrake"),
        (KeysOf(DriveAction.Horn), "Horn"),
        (KeysOf(DriveAction.Camera), "Change the view"),
        ("T", "Top-down view for parking"),
        ("Mouse", "Drag to look round, wheel to zoom"),
        .. roadServices ? new[] { ("F", "Refuel, at a fuel station"), ("Enter", "Pay, at a toll booth") } : [],
    ];

    static string KeysOf(params DriveAction[] actions)
    {
        // Slots form the outer loop, so the first keys of all actions come before their second
        // keys: left = A, ← and right = D, → reads "A  D  ←  →", not "A  ←  D  →". Empty slots are
        // dropped, and a key bound twice is listed once.
        var keys = Enumerable.Range(0, KeyBindings.Slots)
            .SelectMany(slot => actions.Select(a => KeyBindings.Get(a, slot)))
            .Where(k => k != Key.None).Distinct()
            .Select(k => k switch { Key.Up => "\u2191", Key.Down => "\u2193", Key.Left => "\u2190", Key.Right => "\u2192", _ => KeyBindings.KeyName(k) });
        var text = string.Join("  ", keys);
        // With every slot empty the join gives an empty string; a word keeps the key cap from
        // being blank.
        return text.Length > 0 ? text : "none";
    }

    static (string keys, string what)[] Job(int jobs, bool headlights) =>
    [
        (jobs >= 10 ? "1 \u2013 9, 0" : $"1 \u2013 {jobs}", "Pick a job"),
        ("Tab  \u2190 \u2191 \u2192 \u2193", "Move between buttons"),
        ("Enter", "Press the marked button"),
        ("Enter  O", "Open the door at the stop"),
        ("J  F", "Jobs, free drive"),
        ("Esc  P", "Pause (Esc also closes an advert)"),
        headlights ? ("L  E", "Headlights, engine") : ("E", "Engine"),
        ("V  M  N  B", "Music: player, next, back, on/off"),
        ("F1", "This help"),
        ("F11  F12", "Full screen, screenshot"),
    ];

    /// <summary>
    /// Builds the panel (hidden) under <paramref name="canvas"/> with its <see cref="KeyHelp"/>; returns the help.
    /// The job column names the digit keys of <paramref name="jobs"/> jobs, and the headlight key if the mode has one;
    /// the driving column the refuel and toll keys if the mode has fuel stations and toll booths.
    /// </summary>
    public static KeyHelp Build(SceneObject canvas, SceneObject drivingControls, int jobs = 15, bool headlights = true, bool roadServices = false)
    {
        var help = new SceneObject("KeyHelp", canvas).Add<KeyHelp>();
        help.drivingControls = drivingControls;
        var panel = Cover(canvas, "KeyHelpPanel", new Color(0, 0, 0, 0.55f), active: false).sceneObject;
        help.panel = panel;
        Panel(panel, "Card", Anchor.Center, new Vector2(0, 24), new Vector2(1040, 600), Card, 24);
        Label(panel, "Title", "KEYS", Anchor.Center, new Vector2(0, -232), new Vector2(900, 56), 40, Accent, bold: true);
        Column(panel, "Driving", "Driving", Driving(roadServices), -260);
        Column(panel, "Job", "The job", Job(jobs, headlights), 260);
        Label(panel, "Parking", "Park with the bus in both halves of the bay: each half lights up, and the guide says what is missing.",
            Anchor.Center, new Vector2(0, 206), new Vector2(960, 30), 19, TextDim);
        Button(panel, "Close", "GOT IT", Anchor.Center, new Vector2(0, 264), new Vector2(240, 60), Go, 28)
            .Bind(help, nameof(KeyHelp.Close)).Keys("Enter", Key.Enter, Key.Escape);
        return help;
    }

    /// <summary>
    /// Here x is the column's middle: caps span x - 235 to x - 65 and descriptions x - 60 to x +
    /// 230, inside the 480-wide title.
    /// </summary>
    static void Column(SceneObject panel, string name, string title, (string keys, string what)[] rows, float x)
    {
        var col = Group(panel, name);
        Label(col, "Title", title, Anchor.Center, new Vector2(x, -182), new Vector2(480, 34), 24, TextLight, bold: true, align: TextAlign.Left);
        for (int i = 0; i < rows.Length; i++)
        {
            float y = -140 + i * 34;
            var cap = Panel(col, $"Key{i + 1}", Anchor.Center, new Vector2(x - 150, y), new Vector2(170, 30), new Color(0.96f, 0.96f, 0.93f, 0.95f), 7, blocks: false).sceneObject;
            Label(cap, "Text", rows[i].keys, Anchor.Stretch, Vector2.Zero, Vector2.Zero, 17, new Color(0.1f, 0.12f, 0.16f), bold: true);
            Label(col, $"What{i + 1}", rows[i].what, Anchor.Center, new Vector2(x + 85, y), new Vector2(290, 30), 19, TextLight, align: TextAlign.Left);
        }
    }
}
