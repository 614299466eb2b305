using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Shows its objects and switches on its scripts on the screen's second frame. The first frame then
/// has only what it needs to be on screen at once (the title), and what takes longer to draw the
/// first time comes a frame later.
/// </summary>
public sealed class ShowAfterFirstFrame : Behaviour
{
    public SceneObject[] targets = [];
    public Behaviour[] scripts = [];
    bool _firstFrameDone;

    public override void OnFrame()
    {
        if (!_firstFrameDone) { _firstFrameDone = true; return; }
        foreach (var t in targets) t.Show();
        foreach (var b in scripts) b.enabled = true;
        enabled = false;
    }
}
