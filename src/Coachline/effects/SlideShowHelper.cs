using Coachline.Engine;

namespace Coachline;

// The game's own lower-case type names.
#pragma warning disable CS8981

/// <summary>The curves a <see cref="SlideShowHelper"/> runs its progress along.</summary>
public enum looptypes { sin = 0, loop = 1, pingpong = 2 }

/// <summary>
/// Steps a transition material through a list of textures by a 0..1 progress ("_Progress" unless the
/// scene names another): eased by a half cosine, in a straight line, or back and forth, loading the
/// next pair of textures each time a transition completes.
/// </summary>
public sealed class SlideShowHelper : Behaviour
{
    public Texture[] tex = [];
    /// <summary>Swaps the direction and the slots (sin and loop only).</summary>
    public bool flip;
    /// <summary>Extra time at each end, in transitions.</summary>
    public float delay;
    /// <summary>One transition takes 100 / speed seconds of game time.</summary>
    public float speed;
    public string Keyword = "_Progress";
    /// <summary>The progress before it is clamped; the scene's value is where it starts.</summary>
    public float timecounter;
    public looptypes SpinMode = looptypes.sin;

    public Material? diffuseMap;
    public int ind = 1;
    public int indexA, indexB;
    public float timecounterLoop;
    public bool pingpongisAdding = true;

    public override void OnStarted() => diffuseMap = TransitionMaterial.Find(sceneObject);

    public override void OnFrame()
    {
        if (diffuseMap == null) return;
        float d = Clock.FrameTime * speed / 100f;
        switch (SpinMode)
        {
            case looptypes.sin:
            {
                timecounterLoop += d;
                // 3.14 as the curve has always used: the end of a transition stops a hair short of 0.
                float a = (MathF.Cos(MathUtil.Clamp01(timecounterLoop) * 3.14f) + 1f) * 0.5f;
                timecounter = flip ? 1f - a : a;
                if (timecounterLoop > delay + 1f) RestartLoop();
                break;
            }
            case looptypes.loop:
                timecounterLoop += d;
                timecounter = flip ? timecounterLoop : 1f - timecounterLoop;
                if (timecounterLoop > delay + 1f) RestartLoop();
                break;
            case looptypes.pingpong:
                timecounter += pingpongisAdding ? d : -d;
                if (timecounter > delay + 1f)
                {
                    pingpongisAdding = false;
                    timecounter = 1;
                    ChangePingPong();
                }
                else if (timecounter < -delay)
                {
                    pingpongisAdding = true;
                    timecounter = 0;
                    ChangePingPong();
                }
                break;
        }
        diffuseMap.SetFloat(Keyword, MathUtil.Clamp01(timecounter));
    }

    void RestartLoop()
    {
        timecounterLoop = 0;
        timecounter = flip ? 0 : 1;
        ChangeLoop();
    }

    /// <summary>Moves the index on, then shows that texture against the one before it.</summary>
    void ChangeLoop()
    {
        int n = tex.Length;
        if (n == 0) return;
        if (ind < n - 1) { indexB = ind; ind++; indexA = ind; }
        else { ind = 0; indexA = 0; indexB = n - 1; }
        TransitionMaterial.SetPair(diffuseMap!, tex[indexA], tex[indexB], flip);
    }

    /// <summary>
    /// Back and forth: at each end the slot the progress rests on keeps its texture and the other
    /// slot takes the next one, so the picture never jumps.
    /// </summary>
    void ChangePingPong()
    {
        int n = tex.Length;
        if (n == 0) return;
        if (ind < 2 * n - 1)
        {
            ind++;
            int r = ind % n;
            if (ind % 2 == 0) { indexA = r; indexB = r + 1; }
            else { indexA = r + 1; indexB = r; }
        }
        else { ind = 0; indexA = 0; indexB = 1; }
        if (indexA >= n) indexA = 0;
        if (indexB >= n) indexB = 0;
        TransitionMaterial.SetPair(diffuseMap!, tex[indexB], tex[indexA], swap: false);
    }
}
