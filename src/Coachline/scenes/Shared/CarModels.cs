using System.Numerics;
using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// The cars of the traffic: five low-poly shapes (hatchback, saloon, estate, van, pickup) in a range of
/// paints, a taxi among them. Each model is a single mesh coloured per vertex, standing on the ground
/// with its front towards +Z, made once and shared by every car that looks like it.
/// </summary>
public static class CarModels
{
    public enum Shape { Hatchback, Saloon, Estate, Van, Pickup, Taxi }

    /// <summary>Length and width of each shape, in metres (the body's solid box).</summary>
    public static (float length, float width, float height) Size(Shape s) => s switch
    {
        Shape.Hatchback => (3.9f, 1.75f, 1.45f),
        Shape.Saloon or Shape.Taxi => (4.6f, 1.8f, 1.45f),
        Shape.Estate => (4.7f, 1.82f, 1.55f),
        Shape.Van => (5.0f, 1.95f, 2.1f),
        _ => (5.1f, 1.9f, 1.8f),
    };

    public static readonly Color[] Paints =
    [
        Color.Hex(0xC0392B), Color.Hex(0x2E5C9A), Color.Hex(0xECEFF1), Color.Hex(0x263238), Color.Hex(0x7F8C8D),
        Color.Hex(0x27AE60), Color.Hex(0xD35400), Color.Hex(0x8E44AD), Color.Hex(0x95A5A6), Color.Hex(0x1B4F72),
    ];

    static readonly Color Glass = new(0.16f, 0.22f, 0.3f), Tyre = new(0.08f, 0.08f, 0.09f), Trim = new(0.18f, 0.18f, 0.2f);
    static readonly Color HeadLamp = new(1f, 0.97f, 0.85f), TailLamp = new(0.75f, 0.08f, 0.06f), TaxiYellow = Color.Hex(0xF4C20D);
    static readonly Dictionary<(Shape, int), Mesh> Made = new();

    /// <summary>The material every traffic car is drawn with: its paints are in the mesh.</summary>
    public static Material Paint { get; } = new("CarPaint", Color.white);

    public static Mesh Model(Shape shape, int paint)
    {
        lock (Made)
        {
            var key = (shape, shape == Shape.Taxi ? 0 : Math.Abs(paint) % Paints.Length);
            if (Made.TryGetValue(key, out var m)) return m;
            return Made[key] = Build(shape, shape == Shape.Taxi ? TaxiYellow : Paints[key.Item2]);
        }
    }

    static Mesh Build(Shape shape, Color body)
    {
        var k = new MeshKit();
        var (len, wid, hgt) = Size(shape);
        float hl = len / 2, hw = wid / 2;
        const float clearance = 0.28f, wheelR = 0.32f;
        float belt = shape == Shape.Van ? 1.05f : 0.85f;

        // Lower body: one box from bumper to bumper, the bonnet and boot lower than the cabin.
        k.Box(new Vector3(0, (clearance + belt) / 2, 0), new Vector3(wid, belt - clearance, len), body);
        k.Box(new Vector3(0, clearance + 0.06f, hl - 0.06f), new Vector3(wid * 0.96f, 0.16f, 0.14f), Trim);
        k.Box(new Vector3(0, clearance + 0.06f, -hl + 0.06f), new Vector3(wid * 0.96f, 0.16f, 0.14f), Trim);

        // Cabin and its windows.
        (float front, float back) cabin = shape switch
        {
            Shape.Hatchback => (0.55f, -hl + 0.15f),
            Shape.Estate => (0.6f, -hl + 0.1f),
            Shape.Van => (hl - 0.9f, -hl + 0.05f),
            Shape.Pickup => (0.9f, -0.45f),
            _ => (0.75f, -1.05f),
        };
        float roof = hgt, cabLen = cabin.front - cabin.back, cabMid = (cabin.front + cabin.back) / 2;
        k.Box(new Vector3(0, (belt + roof) / 2, cabMid), new Vector3(wid * 0.9f, roof - belt, cabLen), body * 0.92f);
        k.Box(new Vector3(0, belt + (roof - belt) * 0.52f, cabMid), new Vector3(wid * 0.92f, (roof - belt) * 0.62f, cabLen * 0.9f), Glass);
        k.Box(new Vector3(0, belt + (roof - belt) * 0.5f, cabin.front + 0.01f), new Vector3(wid * 0.82f, (roof - belt) * 0.6f, 0.06f), Glass);
        k.Box(new Vector3(0, roof - 0.03f, cabMid), new Vector3(wid * 0.88f, 0.06f, cabLen * 0.96f), body);
        if (shape == Shape.Pickup)
        {
            // The open bed behind the cab.
            k.Box(new Vector3(hw - 0.06f, belt + 0.15f, -hl / 2 - 0.2f), new Vector3(0.1f, 0.3f, hl - 0.3f), body);
            k.Box(new Vector3(-hw + 0.06f, belt + 0.15f, -hl / 2 - 0.2f), new Vector3(0.1f, 0.3f, hl - 0.3f), body);
            k.Box(new Vector3(0, belt + 0.15f, -hl + 0.05f), new Vector3(wid, 0.3f, 0.1f), body);
        }
        if (shape == Shape.Taxi)
            k.Box(new Vector3(0, roof + 0.1f, cabMid), new Vector3(0.6f, 0.18f, 0.25f), new Color(0.95f, 0.95f, 0.9f));

        // Lamps front and back.
        foreach (float x in new[] { -hw + 0.3f, hw - 0.3f })
        {
            k.Box(new Vector3(x, belt - 0.15f, hl + 0.005f), new Vector3(0.34f, 0.14f, 0.04f), HeadLamp);
            k.Box(new Vector3(x, belt - 0.12f, -hl - 0.005f), new Vector3(0.3f, 0.14f, 0.04f), TailLamp);
        }

        // Wheels: squat boxes, enough at a car's size on the screen.
        float axle = hl - 0.85f;
        foreach (float z in new[] { axle, -axle })
            foreach (float x in new[] { -hw + 0.12f, hw - 0.12f })
                k.Box(new Vector3(x, wheelR, z), new Vector3(0.26f, wheelR * 2, wheelR * 2), Tyre);
        return k.Build($"car {shape}");
    }

    /// <summary>
    /// The traffic's pool of cars under <paramref name="manager"/>, hidden until the spawner places
    /// them: the shapes in turn, each with a kinematic body and a solid box its size, painted as
    /// <paramref name="paint"/> says for the car's index.
    /// </summary>
    public static TrafficCar[] Pool(SceneObject manager, int count, Func<int, int> paint)
    {
        var cars = new TrafficCar[count];
        var shapes = Enum.GetValues<Shape>();
        for (int k = 0; k < count; k++)
        {
            var shape = shapes[k % shapes.Length];
            var (len, wid, hgt) = Size(shape);
            var go = new SceneObject($"Car{k + 1}", manager) { tag = "TrafficCar" };
            var body = go.Add<PhysicsBody>();
            body.mass = 1300f;
            body.kinematic = true;
            var box = go.Add<BoxCollider>();
            box.size = new Vector3(wid, hgt - 0.2f, len);
            box.center = new Vector3(0, 0.2f + (hgt - 0.2f) / 2, 0);
            SceneKit.Visual(go, "Body", Model(shape, paint(k)), Paint);
            var car = cars[k] = go.Add<TrafficCar>();
            car.length = len;
            car.width = wid;
            car.solid = box;
            go.Hide();
        }
        return cars;
    }
}
