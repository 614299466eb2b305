using System.ComponentModel;
using System.Globalization;
using Coachline.Engine;

namespace Coachline;

// The game's own lower-case type names.
#pragma warning disable CS8981

/// <summary>A keyframe: a value at a time from the start of the cycle.</summary>
public struct waypoint
{
    public float timeP;
    public float valueP;
    public waypoint(float timeP, float valueP) { this.timeP = timeP; this.valueP = valueP; }
}

/// <summary>The keyframes of one float property of the material, in ascending time.</summary>
public struct waypointlist
{
    public string keyword;
    public waypoint[] waypoints;
    public waypointlist(string keyword, params waypoint[] waypoints) { this.keyword = keyword; this.waypoints = waypoints; }
}

/// <summary>Where one property stands in its keyframes while the animation runs.</summary>
public struct keyandvalue
{
    /// <summary>Real-time base of the current cycle: waypoint j falls due once real time − time exceeds its time.</summary>
    public float time;
    /// <summary>Change of <see cref="value"/> per second of game time.</summary>
    public float speed;
    /// <summary>The next waypoint to fall due.</summary>
    public int indexpoint;
    public float valuemax;
    public float valuemin;
    public string keyword;
    public float value;
}

/// <summary>
/// Animates named float properties of one material by keyframes, looping each list for ever, and
/// switches the material's "_FlipY". The keyframes fall due in real time while the values move with
/// game time. On a camera the material is a full-screen pass: after the camera has drawn its
/// image, that image is drawn again through the material.
/// </summary>
public sealed class AnimationEffectHelper : Behaviour
{
    public const string FlipY = "_FlipY";

    public Material? material;
    [Description("Camera only")]
    public Material? materialCamera;
    [Description("Available for materials with TextureB, such as 'TriangularBillboard','Wheel','Halftone','Grids','Popup'and 'Dissove'")]
    public bool TextureBFlipY;
    [Description("Waypoints and Keywords:")]
    public List<waypointlist> KeyList = new();
    public keyandvalue[] keyandvalues = [];
    public bool EnableWayPoint = true;

    public override void OnStarted()
    {
        if (sceneObject.TryGet<Camera>(out var camera))
        {
            camera.depthTexture = true;
            if (materialCamera != null) material = materialCamera;
            else Log.Info("need camera material");
        }
        if (material == null && sceneObject.TryGet<MeshDrawer>(out var drawer)) material = drawer.sharedMaterial;
        if (material == null)
        {
            Log.Warning("Material not found: " + name);
            return;
        }
        initKVS();
    }

    /// <summary>Sets every property back to its first keyframe; switches the animation off for an empty or out-of-order list.</summary>
    public void initKVS()
    {
        ApplyFlip();
        int n = KeyList.Count;
        if (n < 1)
        {
            EnableWayPoint = false;
            return;
        }
        keyandvalues = new keyandvalue[n];
        for (int j = 0; j < n; j++)
        {
            var points = KeyList[j].waypoints ?? [];
            if (points.Length < 1) continue;
            ref var kv = ref keyandvalues[j];
            kv.keyword = KeyList[j].keyword;
            kv.value = kv.valuemax = kv.valuemin = points[0].valueP;
            kv.indexpoint = 0;
            for (int i = 1; i < points.Length; i++)
            {
                if (points[i].timeP < points[i - 1].timeP)
                {
                    Log.Error("wrong time :" + Clock.SinceStart.ToString(CultureInfo.InvariantCulture)
                        + "at waypoint[" + j.ToString(CultureInfo.InvariantCulture) + "][" + i.ToString(CultureInfo.InvariantCulture) + "]");
                    EnableWayPoint = false;
                }
                kv.valuemax = MathF.Max(kv.valuemax, points[i].valueP);
                kv.valuemin = MathF.Min(kv.valuemin, points[i].valueP);
            }
        }
    }

    public override void OnFrame()
    {
        if (material == null || !EnableWayPoint || KeyList.Count < 1) return;
        if (KeyList.Count != keyandvalues.Length) initKVS();
        FallDue();
        Advance();
        ApplyFlip();
    }

    /// <summary>Every waypoint that has fallen due sets the rate towards the next one (or the jump to it).</summary>
    void FallDue()
    {
        for (int e = 0; e < keyandvalues.Length; e++)
        {
            var points = KeyList[e].waypoints ?? [];
            int last = points.Length - 1;
            ref var kv = ref keyandvalues[e];
            for (int j = kv.indexpoint; j <= last; j++)
            {
                if (Clock.RealSinceStart - kv.time <= points[j].timeP) continue;
                float target, to;
                if (j < last)
                {
                    kv.indexpoint = j + 1;
                    target = points[j + 1].timeP;
                    to = points[j + 1].valueP;
                }
                else
                {
                    kv.indexpoint = 0;
                    kv.time += points[last].timeP;
                    target = points[0].timeP + points[last].timeP;
                    to = points[0].valueP;
                }
                if (target != points[j].timeP) kv.speed = (to - kv.value) / (target - (Clock.RealSinceStart - kv.time));
                else { kv.speed = 0; kv.value = to; }
                if (j == last) break; // a cycle ended: the rest waits for the next frame
            }
        }
    }

    /// <summary>Moves each value at its rate, keeps it within its keyframes' range and writes it to the material.</summary>
    void Advance()
    {
        for (int e = 0; e < keyandvalues.Length; e++)
        {
            ref var kv = ref keyandvalues[e];
            float next = kv.value + Clock.FrameTime * kv.speed;
            // An endless rate times a frame of no time gives no number: the value stays where it was.
            if (!float.IsNaN(next)) kv.value = next;
            if (kv.value < kv.valuemin) kv.value = kv.valuemin;
            else if (kv.value > kv.valuemax) kv.value = kv.valuemax;
            if (string.IsNullOrEmpty(kv.keyword)) continue;
            material!.SetFloat(kv.keyword, kv.value);
        }
    }

    void ApplyFlip()
    {
        if (TextureBFlipY) material!.EnableKeyword(FlipY);
        else material!.DisableKeyword(FlipY);
    }

    public override void OnAfterRender()
    {
        if (material != null && sceneObject.TryGet<Camera>(out var camera)) camera.DrawImageThrough(material);
    }
}
