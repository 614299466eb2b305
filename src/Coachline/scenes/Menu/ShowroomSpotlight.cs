using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.Shared;
using static Coachline.Scenes.Shared.UiFactory;

namespace Coachline.Scenes.Menu;

/// <summary>
/// A spotlight over the garage's turning platform that the player aims with two sliders on the
/// garage panel: across the bus and up and down it.
/// </summary>
public static class ShowroomSpotlight
{
    public static ExampleLightRot Add(SceneObject environment, SceneObject store)
    {
        var lamp = SceneKit.Node("Spotlight", environment, new Vector3(-3f, 11f, -10f));
        var light = lamp.Add<Light>();
        light.type = LightType.Spot;
        // Cool against the hall's warm lamps, so its pool shows where it points.
        light.color = new Color(0.55f, 0.75f, 1f);
        light.intensity = 5f;
        light.range = 40f;
        light.spotAngle = 24f;
        // The lamp head and its beam, which turn with it: the hall is bright, so the beam shows where it points.
        SceneKit.Visual(lamp, "Head", MeshFactory.Box(new Vector3(0.9f, 0.9f, 1.4f)), new Material("SpotlightHead", new Color(0.12f, 0.13f, 0.15f)));
        var beam = Looks.Emissive("SpotlightBeam", new Color(0.6f, 0.8f, 1f, 0.16f), 0.9f, transparent: true);
        SceneKit.Visual(lamp, "Beam", Cone(BeamLength, MathF.Tan(light.spotAngle * 0.5f * MathUtil.Deg2Rad) * BeamLength), beam, new Vector3(0, 0, 0.7f));
        var target = SceneKit.Node("SpotlightTarget", environment, new Vector3(0, 1.2f, 0));
        lamp.transform.LookAt(target.transform);
        var aim = lamp.Add<ExampleLightRot>();
        aim.objLight = lamp;
        aim.objLightTarget = target;

        var card = Panel(store, "Spotlight", Anchor.TopLeft, new Vector2(24, 100), new Vector2(330, 150), PanelDark, 20, blocks: true).sceneObject;
        Label(card, "Title", "SPOTLIGHT", Anchor.Top, new Vector2(0, 10), new Vector2(300, 32), 22, Accent, bold: true);
        Label(card, "AcrossLabel", "Across", Anchor.TopLeft, new Vector2(18, 54), new Vector2(90, 28), 19, TextDim, bold: true, align: TextAlign.Left);
        var across = Slider(card, "Across", Anchor.TopLeft, new Vector2(112, 60), new Vector2(196, 16), 0f, -1f, 1f);
        across.onChange.Add(aim, nameof(ExampleLightRot._uSliderLightH), across);
        Label(card, "HeightLabel", "Height", Anchor.TopLeft, new Vector2(18, 100), new Vector2(90, 28), 19, TextDim, bold: true, align: TextAlign.Left);
        var height = Slider(card, "Height", Anchor.TopLeft, new Vector2(112, 106), new Vector2(196, 16), 0.6f, 0f, 1.5f);
        height.onChange.Add(aim, nameof(ExampleLightRot._uSliderLightV), height);
        return aim;
    }

    const float BeamLength = 18f;

    /// <summary>An open cone along +Z from its tip at the origin, <paramref name="radius"/> wide at <paramref name="length"/>.</summary>
    static Mesh Cone(float length, float radius, int sides = 20)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius, length);
            var p1 = new Vector3(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius, length);
            var n = Vector3.Normalize(new Vector3(MathF.Cos((a0 + a1) / 2), MathF.Sin((a0 + a1) / 2), -radius / length));
            int k = vertices.Count;
            vertices.AddRange([Vector3.Zero, p0, p1]);
            normals.AddRange([n, n, n]);
            uv.AddRange([Vector2.Zero, Vector2.UnitX, Vector2.One]);
            // Clockwise seen from outside, as the world's front faces are.
            triangles.AddRange([k, k + 2, k + 1]);
        }
        return new Mesh { name = "spotlight beam", vertices = vertices.ToArray(), normals = normals.ToArray(), uv = uv.ToArray(), triangles = triangles.ToArray() };
    }
}
