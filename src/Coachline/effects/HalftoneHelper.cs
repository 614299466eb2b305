using Coachline.Engine;

namespace Coachline;

/// <summary>
/// Steps a transition material through a list of textures: its "_Position" runs in a straight line
/// from one end of [<see cref="startPoint"/>, <see cref="endPoint"/>] to the other (the halftone dots
/// take over the picture), holds for <see cref="delay"/> more transitions, then the next pair of
/// textures comes in and it starts again.
/// </summary>
public sealed class HalftoneHelper : Behaviour
{
    public Texture[] tex = [];
    /// <summary>Runs the float the other way and swaps which slot holds the newer texture.</summary>
    public bool flip;
    /// <summary>Extra time at the end of each transition, in transitions.</summary>
    public float delay;
    /// <summary>One transition takes 100 / speed seconds of game time.</summary>
    public float speed = 10f;
    public float startPoint, endPoint;
    public readonly string keyword = "_Position";

    public Material? diffuseMap;
    /// <summary>The texture the next change makes current.</summary>
    public int ind = 1;
    public int indexA, indexB;
    /// <summary>Time within the current transition, in transitions.</summary>
    public float timecounterloop;
    /// <summary>The ramp value before it is clamped.</summary>
    public float timecounter;
    public float speedaddup = 1f;

    public override void OnStarted()
    {
        diffuseMap = TransitionMaterial.Find(sceneObject);
        speedaddup = endPoint - startPoint;
    }

    public override void OnFrame()
    {
        if (diffuseMap == null) return;
        timecounterloop += Clock.FrameTime * speed / 100f;
        timecounter = flip ? timecounterloop : 1f - timecounterloop;
        if (timecounterloop > delay + 1f)
        {
            timecounterloop = 0;
            timecounter = flip ? 0 : 1;
            ChangeTexture();
        }
        diffuseMap.SetFloat(keyword, startPoint + MathUtil.Clamp01(timecounter) * speedaddup);
    }

    /// <summary>Shows texture <see cref="ind"/> against the one before it, then moves the index on.</summary>
    void ChangeTexture()
    {
        if (tex.Length < 2) return;
        int last = tex.Length - 1;
        if (ind < 1) { indexA = 0; indexB = last; }
        else { indexA = ind; indexB = ind - 1; }
        TransitionMaterial.SetPair(diffuseMap!, tex[indexA], tex[indexB], flip);
        ind = ind >= last ? 0 : ind + 1;
    }
}
