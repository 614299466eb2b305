using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Keeps the whole of its canvas's design (1280 × 720) on screen in a window of any shape: scaled by
/// the width in a window narrower than 16:9, by the height in a wider one. The menu's panels are laid
/// out to the full design, so neither a tall nor a very wide window cuts any of them off.
/// </summary>
public class CanvasFit : Behaviour
{
    public override void OnCreated() => Fit();
    public override void OnFrame() => Fit();

    void Fit()
    {
        var c = Get<Canvas>();
        if (c == null) return;
        float byWidth = Display.Width / c.designSize.X, byHeight = Display.Height / c.designSize.Y;
        c.widthHeightBalance = byWidth < byHeight ? 0f : 1f;
    }
}
