using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Pauses the level, through its pause button, when the window loses the focus (the player switched
/// to another window), unless they chose to keep the game running ("keepRunningUnfocused" reads 1).
/// Only a loss counts: a window that never had the focus (a virtual display, say) plays on. It never
/// resumes by itself; the player resumes when they are back.
/// </summary>
public sealed class FocusPause : Behaviour
{
    public const string KeepRunningKey = "keepRunningUnfocused";

    public Button pause = null!;
    bool _hadFocus;

    public override void OnStarted() => _hadFocus = Display.HasFocus;

    public override void OnFrame()
    {
        bool has = Display.HasFocus;
        bool lost = _hadFocus && !has;
        _hadFocus = has;
        if (!lost || Prefs.ReadInt(KeepRunningKey) == 1) return;
        if (KeyActions.CanPress(pause)) Runtime.Current.UI.Click(pause.sceneObject);
    }
}
