using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Coachline.Bench;

/// <summary>
/// `limit-window --size WxH --triangles N --draws D [--screenshot PATH]`: the least a frame like the city's can cost on
/// this machine's GL. A bare Raylib-cs window, nothing of the game: a street of boxes the camera drives
/// down (N triangles in D draws, about as many as the city frame sends: buildings both sides, posts,
/// benches and tree crowns on the pavements, the ground), drawn nearest first, raylib's default shader (texture times vertex colour, no lighting, no fog), depth test and
/// back-face culling, then a HUD of rounded panels, round buttons and about as much text as the city's.
/// It measures frames as --bench does (120 warm-up, 600 measured, no frame cap) and prints one line.
/// </summary>
public static class RenderLimit
{
    public const int Warmup = 120, Frames = 600;

    public static int Run(string[] args)
    {
        int w = 1280, h = 720, triangles = 21500, draws = 70;
        string? shot = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--size":
                    var p = args[i + 1].Split('x');
                    w = int.Parse(p[0], CultureInfo.InvariantCulture); h = int.Parse(p[1], CultureInfo.InvariantCulture);
                    break;
                case "--triangles": triangles = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--draws": draws = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--screenshot": shot = args[i + 1]; break;
                default: Console.Error.WriteLine($"limit-window: unknown option {args[i]}"); return 2;
            }
        }
        draws = Math.Max(2, draws);

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(w, h, "Coachline render limit");
        RL.SetTargetFPS(0);
        var street = Street(triangles, draws);
        var ground = Ground();
        var material = RL.LoadMaterialDefault();
        var camera = new Camera3D { Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective };
        var ms = new List<double>(Frames);
        var clock = Stopwatch.StartNew();
        TimeSpan cpuStart = default;
        for (int f = 0; f < Warmup + Frames && !RL.WindowShouldClose(); f++)
        {
            if (f == Warmup) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            double t0 = clock.Elapsed.TotalMilliseconds;
            // Down the street at 30 km/h, eye 4 m up, as the chase camera follows the bus.
            float z = f * (8.3f / 60f);
            camera.Position = new Vector3(0, 4, z - 10);
            camera.Target = new Vector3(0, 2, z + 20);
            RL.BeginDrawing();
            RL.ClearBackground(new Color(150, 190, 235, 255));
            RL.BeginMode3D(camera);
            // Nearest first, the ground last: what is hidden is rejected by depth before it is shaded.
            street.Sort((a, b) => MathF.Abs(a.z - z).CompareTo(MathF.Abs(b.z - z)));
            foreach (var (m, _) in street) RL.DrawMesh(m, material, Matrix4x4.Identity);
            RL.DrawMesh(ground, material, Matrix4x4.Identity);
            RL.EndMode3D();
            Hud(w, h, f);
            if (shot != null && f == Warmup + Frames - 1)
            {
                Rlgl.DrawRenderBatchActive();
                var img = RL.LoadImageFromScreen();
                RL.ExportImage(img, shot);
                RL.UnloadImage(img);
            }
            RL.EndDrawing();
            if (f >= Warmup) ms.Add(clock.Elapsed.TotalMilliseconds - t0);
        }
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / Math.Max(1, ms.Count);
        foreach (var (m, _) in street) RL.UnloadMesh(m);
        RL.UnloadMesh(ground);
        RL.CloseWindow();
        if (ms.Count == 0) return 1;
        var sorted = ms.Order().ToArray();
        Console.WriteLine(FormattableString.Invariant(
            $"limit: {w}x{h}, {triangles} triangles in {draws} draws, frame median {Percentile(sorted, 50):0.000} ms p95 {Percentile(sorted, 95):0.000} ms, CPU time of all threads {cpu:0.0} ms a frame"));
        return 0;
    }

    static double Percentile(double[] sorted, double p)
    {
        double rank = p / 100 * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    /// <summary>
    /// A ground plane and a street: a row of buildings each side, and along the pavements the small
    /// things most of a city's triangles go to (posts, benches, tree crowns). Cut along the street into
    /// <paramref name="draws"/> - 1 meshes plus the ground.
    /// </summary>
    static List<(Mesh mesh, float z)> Street(int triangles, int draws)
    {
        var rng = new Random(11);
        int boxes = Math.Max(1, (triangles - 2) / 12);
        const float Length = 640;
        var boxesList = new List<(Vector3 min, Vector3 max, Color c)>(boxes);
        // Buildings: 12-30 m fronts, one after the other, 10-40 m high, behind the pavement.
        for (int side = -1; side <= 1 && boxesList.Count < boxes; side += 2)
            for (float z = -40; z < Length - 40 && boxesList.Count < boxes;)
            {
                float len = 12 + rng.NextSingle() * 18, hgt = 10 + rng.NextSingle() * 30, wdt = 14;
                var mn = new Vector3(side < 0 ? -10 - wdt : 10, 0, z);
                boxesList.Add((mn, mn + new Vector3(wdt, hgt, len - 1), Tint(rng, 140, 230)));
                z += len;
            }
        // The rest: posts and benches on the pavements, tree crowns over them.
        while (boxesList.Count < boxes)
        {
            float z = -40 + rng.NextSingle() * Length;
            float x = (rng.Next(2) == 0 ? -1 : 1) * (6 + rng.NextSingle() * 3.5f);
            bool crown = rng.NextSingle() < 0.35f;
            float size = crown ? 2.5f + rng.NextSingle() * 1.5f : 0.3f + rng.NextSingle() * 1.2f;
            float y = crown ? 3 + rng.NextSingle() * 2 : 0;
            var mn = new Vector3(x - size / 2, y, z);
            boxesList.Add((mn, mn + new Vector3(size, crown ? size : 0.6f + rng.NextSingle() * 3, size), crown ? new Color((byte)80, (byte)(150 + rng.Next(60)), (byte)70, (byte)255) : Tint(rng, 60, 140)));
        }
        boxesList.Sort((a, b) => a.min.Z.CompareTo(b.min.Z));
        var meshes = new List<(Mesh, float)>();
        int chunks = draws - 1;
        for (int c = 0; c < chunks; c++)
        {
            int from = c * boxesList.Count / chunks, to = (c + 1) * boxesList.Count / chunks;
            if (to <= from) continue;
            var part = boxesList.GetRange(from, to - from);
            meshes.Add((Boxes(part), (part[0].min.Z + part[^1].max.Z) / 2));
        }
        return meshes;
    }

    static Color Tint(Random rng, int lo, int hi) => new((byte)rng.Next(lo, hi), (byte)rng.Next(lo, hi), (byte)rng.Next(lo, hi), (byte)255);

    static unsafe Mesh Ground()
    {
        var m = Alloc(4, 2);
        Vector3[] p = [new(-500, 0, -100), new(-500, 0, 900), new(500, 0, 900), new(500, 0, -100)];
        for (int i = 0; i < 4; i++) Put(ref m, i, p[i], Vector3.UnitY, new Color(110, 112, 118, 255));
        ushort[] idx = [0, 1, 2, 0, 2, 3];
        for (int i = 0; i < 6; i++) m.Indices[i] = idx[i];
        RL.UploadMesh(ref m, false);
        return m;
    }

    static unsafe Mesh Boxes(List<(Vector3 min, Vector3 max, Color c)> boxes)
    {
        var m = Alloc(boxes.Count * 24, boxes.Count * 12);
        int v = 0, k = 0;
        foreach (var (mn, mx, c) in boxes)
        {
            // Six faces, four corners each, anticlockwise seen from outside.
            (Vector3 n, Vector3 a, Vector3 b, Vector3 cc, Vector3 d)[] faces =
            [
                (-Vector3.UnitZ, new(mn.X, mn.Y, mn.Z), new(mn.X, mx.Y, mn.Z), new(mx.X, mx.Y, mn.Z), new(mx.X, mn.Y, mn.Z)),
                (Vector3.UnitZ, new(mx.X, mn.Y, mx.Z), new(mx.X, mx.Y, mx.Z), new(mn.X, mx.Y, mx.Z), new(mn.X, mn.Y, mx.Z)),
                (-Vector3.UnitX, new(mn.X, mn.Y, mx.Z), new(mn.X, mx.Y, mx.Z), new(mn.X, mx.Y, mn.Z), new(mn.X, mn.Y, mn.Z)),
                (Vector3.UnitX, new(mx.X, mn.Y, mn.Z), new(mx.X, mx.Y, mn.Z), new(mx.X, mx.Y, mx.Z), new(mx.X, mn.Y, mx.Z)),
                (Vector3.UnitY, new(mn.X, mx.Y, mn.Z), new(mn.X, mx.Y, mx.Z), new(mx.X, mx.Y, mx.Z), new(mx.X, mx.Y, mn.Z)),
                (-Vector3.UnitY, new(mn.X, mn.Y, mx.Z), new(mn.X, mn.Y, mn.Z), new(mx.X, mn.Y, mn.Z), new(mx.X, mn.Y, mx.Z)),
            ];
            foreach (var (n, a, b, cc, d) in faces)
            {
                // Faces turned from the light a little darker, so the picture reads as solid.
                var shade = new Color((byte)(c.R * (0.75f + 0.25f * n.Y)), (byte)(c.G * (0.75f + 0.25f * n.Y)), (byte)(c.B * (0.75f + 0.25f * n.Y)), (byte)255);
                Put(ref m, v, a, n, shade); Put(ref m, v + 1, d, n, shade); Put(ref m, v + 2, cc, n, shade); Put(ref m, v + 3, b, n, shade);
                m.Indices[k++] = (ushort)v; m.Indices[k++] = (ushort)(v + 1); m.Indices[k++] = (ushort)(v + 2);
                m.Indices[k++] = (ushort)v; m.Indices[k++] = (ushort)(v + 2); m.Indices[k++] = (ushort)(v + 3);
                v += 4;
            }
        }
        RL.UploadMesh(ref m, false);
        return m;
    }

    static unsafe Mesh Alloc(int vertices, int triangles)
    {
        var m = new Mesh(vertices, triangles);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        return m;
    }

    static unsafe void Put(ref Mesh m, int i, Vector3 p, Vector3 n, Color c)
    {
        m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
        m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
        m.TexCoords[i * 2] = 0; m.TexCoords[i * 2 + 1] = 0;
        m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
    }

    /// <summary>About as much HUD as the city's: panels, round buttons with key caps, a banner, labels.</summary>
    static void Hud(int w, int h, int frame)
    {
        float k = Math.Min(w / 1280f, h / 720f);
        var panel = new Color(24, 28, 36, 220);
        var ink = new Color(250, 247, 240, 255);
        void Panel(float x, float y, float pw, float ph) => RL.DrawRectangleRounded(new Rectangle(x * k, y * k, pw * k, ph * k), 0.4f, 8, panel);
        void Label(string s, float x, float y, float size) => RL.DrawText(s, (int)(x * k), (int)(y * k), (int)(size * k), ink);
        Panel(1035, 14, 228, 50); Label("5000", 1180, 26, 28);
        Panel(1035, 72, 228, 40); Label("Pickups", 1060, 82, 20); Label("0", 1225, 82, 20);
        Panel(1035, 120, 228, 44); Label("100%", 1200, 132, 20);
        Panel(232, 18, 150, 50); Label("JOBS", 275, 30, 28);
        RL.DrawRectangleRounded(new Rectangle(410 * k, 2 * k, 460 * k, 56 * k), 0.2f, 8, new Color(250, 246, 230, 255));
        RL.DrawText("Coachline Garage: new liveries", (int)(466 * k), (int)(12 * k), (int)(18 * k), Color.Black);
        RL.DrawText("Paint every bus your own way", (int)(466 * k), (int)(34 * k), (int)(13 * k), Color.DarkGray);
        Panel(360, 220, 560, 55); Label("Start the engine: press E or the power button", 380, 238, 22);
        Label(FormattableString.Invariant($"D  {frame % 60 + 10} km/h"), 570, 662, 26);
        (float x, float y, string key)[] round = [(44, 255, "Esc"), (44, 320, "L"), (44, 383, "V"), (1205, 250, "E"), (1205, 360, "C"), (1115, 405, "H"), (1205, 465, "T"), (110, 610, "A"), (270, 610, "D")];
        foreach (var (x, y, key) in round)
        {
            RL.DrawCircle((int)(x * k), (int)(y * k), 32 * k, new Color(30, 34, 44, 200));
            RL.DrawRectangleRounded(new Rectangle((x + 8) * k, (y - 42) * k, 28 * k, 24 * k), 0.3f, 4, ink);
            RL.DrawText(key, (int)((x + 13) * k), (int)((y - 38) * k), (int)(14 * k), Color.Black);
        }
    }
}
