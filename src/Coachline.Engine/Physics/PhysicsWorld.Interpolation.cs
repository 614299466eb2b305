using System.Numerics;

namespace Coachline.Engine;

/// <summary>Poses shown between fixed steps, and the true poses behind them.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// After the frame's fixed steps: interpolated bodies show the pose between the last two steps, by
    /// <paramref name="alpha"/> (the leftover fixed time in steps). The version is recorded after the
    /// write, so the next step does not take the shown pose for a script's move.
    /// </summary>
    internal void Interpolate(float alpha)
    {
        if (!(alpha > 0)) alpha = 0;
        else if (alpha > 1) alpha = 1;
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var bs = bodies[i];
            if (!bs.Interpolate || bs.Body == null) continue;
            var rb = bs.Rb;
            var t = rb.transform;
            if (t.version != bs.Version)
            {
                // A script put it somewhere since the step: that pose stands until the next one.
                bs.Interpolate = bs.ShowingBlend = false;
                continue;
            }
            if (!rb.interpolate)
            {
                if (bs.ShowingBlend) ShowTruePose(bs);
                bs.Interpolate = false;
                continue;
            }
            if (bs.PrevPos == bs.CurPos && bs.PrevRot == bs.CurRot) continue;
            t.SetPose(Vector3.Lerp(bs.PrevPos, bs.CurPos, alpha), Quaternion.Slerp(bs.PrevRot, bs.CurRot, alpha));
            bs.Version = t.version;
            bs.ShowingBlend = true;
        }
    }

    /// <summary>Puts every interpolated body back on its true pose (before fixed steps: scripts and the solver work on it).</summary>
    internal void ShowTruePoses()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].ShowingBlend) ShowTruePose(bodies[i]);
    }

    internal void ShowTruePose(PhysicsBody rb)
    {
        if (StateOf(rb) is { ShowingBlend: true } bs) ShowTruePose(bs);
    }

    static void ShowTruePose(BodyState bs)
    {
        bs.ShowingBlend = false;
        var t = bs.Rb.transform;
        // Moved by a script over the shown pose: the script's pose is the one the next step takes.
        if (t.version != bs.Version) return;
        t.SetPose(bs.CurPos, bs.CurRot);
        bs.Version = t.version;
    }

    BodyState? Blending(PhysicsBody rb) =>
        StateOf(rb) is { ShowingBlend: true } bs && rb.transform.version == bs.Version ? bs : null;

    internal Vector3 TruePosition(PhysicsBody rb) => Blending(rb) is { } bs ? bs.CurPos : rb.transform.position;
    internal Quaternion TrueRotation(PhysicsBody rb) => Blending(rb) is { } bs ? Quaternion.Normalize(bs.CurRot) : rb.transform.rotation;
}
