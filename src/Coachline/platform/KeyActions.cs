using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Keys for a screen's on-screen buttons. Each entry is a key, a test and an action, tried in the
/// order they were added: on a key press the first entry for that key whose test holds acts, and no
/// other. Most entries press a button exactly as the mouse would (it must be shown, interactable and
/// on top where it stands), so a key never does what the screen would not let a click do.
/// </summary>
public sealed class KeyActions : Behaviour
{
    readonly List<(Key key, Func<bool> can, Action act, string what)> _entries = new();

    public IEnumerable<(Key key, string what)> Entries => _entries.Select(e => (e.key, e.what));

    /// <summary>The key presses the button when it can be pressed (and <paramref name="when"/> holds, if given).</summary>
    public KeyActions Press(Key key, Button button, Func<bool>? when = null)
    {
        _entries.Add((key, () => (when == null || when()) && CanPress(button), () => Runtime.Current.UI.Click(button.sceneObject), button.sceneObject.name));
        return this;
    }

    /// <summary>The key runs <paramref name="act"/> when <paramref name="when"/> holds.</summary>
    public KeyActions Do(Key key, string what, Func<bool> when, Action act)
    {
        _entries.Add((key, when, act, what));
        return this;
    }

    public override void OnFrame()
    {
        Key done = Key.None;
        foreach (var (key, can, act, _) in _entries)
        {
            if (key == done || !Input.WasPressed(key) || !can()) continue;
            done = key;
            act();
        }
    }

    /// <summary>A button a click at its centre would reach: shown, interactable, not covered, no full-screen advert up.</summary>
    public static bool CanPress(Button b)
    {
        if (!b.IsEnabledAndShown || !b.interactable || AdService.Instance.InterstitialVisible) return false;
        var r = b.sceneObject.Get<UiRect>();
        if (r == null) return false;
        var ui = Runtime.Current.UI;
        return ui.HitTest(ui.ScreenRect(r).center) == b;
    }
}
