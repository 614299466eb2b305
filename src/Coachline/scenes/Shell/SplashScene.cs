using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Shared.UiFactory;

namespace Coachline.Scenes.Shell;

/// <summary>The first screen (build index 0): the title over the turning bus, the frame-rate counter, 3 s, then the consent screen.</summary>
public static class SplashScene
{
    /// <summary>The title screen's 3D stage alone, without the time-out: for measuring the camera effect.</summary>
    public const string StageName = "title-stage", PlainStageName = "title-stage-plain";

    public static void Build(Scene s)
    {
        TitleStage.Build(withEffect: true);
        var canvas = Canvas("Canvas").sceneObject;
        var sp = canvas.Add<splash>();
        Picture(canvas, "Title", TitleArt.Title, Anchor.Top, new Vector2(0, 26), new Vector2(900, 225));
        Label(canvas, "Tagline", "City jobs  ·  Night runs  ·  Highway in the rain", Anchor.Top, new Vector2(0, 238), new Vector2(900, 34), 24, TextLight, bold: true)
            .outline = new Color(0, 0, 0, 0.7f);
        sp.fps = Label(canvas, "fps", "", Anchor.TopLeft, new Vector2(14, 8), new Vector2(200, 24), 16, TextDim, align: TextAlign.Left);
    }

    public static void BuildStage(Scene s) => TitleStage.Build(withEffect: true);
    public static void BuildPlainStage(Scene s) => TitleStage.Build(withEffect: false);
}
