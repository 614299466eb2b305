using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;

namespace Coachline.Scenes.Shell;

/// <summary>
/// The title screen's 3D stage: the first bus turning on a platform with a rim light that runs
/// through the hues, a sweeping searchlight, a big screen sliding through the game's modes, and a
/// camera whose picture comes out of halftone dots on ink-blue paper.
/// </summary>
public static class TitleStage
{
    /// <summary>The bus on the platform: the first of the five.</summary>
    public const int BusModel = 0;

    public sealed record Parts(Camera Camera, AnimationEffectHelper? Effect, Rotator Turn, rgba Rim, Rotation Sweep, SlideShowHelper Screen);

    /// <summary>
    /// How the picture appears: all paper for the first half second (while the stage is first drawn),
    /// the dots gone a second later, then it stays (a 4 s cycle).
    /// </summary>
    public static waypointlist Reveal => new("_Position", new waypoint(0f, 1f), new waypoint(0.5f, 1f), new waypoint(1.5f, 0f), new waypoint(4f, 0f));

    public static Parts Build(bool withEffect)
    {
        SceneLighting.fog = false;
        SceneKit.Sun(null, new Vector3(48, -35, 0), new Color(1f, 0.95f, 0.88f), 1.05f, new Color(0.32f, 0.36f, 0.46f));

        var camGo = new SceneObject("Main Camera") { tag = "ViewCamera" };
        camGo.transform.position = new Vector3(-13f, 5.2f, -19f);
        camGo.transform.LookAt(new Vector3(0.5f, 4.6f, 2f));
        var cam = camGo.Add<Camera>();
        cam.fieldOfView = 42f;
        cam.clearWithSky = false;
        // The paper's own colour, so the first frame (before the effect is on) looks as the next ones do.
        cam.backgroundColor = Color.Hex(0x101A2A);
        AnimationEffectHelper? effect = null;
        if (withEffect)
        {
            effect = camGo.Add<AnimationEffectHelper>();
            var pass = new Material("TitleReveal", Color.white, TransitionMaterial.Halftone);
            pass.SetTexture(TransitionMaterial.TextureB, PromoPictures.Paper);
            pass.SetFloat("_Position", 1f);
            effect.materialCamera = pass;
            // The paper is read from the top of the picture down, as the camera image is not.
            effect.TextureBFlipY = true;
            effect.KeyList.Add(Reveal);
        }

        var stage = SceneKit.Node("Stage", null);
        SceneKit.Visual(stage, "Platform", MeshFactory.Cylinder(7.2f, 0.4f, 40), new Material("Platform", Color.Hex(0x2A303A)), new Vector3(0, 0.2f, 0));
        // Unlit, so the colour the hue cycle sets is the colour seen.
        var rimMat = new Material("Rim", Color.Hex(0xFFB020), "Unlit");
        SceneKit.Visual(stage, "Rim", MeshFactory.Cylinder(7.5f, 0.18f, 40), rimMat, new Vector3(0, 0.09f, 0));
        var rim = stage.Add<rgba>();
        rim.material = rimMat;
        rim.rotationSpeed = 1.4f;
        SceneKit.Visual(stage, "Floor", MeshFactory.Plane(80, 80), new Material("Floor", Color.Hex(0x151B26)), new Vector3(0, -0.01f, 0));

        var bus = BusFactory.Showpiece(BusModel, "TitleBus", stage.transform);
        bus.transform.position = new Vector3(0, 0.4f, 0);
        bus.transform.angles = new Vector3(0, 210f, 0);
        // It greets the player: a bounce on its springs as it sounds one of its horns.
        var greeting = bus.Add<RandomSoundsScript>();
        greeting.randomSound = bus.Add<AudioSource>();
        greeting.randomSound.volume = 0.7f;
        greeting.audioSources.AddRange(GreetingHorns.All);
        var bounce = new Curve(new Curve.Point(0, 0), new Curve.Point(0.5f, 0), new Curve.Point(0.62f, -0.09f), new Curve.Point(0.8f, 0.05f), new Curve.Point(1f, 0));
        var greet = new AnimationClip("greet").Add("Body", AnimatedProperty.PositionY, bounce).CallAt(0.55f, nameof(RandomSoundsScript.playy));
        bus.Add<Animation>().AddClip(greet);
        var turn = bus.Add<Rotator>();
        // Swings round quickly at first, then settles into a slow turn (degrees per frame).
        turn.curve = Curve.EaseInOut(0f, 1.8f, 2.4f, 0.25f);
        turn.speed = 1f;

        var beacon = SceneKit.Node("Searchlight", stage, new Vector3(0, 9f, 0));
        var sweep = beacon.Add<Rotation>();
        sweep.y = true;
        sweep.speed = 75f;
        var lamp = SceneKit.Node("Lamp", beacon, new Vector3(0, 0, -2f));
        lamp.transform.localRotation = MathUtil.Euler(62f, 0, 0);
        var spot = lamp.Add<Light>();
        spot.type = LightType.Spot;
        spot.color = new Color(1f, 0.9f, 0.7f);
        spot.intensity = 2.2f;
        spot.range = 24f;
        spot.spotAngle = 38f;

        var screenGo = SceneKit.Node("PromoScreen", stage, new Vector3(-6.5f, 4.2f, 15f));
        screenGo.transform.rotation = MathUtil.Euler(0, 14f, 0);
        // Shows the garage first and slides to the city; each change then brings in the next picture.
        // The pictures are painted over the first frames, while the paper still covers the stage.
        var pictures = PromoPictures.AllUnpainted;
        screenGo.Add<PaintPictures>();
        var screenMat = TransitionMaterial.Make("PromoScreen", TransitionMaterial.Slide, pictures[0], pictures[3]);
        screenMat.emission = new Color(0.3f, 0.3f, 0.3f);
        screenMat.SetFloat("_Progress", 1f);
        SceneKit.Draw(screenGo, FacingQuad(12.8f, 7.2f), screenMat);
        SceneKit.Visual(screenGo, "Frame", MeshFactory.Box(new Vector3(13.5f, 7.9f, 0.3f)), new Material("ScreenFrame", Color.Hex(0x0B0F16)), new Vector3(0, 0, 0.2f));
        var slides = screenGo.Add<SlideShowHelper>();
        slides.tex = pictures;
        slides.SpinMode = looptypes.sin;
        slides.speed = 110f;
        slides.delay = 0.35f;
        slides.ind = 0;

        // The stage and the effect come in on the second frame: the first, plain paper under the title,
        // is up sooner without the time their first drawing takes (the paper hides the stage at first anyway).
        stage.Hide();
        var later = camGo.Add<ShowAfterFirstFrame>();
        later.targets = [stage];
        if (effect != null)
        {
            effect.enabled = false;
            later.scripts = [effect];
        }
        return new Parts(cam, effect, turn, rim, sweep, slides);
    }

    /// <summary>A rectangle facing -Z (towards a camera behind it) with its picture the right way up.</summary>
    static Mesh FacingQuad(float width, float height)
    {
        float x = width / 2, y = height / 2;
        return new Mesh
        {
            name = "screen",
            vertices = [new(-x, -y, 0), new(x, -y, 0), new(x, y, 0), new(-x, y, 0)],
            normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            uv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
            triangles = [0, 2, 1, 0, 3, 2],
        };
    }
}
