using System.Numerics;
using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>Small builders for scene objects that every scene makes the same way.</summary>
public static class SceneKit
{
    public static SceneObject Node(string name, SceneObject? parent, Vector3? position = null, float yawDeg = 0)
    {
        var go = new SceneObject(name, parent);
        if (position is { } p) go.transform.position = p;
        if (yawDeg != 0) go.transform.rotation = MathUtil.Euler(0, yawDeg, 0);
        return go;
    }

    /// <summary>The scene's sun: a directional light that the renderer and the weather read through <see cref="SceneLighting.sun"/>.</summary>
    public static Light Sun(SceneObject? parent, Vector3 eulerDeg, Color color, float intensity, Color ambient)
    {
        var go = Node("Sun", parent);
        go.transform.angles = eulerDeg;
        var sun = go.Add<Light>();
        sun.type = LightType.Directional;
        sun.color = color;
        sun.intensity = intensity;
        SceneLighting.sun = sun;
        SceneLighting.ambientLight = ambient;
        return sun;
    }

    /// <summary>A solid box that never moves (no body): a kerb, a wall, a building.</summary>
    public static BoxCollider Solid(SceneObject parent, string name, Vector3 center, Vector3 size, float yawDeg = 0, string tag = "Untagged")
    {
        var go = Node(name, parent, center, yawDeg);
        go.tag = tag;
        var c = go.Add<BoxCollider>();
        c.size = size;
        return c;
    }

    /// <summary>A trigger zone: reports bodies entering and leaving, never blocks them.</summary>
    public static BoxCollider Zone(SceneObject parent, string name, string tag, Vector3 center, Vector3 size, float yawDeg = 0)
    {
        var go = Node(name, parent, center, yawDeg);
        go.tag = tag;
        var c = go.Add<BoxCollider>();
        c.size = size;
        c.isTrigger = true;
        return c;
    }

    /// <summary>An object drawing one mesh with one material.</summary>
    public static MeshDrawer Visual(SceneObject parent, string name, Mesh mesh, Material material, Vector3? localPosition = null, bool isStatic = false)
    {
        var go = new SceneObject(name, parent);
        if (localPosition is { } p) go.transform.localPosition = p;
        var r = go.Add<MeshDrawer>();
        r.mesh = mesh;
        r.material = material;
        r.isStatic = isStatic;
        return r;
    }

    /// <summary>Draws a mesh on an existing object.</summary>
    public static MeshDrawer Draw(SceneObject go, Mesh mesh, Material material, bool isStatic = false)
    {
        var r = go.Add<MeshDrawer>();
        r.mesh = mesh;
        r.material = material;
        r.isStatic = isStatic;
        return r;
    }

    /// <summary>A looping clip that bobs an object up and down and spins it (floating arrows, coins).</summary>
    public static Animation Hover(SceneObject go, float bob, float period, float spinDegPerSecond)
    {
        var y = go.transform.localPosition.Y;
        var clip = new AnimationClip("hover") { wrapMode = WrapMode.Loop };
        int n = 8;
        var keys = new Curve.Point[n + 1];
        for (int i = 0; i <= n; i++)
            {
            float slope = bob * MathF.Tau / period * MathF.Cos(MathF.Tau * i / n);
            keys[i] = new Curve.Point(period * i / n, y + bob * MathF.Sin(MathF.Tau * i / n), slope, slope);
        }
        clip.Add("", AnimatedProperty.PositionY, new Curve(keys));
        if (spinDegPerSecond != 0)
            clip.Add("", AnimatedProperty.RotationY, Curve.Linear(0, 0, period, spinDegPerSecond * period));
        var a = go.Add<Animation>();
        a.AddClip(clip);
        return a;
    }
}
