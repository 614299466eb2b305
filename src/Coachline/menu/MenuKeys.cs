using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Escape in the menu: it closes the topmost open panel by pressing that panel's own back button, and
/// on the main panel it asks whether to quit. It does nothing while a mode is loading, while a key is
/// being bound, or when the same press just ended typing in a text box.
/// </summary>
public class MenuKeys : Behaviour
{
    public MainMenu menu = null!;
    public KeyBindingPanel keyBindings = null!;
    /// <summary>Panels from the topmost down; while one is shown, Escape presses the button of the same entry in <see cref="backButtons"/>.</summary>
    public SceneObject[] layers = [];
    public SceneObject[] backButtons = [];
    /// <summary>Covers during which Escape waits (the settings' advert moment).</summary>
    public SceneObject[] blockers = [];
    /// <summary>The main panel's quit button: Escape with no panel open.</summary>
    public SceneObject quitButton = null!;
    public TextEntry[] textBoxes = [];

    long _typingEnded = -1;

    public override void OnCreated()
    {
        foreach (var box in textBoxes) box.onDone.Listen(() => _typingEnded = Clock.FrameCount);
    }

    public override void OnFrame()
    {
        if (!Input.WasPressed(Key.Escape)) return;
        long now = Clock.FrameCount;
        if (menu.IsLoading || keyBindings.IsCapturing || keyBindings.LastCaptureFrame == now || _typingEnded == now) return;
        foreach (var b in blockers) if (b.IsShown) return;
        foreach (var box in textBoxes) if (box.IsFocused) return;
        for (int i = 0; i < layers.Length; i++)
        {
            if (!layers[i].IsShown) continue;
            Runtime.Current.UI.Click(backButtons[i]);
            return;
        }
        if (quitButton.IsShown) Runtime.Current.UI.Click(quitButton);
    }
}
