using System.Numerics;
using Coachline.Engine;

namespace Coachline;

/// <summary>
/// The passenger figures that wait at a stop and walk aboard: a low-poly person (legs, torso, arms,
/// head, hair) with an Animator whose "walk" state carries it forward and swings its limbs, the
/// walker script of its mode, a kinematic body and a trigger volume tagged "Char" that the bus meets.
/// </summary>
public static class Walkers
{
    /// <summary>Walking pace in metres per second.</summary>
    public const float WalkSpeed = 1.4f;
    /// <summary>Height of the figure and of its trigger volume.</summary>
    public const float Height = 1.75f;
    public static readonly Vector3 TriggerSize = new(0.5f, Height, 0.4f);

    public static readonly Color[] ShirtColours =
    [
        Color.Hex(0xC0392B), Color.Hex(0x2E86C1), Color.Hex(0x27AE60), Color.Hex(0xF1C40F),
        Color.Hex(0x8E44AD), Color.Hex(0xE67E22), Color.Hex(0xECF0F1), Color.Hex(0x16A085),
    ];
    static readonly Color[] TrouserColours = [Color.Hex(0x2C3E50), Color.Hex(0x34495E), Color.Hex(0x5D4037), Color.Hex(0x1B2631), Color.Hex(0x7F8C8D)];
    static readonly Color[] SkinColours = [Color.Hex(0xF5CBA7), Color.Hex(0xE0AC69), Color.Hex(0xC68642), Color.Hex(0x8D5524)];
    static readonly Color[] HairColours = [Color.Hex(0x2B1B17), Color.Hex(0x4E342E), Color.Hex(0xA1887F), Color.Hex(0x212121)];

    const float HipHeight = 0.9f, ShoulderHeight = 1.46f;
    const float StepSeconds = 0.8f, LegSwing = 24f, ArmSwing = 20f;

    static readonly Mesh LegMesh = MeshFactory.Box(new Vector3(0.16f, HipHeight - 0.02f, 0.18f));
    static readonly Mesh TorsoMesh = MeshFactory.Box(new Vector3(0.42f, ShoulderHeight - HipHeight + 0.06f, 0.24f));
    static readonly Mesh ArmMesh = MeshFactory.Box(new Vector3(0.11f, 0.5f, 0.12f));
    static readonly Mesh HandMesh = MeshFactory.Box(new Vector3(0.1f, 0.1f, 0.1f));
    static readonly Mesh HeadMesh = MeshFactory.Sphere(0.12f, 8);
    static readonly Mesh HairMesh = MeshFactory.Box(new Vector3(0.25f, 0.08f, 0.25f));
    static readonly Dictionary<Color, Material> Materials = new();

    /// <summary>A walker outside the scene, to be copied with <c>SceneObject.Copy</c>.</summary>
    public static SceneObject CreateTemplate<TWalker>(string name, int variant) where TWalker : WalkerBase, new()
    {
        var root = SceneObject.Template(name);
        Build<TWalker>(root, variant);
        return root;
    }

    /// <summary>A city walker template.</summary>
    public static SceneObject CreateTemplate(string name, int variant) => CreateTemplate<CharacterMove>(name, variant);

    /// <summary>A walker in the scene being built, standing at <paramref name="position"/> facing <paramref name="yawDegrees"/>.</summary>
    public static SceneObject Create<TWalker>(string name, SceneObject? parent, Vector3 position, float yawDegrees, int variant) where TWalker : WalkerBase, new()
    {
        var root = new SceneObject(name, parent);
        root.transform.position = position;
        root.transform.rotation = MathUtil.Euler(0, yawDegrees, 0);
        Build<TWalker>(root, variant);
        return root;
    }

    /// <summary>A city walker in the scene being built.</summary>
    public static SceneObject Create(string name, SceneObject? parent, Vector3 position, float yawDegrees, int variant) =>
        Create<CharacterMove>(name, parent, position, yawDegrees, variant);

