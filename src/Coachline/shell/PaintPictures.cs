using Coachline.Scenes.Shared;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Paints the mode pictures one a frame, from the screen's second frame on, so the first screen of
/// the game is up before they are made. Whatever shows them meanwhile shows them blank.
/// </summary>
public sealed class PaintPictures : Behaviour
{
    bool _firstFrameDone;

    public override void OnFrame()
    {
        if (!_firstFrameDone) { _firstFrameDone = true; return; }
        if (!PromoPictures.PaintNext()) enabled = false;
    }
}
