using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using Color = Coachline.Engine.Color;

namespace Coachline.Desktop.Render;

/// <summary>
/// "render-check": a street at dusk that puts every path of the scene renderer on one picture, so a
/// change to the renderer can be checked against a saved frame (`--scene render-check --frames 30
/// --screenshot x.png`). It holds more lamps than the lighting shader takes at once, two headlight
/// spots, textured and plain facades in merged batches (some with lit windows), a mirrored building, a texture blend, glass,
/// glowing bulbs, unlit paint, small moving shapes merged per frame, a body with its ground shadow,
/// fog, a picture-in-picture camera and a vignette, and scenery whose arrays go once it is on the GPU
/// (hidden, shown again and joined by a late block afterwards). Nothing in it depends on the wall clock.
/// </summary>
public static class RenderCheck
{
    public const string Name = "render-check";

    /// <summary>The same street with the blocks' arrays kept: its picture is what the released one must give.</summary>
    public const string KeptName = "render-check-kept";

    public static void Register(SceneRegistry r)
    {
        r.AddExtra(Name, s => Build(s, releaseScenery: true));
        r.AddExtra(KeptName, s => Build(s, releaseScenery: false));
    }

    /// <summary>Turns the small shapes on the spot, so their merged stream is rebuilt every frame.</summary>
    sealed class Spin : Behaviour
    {
        public float speed = 90;
        public override void OnFrame() =>
            transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * Clock.FrameTime * MathUtil.Deg2Rad);
    }

    /// <summary>
    /// Works the released scenery's batches once they are on the GPU: a block hidden and shown again, one
    /// hidden for good, a late block in a cell whose batch has closed, and a new emission for the plain
    /// blocks' material. The picture must be the one the same street gives with the scenery's arrays kept.
    /// </summary>
    sealed class SceneryChanges : Behaviour
    {
        public SceneObject shownAgain = null!, hidden = null!;
        public Material lateLook = null!;
        public bool release;
        int _frame;

        public override void OnFrame()
        {
            switch (++_frame)
            {
                case 10: shownAgain.Hide(); break;
                case 20: shownAgain.Show(); break;
                case 30: hidden.Hide(); break;
                case 40:
                    Thing("LateBlock", Scenery(MeshFactory.Box(new Vector3(2.5f, 3, 2.5f), null, 1f / Textures.FacadeTile), release), lateLook, new Vector3(10.5f, 1.5f, 27), isStatic: true);
                    break;
                // The plain blocks start to glow, as lamp glass does at dusk: a new look for released scenery.
                case 50: lateLook.emission = new Color(0.35f, 0.22f, 0.08f); break;
            }
        }
    }

    static Mesh Scenery(Mesh m, bool release) { m.releasable = release; return m; }

    static void Build(Scene s, bool releaseScenery)
    {
        var sky = new Material("sky", Color.white, "Skybox");
        sky.SetFloat("_Exposure", 0.35f);
        sky.SetColor("_SkyColor", new Color(0.25f, 0.32f, 0.55f));
        SceneLighting.sky = sky;
        SceneLighting.ambientLight = new Color(0.16f, 0.17f, 0.24f);
        SceneLighting.fog = true;
        SceneLighting.fogColor = new Color(0.2f, 0.24f, 0.34f);
        SceneLighting.fogDensity = 0.006f;
        SceneLighting.windowsLit = 0.6f;

        var sunGo = new SceneObject("Moon");
        sunGo.transform.angles = new Vector3(40, -30, 0);
        var sun = sunGo.Add<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(0.4f, 0.45f, 0.65f);
        sun.intensity = 0.6f;
        SceneLighting.sun = sun;

        var camGo = new SceneObject("Main Camera") { tag = "ViewCamera" };
        camGo.transform.position = new Vector3(0, 4.5f, -26);
        camGo.transform.LookAt(new Vector3(0, 2, 20));
        var cam = camGo.Add<Camera>();
        cam.farClip = 900;
        var vignette = new Material("vignette", Color.black, "Vignette");
        vignette.SetFloat("_Intensity", 0.5f);
        cam.screenPasses.Add(vignette);

        // Ground and road, merged into batches.
        var asphalt = new Material("asphalt", Color.white) { texture = Textures.Asphalt };
        var paving = new Material("paving", Color.white) { texture = Textures.Paving };
        var grass = new Material("grass", new Color(0.8f, 0.9f, 0.8f)) { texture = Textures.Grass };
        Thing("Road", MeshFactory.Box(new Vector3(12, 0.1f, 400), null, 0.25f), asphalt, new Vector3(0, -0.05f, 150), isStatic: true);
        Thing("WalkLeft", MeshFactory.Box(new Vector3(5, 0.3f, 400), null, 0.5f), paving, new Vector3(-8.5f, 0, 150), isStatic: true);
        Thing("WalkRight", MeshFactory.Box(new Vector3(5, 0.3f, 400), null, 0.5f), paving, new Vector3(8.5f, 0, 150), isStatic: true);
        var ground = Thing("Ground", MeshFactory.Box(new Vector3(800, 1, 800), null, 0.1f), grass, new Vector3(0, -0.62f, 150), isStatic: true);
        ground.Add<BoxCollider>().size = new Vector3(800, 1, 800);

        // Buildings down both sides: textured facades, plain paint, one mirrored.
        Textures.Facade[] facades = [Textures.Facade.Brick, Textures.Facade.Glass, Textures.Facade.Stone, Textures.Facade.Modern, Textures.Facade.Plaster, Textures.Facade.Concrete];
        var plain = new Material("plain", new Color(0.75f, 0.7f, 0.62f));
        var blocks = new SceneObject[16];
        for (int i = 0; i < 16; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            float z = -6 + (i / 2) * 22f;
            float h = 8 + (i * 7 % 5) * 4;
            var mat = i % 4 == 3 ? plain : new Material("facade" + i, new Color(1, 0.95f - 0.03f * (i % 3), 0.9f)) { texture = Textures.FacadeTexture(facades[i % facades.Length]) };
            if (i % 4 != 3) mat.SetTexture(LitWindows.Mask, Textures.WindowMask(facades[i % facades.Length]));
            var go = Thing("Block" + i, Scenery(MeshFactory.Box(new Vector3(12, h, 18), null, 1f / Textures.FacadeTile), releaseScenery), mat, new Vector3(side * 20, h / 2, z), isStatic: true);
            if (i == 5) go.transform.localScale = new Vector3(-1, 1, 1);
            blocks[i] = go;
        }
        var changes = new SceneObject("SceneryChanges").Add<SceneryChanges>();
        changes.shownAgain = blocks[2];
        changes.hidden = blocks[7];
        changes.lateLook = plain;
        changes.release = releaseScenery;
        // A sign that blends between two pictures, and a sign that ignores the light.
        var blend = new Material("blend", Color.white) { texture = Textures.Shopfront };
        blend.SetTexture("_MainTexB", Textures.FacadeTexture(Textures.Facade.Modern));
        blend.SetFloat("_Progress", 0.5f);
        Thing("BlendSign", MeshFactory.Box(new Vector3(6, 3, 0.3f), null, 0.3f), blend, new Vector3(-12, 3, 30));
        Thing("UnlitSign", MeshFactory.Box(new Vector3(4, 1.5f, 0.3f)), new Material("paint", new Color(0.95f, 0.3f, 0.2f), "Unlit"), new Vector3(12, 5, 12));

        // Street lamps on both sides: more than the shader takes at once, the nearest win.
        var pole = new Material("pole", new Color(0.3f, 0.3f, 0.33f));
        var bulb = new Material("bulb", Color.white) { emission = new Color(1f, 0.85f, 0.55f) };
        for (int i = 0; i < 14; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            var p = new Vector3(side * 7, 0, -10 + (i / 2) * 16f);
            Thing("Pole" + i, MeshFactory.Cylinder(0.12f, 6f, 8), pole, p + new Vector3(0, 3, 0), isStatic: true);
            Thing("Bulb" + i, MeshFactory.Sphere(0.35f, 8), bulb, p + new Vector3(0, 6.1f, 0));
            var lamp = new SceneObject("Lamp" + i);
            lamp.transform.position = p + new Vector3(0, 5.8f, 0);
            var l = lamp.Add<Light>();
            l.type = LightType.Point;
            l.color = i % 3 == 0 ? new Color(0.7f, 0.85f, 1f) : new Color(1f, 0.82f, 0.5f);
            l.range = 15;
            l.intensity = 0.9f;
        }

        // A van with headlights, on a body so it casts its ground shadow.
        var van = new SceneObject("Van");
        van.transform.position = new Vector3(-2.5f, 1.25f, -4);
        van.Add<BoxCollider>().size = new Vector3(2.2f, 2.4f, 5);
        var rb = van.Add<PhysicsBody>();
        rb.mass = 2000;
        var vanBody = new SceneObject("Body", van);
        var vanDrawer = vanBody.Add<MeshDrawer>();
        vanDrawer.mesh = MeshFactory.Box(new Vector3(2.2f, 2.4f, 5));
        vanDrawer.material = new Material("van", new Color(0.9f, 0.75f, 0.2f));
        for (int k = -1; k <= 1; k += 2)
        {
            var head = new SceneObject("Headlight" + k, van);
            head.transform.localPosition = new Vector3(k * 0.8f, -0.4f, 2.6f);
            head.transform.localAngles = new Vector3(8, 0, 0);
            var spot = head.Add<Light>();
            spot.type = LightType.Spot;
            spot.color = new Color(1f, 0.97f, 0.9f);
            spot.range = 30;
            spot.spotAngle = 50;
            spot.intensity = 2.2f;
        }

        // Glass over the pavement, drawn after everything solid.
        var glass = new Material("glass", new Color(0.5f, 0.8f, 1f, 0.35f)) { transparent = true };
        Thing("Glass", MeshFactory.Box(new Vector3(4, 2.5f, 0.2f)), glass, new Vector3(8, 1.4f, 4));

        // Small moving shapes that share a look: merged into one stream each frame.
        var shape = new Material("shape", new Color(0.3f, 0.7f, 0.9f));
        for (int i = 0; i < 6; i++)
        {
            var go = Thing("Shape" + i, MeshFactory.Box(new Vector3(0.6f, 1.6f, 0.6f)), shape, new Vector3(-9 + (i % 2) * 18 + (i % 3) * 0.8f, 1.0f, 2 + i * 5));
            go.Add<Spin>().speed = 40 + 25 * i;
        }

        // Picture in picture: the street from above, bottom right.
        var pipGo = new SceneObject("Overhead Camera");
        pipGo.transform.position = new Vector3(0, 60, 20);
        pipGo.transform.LookAt(new Vector3(0, 0, 21));
        var pip = pipGo.Add<Camera>();
        pip.drawOrder = 1;
        pip.viewport = new Rect(0.7f, 0.68f, 0.28f, 0.3f);
        pip.farClip = 200;
    }

    static SceneObject Thing(string name, Mesh mesh, Material mat, Vector3 at, bool isStatic = false)
    {
        var go = new SceneObject(name);
        go.transform.position = at;
        var r = go.Add<MeshDrawer>();
        r.mesh = mesh; r.material = mat; r.isStatic = isStatic;
        return go;
    }
}