    /// <summary>Makes <paramref name="root"/> a walker: figure, animator, walker script, body and trigger. The root's origin is at its feet.</summary>
    public static void Build<TWalker>(SceneObject root, int variant) where TWalker : WalkerBase, new()
    {
        root.tag = PassengerService.PassengerTag;
        int v = Math.Abs(variant);
        var shirt = ShirtColours[v % ShirtColours.Length];
        var trousers = TrouserColours[v / 2 % TrouserColours.Length];
        var skin = SkinColours[v / 3 % SkinColours.Length];
        var hair = HairColours[v / 5 % HairColours.Length];

        var figure = new SceneObject("Figure", root);
        Part(figure, "Torso", TorsoMesh, new Vector3(0, (HipHeight + ShoulderHeight) / 2, 0), shirt);
        Part(figure, "Head", HeadMesh, new Vector3(0, ShoulderHeight + 0.17f, 0), skin);
        Part(figure, "Hair", HairMesh, new Vector3(0, ShoulderHeight + 0.27f, -0.01f), hair);
        Limb(figure, "LegL", new Vector3(-0.11f, HipHeight, 0), LegMesh, new Vector3(0, -HipHeight / 2, 0), trousers, null);
        Limb(figure, "LegR", new Vector3(0.11f, HipHeight, 0), LegMesh, new Vector3(0, -HipHeight / 2, 0), trousers, null);
        Limb(figure, "ArmL", new Vector3(-0.27f, ShoulderHeight - 0.03f, 0), ArmMesh, new Vector3(0, -0.25f, 0), shirt, skin);
        Limb(figure, "ArmR", new Vector3(0.27f, ShoulderHeight - 0.03f, 0), ArmMesh, new Vector3(0, -0.25f, 0), shirt, skin);

        var body = root.Add<PhysicsBody>();
        body.kinematic = true;
        body.useGravity = false;
        body.mass = 70f;
        var trigger = root.Add<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = TriggerSize;
        trigger.center = new Vector3(0, Height / 2, 0);

        var animator = root.Add<Animator>();
        animator.AddState(new AnimatorState { name = "walk", whenBool = WalkerBase.WalkParameter, velocity = new Vector3(0, 0, WalkSpeed), clip = WalkClip() });
        animator.AddState(new AnimatorState { name = "idle", clip = IdleClip() });

        var walker = root.Add<TWalker>();
        walker.Character = root;
    }

    static void Part(SceneObject parent, string name, Mesh mesh, Vector3 at, Color colour)
    {
        var go = new SceneObject(name, parent);
        go.transform.localPosition = at;
        var r = go.Add<MeshDrawer>();
        r.mesh = mesh;
        r.material = MaterialFor(colour);
    }

    /// <summary>A limb hangs from a pivot (hip or shoulder) so that the walk clip can swing it.</summary>
    static void Limb(SceneObject parent, string name, Vector3 pivot, Mesh mesh, Vector3 meshOffset, Color colour, Color? hand)
    {
        var joint = new SceneObject(name, parent);
        joint.transform.localPosition = pivot;
        Part(joint, "Mesh", mesh, meshOffset, colour);
        if (hand is { } h) Part(joint, "Hand", HandMesh, meshOffset * 2 - new Vector3(0, 0.04f, 0), h);
    }

    static Material MaterialFor(Color c)
    {
        if (!Materials.TryGetValue(c, out var m)) Materials[c] = m = new Material("walker", c);
        return m;
    }

    static Curve Swing(float amplitude)
    {
        float q = StepSeconds / 4;
        return new Curve(
            new Curve.Point(0, 0), new Curve.Point(q, amplitude), new Curve.Point(2 * q, 0),
            new Curve.Point(3 * q, -amplitude), new Curve.Point(4 * q, 0));
    }

    static AnimationClip WalkClip() => new AnimationClip("walk") { wrapMode = WrapMode.Loop }
        .Add("Figure/LegL", AnimatedProperty.RotationX, Swing(LegSwing))
        .Add("Figure/LegR", AnimatedProperty.RotationX, Swing(-LegSwing))
        .Add("Figure/ArmL", AnimatedProperty.RotationX, Swing(-ArmSwing))
        .Add("Figure/ArmR", AnimatedProperty.RotationX, Swing(ArmSwing));

    static AnimationClip IdleClip() => new AnimationClip("idle")
        .Add("Figure/LegL", AnimatedProperty.RotationX, Curve.Constant(0))
        .Add("Figure/LegR", AnimatedProperty.RotationX, Curve.Constant(0))
        .Add("Figure/ArmL", AnimatedProperty.RotationX, Curve.Constant(0))
        .Add("Figure/ArmR", AnimatedProperty.RotationX, Curve.Constant(0));
}
