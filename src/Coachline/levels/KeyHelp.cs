using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The one-page key help of a driving scene: F1 opens and closes it, and it opens by itself the
/// first time the player drives (a job or free driving), once per installation.
/// </summary>
public sealed class KeyHelp : Behaviour
{
    /// <summary>Saved once the help has opened by itself, so it does so only the first time.</summary>
    public const string SeenKey = "keyHelpSeen";

    public SceneObject panel = null!;
    /// <summary>The driving controls: their first showing is the first drive.</summary>
    public SceneObject drivingControls = null!;

    public override void OnFrame()
    {
        if (Input.WasPressed(Key.F1)) { panel.active = !panel.active; return; }
        if (!panel.active && drivingControls.IsShown && Prefs.ReadInt(SeenKey) != 1)
        {
            Prefs.WriteInt(SeenKey, 1);
            panel.Show();
        }
    }

    /// <summary>The help's close button.</summary>
    public void Close() => panel.Hide();
}
