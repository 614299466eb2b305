using System.Numerics;
using Coachline.Engine;

namespace Coachline.Scenes.Menu;

/// <summary>
/// The menu's camera rig: an animator whose "store" and "menu" parameters fly the camera between the
/// menu view (the hall from high up, the platform beside the menu panel) and the garage view (close to
/// the platform). With neither set it plays the opening sweep into the menu view.
/// </summary>
public static class MenuViews
{
    public readonly record struct View(Vector3 Position, Vector3 LookAt);

    public static readonly View Opening = new(new Vector3(20f, 13f, 34f), new Vector3(7f, 2f, -4f));
    public static readonly View MenuView = new(new Vector3(10f, 6.5f, 23f), new Vector3(6.5f, 2.2f, -2f));
    public static readonly View GarageView = new(new Vector3(-7.5f, 3.3f, 16f), new Vector3(-5.6f, 1.8f, 0f));
    public const float OpeningSeconds = 2.4f, MoveSeconds = 1.3f;

    /// <summary>The rig "StartCamera" with its animator; its child "Main Camera" is the scene's camera.</summary>
    public static (SceneObject rig, Camera camera) Build()
    {
        var rig = new SceneObject("StartCamera");
        var camGo = new SceneObject("Main Camera", rig) { tag = "ViewCamera" };
        var cam = camGo.Add<Camera>();
        cam.nearClip = 0.3f;
        cam.farClip = 200f;
        cam.clearWithSky = false;
        cam.backgroundColor = new Color(0.08f, 0.09f, 0.11f);
        // The start reads the camera's shape before the first frame is drawn: the window's own.
        cam.aspect = Display.Width / (float)Math.Max(1, Display.Height);
        camGo.Add<MenuCamera>();

        var (menuPos, menuAngles) = Pose(rig, MenuView);
        var (garagePos, garageAngles) = Pose(rig, GarageView);
        var (openPos, openAngles) = Pose(rig, Opening);
        var animator = rig.Add<Animator>();
        animator.AddState(new AnimatorState { name = "Garage", whenBool = "store", clip = Move("toGarage", menuPos, menuAngles, garagePos, garageAngles, MoveSeconds) });
        animator.AddState(new AnimatorState { name = "Menu", whenBool = "menu", clip = Move("toMenu", garagePos, garageAngles, menuPos, menuAngles, MoveSeconds) });
        animator.AddState(new AnimatorState { name = "Opening", clip = Move("opening", openPos, openAngles, menuPos, menuAngles, OpeningSeconds) });
        rig.transform.SetPose(openPos, MathUtil.Euler(openAngles.X, openAngles.Y, openAngles.Z));
        return (rig, cam);
    }

    /// <summary>Position and Euler angles of an object at the view, looking at its point.</summary>
    public static (Vector3 position, Vector3 angles) Pose(SceneObject probe, View v)
    {
        probe.transform.position = v.Position;
        probe.transform.LookAt(v.LookAt);
        var a = probe.transform.angles;
        return (v.Position, new Vector3(Wrap(a.X), Wrap(a.Y), Wrap(a.Z)));
    }

    static float Wrap(float deg)
    {
        deg %= 360f;
        return deg > 180f ? deg - 360f : deg < -180f ? deg + 360f : deg;
    }

    static AnimationClip Move(string name, Vector3 p0, Vector3 a0, Vector3 p1, Vector3 a1, float seconds)
    {
        var c = new AnimationClip(name);
        c.Add("", AnimatedProperty.PositionX, Curve.EaseInOut(0, p0.X, seconds, p1.X));
        c.Add("", AnimatedProperty.PositionY, Curve.EaseInOut(0, p0.Y, seconds, p1.Y));
        c.Add("", AnimatedProperty.PositionZ, Curve.EaseInOut(0, p0.Z, seconds, p1.Z));
        c.Add("", AnimatedProperty.RotationX, Curve.EaseInOut(0, a0.X, seconds, a1.X));
        c.Add("", AnimatedProperty.RotationY, Curve.EaseInOut(0, a0.Y, seconds, NearAngle(a0.Y, a1.Y)));
        c.Add("", AnimatedProperty.RotationZ, Curve.EaseInOut(0, a0.Z, seconds, a1.Z));
        return c;
    }

    /// <summary>The end angle the short way round from the start.</summary>
    static float NearAngle(float from, float to)
    {
        while (to - from > 180f) to -= 360f;
        while (to - from < -180f) to += 360f;
        return to;
    }
}
