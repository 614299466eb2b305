/*
 * Measures and photographs the scene renderer without the rest of the game's start-up. Run parses
 * the options into locals and static fields, registers Build as the "preview" scene, opens the
 * window, loads a scene and then times a fixed number of frames. Build reads those static fields,
 * so they must be set before the scene loads; it picks a demo by name and then layers the camera,
 * traffic, fade and inset options on top. The small Behaviour classes supply the motion, and
 * Thing, MakeCamera, AddBus and Checker are the building blocks the demos share.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Coachline.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using ECamera = Coachline.Engine.Camera;
using EColor = Coachline.Engine.Color;
using EMaterial = Coachline.Engine.Material;

namespace Coachline.Desktop.Render;

/// <summary>
/// A look at the renderer on its own: opens a window, builds a small demo scene, runs some frames,
/// prints frame times and saves the last frame. Arguments:
/// <c>--scene orient|ground|city</c>, <c>--frames N</c>, <c>--screenshot PATH</c>, <c>--quality 0..3</c>,
/// <c>--scale S</c>, <c>--night</c>, <c>--fade P</c>, <c>--boxes N</c>, <c>--size WxH</c>, <c>--still</c>, <c>--pip</c>.
/// </summary>
public static class RenderPreview
{
    /// <summary>
    /// Circles a camera round a point. The angle is in radians, so the default speed of 0.3 takes
    /// about 21 seconds a turn, and angle 0 puts the camera on the -Z side looking along +Z. It
    /// writes the whole position each time it runs, so anything else that places the camera must
    /// first disable it, as Build does.
    /// </summary>
    sealed class Orbit : Behaviour
    {
        public Vector3 centre;
        public float radius = 30, height = 8, speed = 0.3f, angle;
        public override void OnAfterFrame()
        {
            angle += Clock.FrameTime * speed;
            transform.position = centre + new Vector3(MathF.Sin(angle) * radius, height, -MathF.Cos(angle) * radius);
            transform.LookAt(centre + new Vector3(0, 1, 0));
        }
    }

    /// <summary>Hides and shows one static block after another, as level scripts do.</summary>
    sealed class Toggler : Behaviour
    {
        /// <summary>
        /// Filled by Build while the city is made; an empty list makes OnFrame do nothing.
        /// </summary>
        public readonly List<SceneObject> targets = new();
        int _frame;
        public override void OnFrame()
        {
            // The empty check comes first because the count is the divisor below. One block is
            // flipped every tenth frame, starting with index 1 at frame 10. With 31 targets the
            // same block comes round again 310 frames later and is flipped back.
            if (targets.Count == 0 || ++_frame % 10 != 0) return;
            var t = targets[(_frame / 10) % targets.Count];
            t.active = !t.active;
        }
    }

    /// <summary>Moves its object in a small circle, as traffic and walkers keep moving.</summary>
    sealed class Wobble : Behaviour
    {
        /// <summary>
        /// Centre of the circle in world space. It has to be set by whoever adds the behaviour,
        /// otherwise the object circles the world origin.
        /// </summary>
        public Vector3 home;
        /// <summary>
        /// Angle in radians, advanced by one a second, so a round takes about 6.3 seconds.
        /// Different starting values keep the cars from moving in step.
        /// </summary>
        public float phase;
        public override void OnFrame()
        {
            phase += Clock.FrameTime;
            transform.position = home + new Vector3(MathF.Sin(phase) * 2, 0, MathF.Cos(phase) * 2);
        }
    }

    /// <summary>
    /// Carries the bus round the world origin at ground height. Position comes from the angle
    /// alone, so at the defaults it covers 40 x 0.25 = 10 units a second, and nothing else can move
    /// the object for longer than a frame.
    /// </summary>
    sealed class Drive : Behaviour
    {
        public float radius = 40, speed = 0.25f, angle;
        /// <summary>
        /// Freezes the angle but not the placing: the bus is still put at its spot, which for angle
        /// 0 is (0, 0, radius), heading along +X.
        /// </summary>
        public bool still;
        public override void OnFrame()
        {
            if (!still) angle += Clock.FrameTime * speed;
            // Clockwise seen from above in a left-handed world means heading along the tangent.
            var p = new Vector3(MathF.Sin(angle) * radius, 0, MathF.Cos(angle) * radius);
            // A point 0.01 radians further on, 0.4 units at radius 40: near enough to give the
            // tangent, yet far enough from the position for LookAt to have a direction.
            var next = new Vector3(MathF.Sin(angle + 0.01f) * radius, 0, MathF.Cos(angle + 0.01f) * radius);
            transform.position = p;
            transform.LookAt(next);
        }
    }

    /// <summary>
    /// Runs the preview from options to printed report and returns 0. Numbers are read with the
    /// invariant culture, so "0.5" means the same on any machine, and a malformed one throws
    /// instead of falling back to the default.
    /// </summary>
    public static int Run(string[] args)
    {
        string sceneName = Arg(args, "--scene") ?? "ground";
        int frames = int.Parse(Arg(args, "--frames") ?? "120", CultureInfo.InvariantCulture);
        string? shot = Arg(args, "--screenshot");
        int quality = int.Parse(Arg(args, "--quality") ?? "2", CultureInfo.InvariantCulture);
        float scale = float.Parse(Arg(args, "--scale") ?? "1", CultureInfo.InvariantCulture);
        bool night = args.Contains("--night"), still = args.Contains("--still"), pip = args.Contains("--pip"), chase = args.Contains("--chase");
        float fade = float.Parse(Arg(args, "--fade") ?? "-1", CultureInfo.InvariantCulture);
        int boxes = int.Parse(Arg(args, "--boxes") ?? "3000", CultureInfo.InvariantCulture);
        var size = (Arg(args, "--size") ?? "1280x720").Split('x');
        int w = int.Parse(size[0], CultureInfo.InvariantCulture), h = int.Parse(size[1], CultureInfo.InvariantCulture);
        (int w, int h)? resize = Arg(args, "--resize")?.Split('x') is { } rs ? (int.Parse(rs[0], CultureInfo.InvariantCulture), int.Parse(rs[1], CultureInfo.InvariantCulture)) : null;

        var session = new GameSession(new MemoryPreferenceStore());
        session.Runtime.Log.AddSink(Console.Error.WriteLine);
        QualityPresets.Set(quality);
        QualityPresets.renderScale = scale;
        // These options travel to Build in static fields instead of parameters, so they have to be
        // assigned before the Load calls below.
        _exposure = Arg(args, "--exposure") is { } ex ? float.Parse(ex, CultureInfo.InvariantCulture) : null;
        _skyColor = Arg(args, "--skycolor");
        _toggle = args.Contains("--toggle");
        _overlay = args.Contains("--overlay");
        _dynamic = int.Parse(Arg(args, "--dynamic") ?? "0", CultureInfo.InvariantCulture);
        // Only registers the builder; the options it captures matter when "preview" is loaded, so
        // a "game:" scene is not changed by --night, --boxes or --cam.
        session.BuildList.AddExtra("preview", s => Build(sceneName, night, fade, boxes, still, pip, chase, Arg(args, "--cam")));

        var flags = ConfigFlags.ResizableWindow;
        // Multisampling is a property of the window's framebuffer, so the hint must be given
        // before InitWindow; setting it later has no effect.
        if (SceneRenderer.WantsMsaa(quality)) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(w, h, "Coachline renderer preview");
        // Zero removes the frame cap. With a cap, the measured times would include raylib's
        // waiting and hide the renderer's cost.
        RL.SetTargetFPS(0);
        // Created after InitWindow, because GL calls need the context the window brings, and
        // disposed before CloseWindow takes that context away.
        var renderer = new SceneRenderer();
        if (Arg(args, "--cell") is { } cell) renderer.StaticCellSize = float.Parse(cell, CultureInfo.InvariantCulture);
        // "game:N" or "game:NAME" opens one of the game's own scenes instead of a demo.
        if (sceneName.StartsWith("game:", StringComparison.Ordinal))
        {
            var which = sceneName[5..];
            Coachline.MainMenu.carNumberGameplay = 1; // as after a menu visit: drive bus 1
            // "game:3" loads by index and "game:Name" by name; a name made only of digits is
            // therefore read as an index.
            if (int.TryParse(which, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) session.Load(index); else session.Load(which);
        }
        else session.Load("preview");

        var times = new List<double>();
        var drawMs = new List<double>();
        var frameMs = new List<double>();
        long allocated = 0;
        var sw = new Stopwatch();
        // Step given to the first frame, before there is a measured one to use.
        double last = 1.0 / 60;
        for (int f = 0; f < frames && !RL.WindowShouldClose(); f++)
        {
            sw.Restart();
            // Changes the window size halfway through, at frame 60 of 120, so one run covers the
            // renderer's handling of a new size.
            if (resize != null && f == frames / 2) RL.SetWindowSize(resize.Value.w, resize.Value.h);
            // Read again each frame, since the window can be resized by the user or by --resize.
            session.Runtime.ScreenWidth = RL.GetScreenWidth();
            session.Runtime.ScreenHeight = RL.GetScreenHeight();
            // The step is the real duration of the previous pass through the loop, so moving
            // objects stand in slightly different places from run to run; use --still where
            // pictures of the bus or the city view are compared.
            session.Frame(last);
            RL.BeginDrawing();
            Rlgl.ClearColor(0, 0, 0, 255);
            GlProcs.ClearBuffers();
            // Splits the frame: up to here is game logic and clearing, from here to t1 is the CPU
            // time of Draw. Work the GPU does later is not in t1 - t0, but may show up in the
            // whole-frame time taken after EndDrawing.
            double t0 = sw.Elapsed.TotalMilliseconds;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(session.Runtime, RL.GetScreenWidth(), RL.GetScreenHeight());
            // Counts allocations on this thread during Draw only, and leaves out the first 20
            // frames so that one-off set-up does not hide a steady per-frame leak of garbage.
            if (f >= 20) allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            double t1 = sw.Elapsed.TotalMilliseconds;
            // The first 10 frames are dropped from the timings, as loading and warm-up would
            // distort them. A run of 10 frames or fewer has no samples, and the two timing reports
            // are then skipped.
            if (f >= 10) { drawMs.Add(t1 - t0); frameMs.Add(t0); }
            // Taken after Draw but before EndDrawing swaps the buffers, while the finished picture
            // is still there to read back. Closing the window early means this last frame never
            // comes and no picture is written. The cost of saving lands in the last whole-frame
            // time, not in the submit time.
            if (f == frames - 1 && shot != null)
            {
                var img = RL.LoadImageFromScreen();
                RL.ExportImage(img, shot);
                RL.UnloadImage(img);
            }
            RL.EndDrawing();
            last = sw.Elapsed.TotalSeconds;
            if (f >= 10) times.Add(last * 1000);
        }
        // Sorted for the medians and the p90 below. Each list is sorted on its own, so equal
        // indices no longer belong to the same frame.
        times.Sort(); drawMs.Sort(); frameMs.Sort();
        if (args.Contains("--meshes") && session.Runtime.ActiveScene is { } sc)
        {
            // The heaviest meshes of the scene, to see where triangles go.
            var rows = new List<(int tris, string text)>();
            foreach (var go in sc.allObjects)
                foreach (var c in go.components)
                    if (c is MeshDrawer { mesh: { } m } mr)
                    {
                        var (mn, mx) = m.Bounds();
                        // Size of the unrotated bounds times the world scale, so a turned object
                        // shows its own dimensions, and a mirrored one shows a negative number.
                        var ext = (mx - mn) * go.transform.worldScale;
                        // Three indices make a triangle. Hidden drawers are listed too, marked
                        // "off", and a mesh shared by many objects counts once for each of them.
                        rows.Add((m.triangles.Length / 3, FormattableString.Invariant($"{m.triangles.Length / 3,7} tris {m.vertices.Length,7} verts  {(mr.isStatic ? "static" : "moving")} {(go.IsShown ? "on " : "off")} size {ext.X:F0}x{ext.Y:F0}x{ext.Z:F0}  {go.Path}  [{mr.material?.name}]")));
                    }
            rows.Sort((a, b) => b.tris.CompareTo(a.tris));
            foreach (var r in rows.Take(25)) Console.WriteLine(r.text);
            // Covers all rows, not just the 25 printed. The cast to long keeps the sum from
            // overflowing, which for int would throw.
            Console.WriteLine($"total {rows.Sum(r => (long)r.tris)} triangles in {rows.Count} renderers");
        }
        Console.WriteLine(FormattableString.Invariant($"  quality {QualityPresets.Current}, render scale {QualityPresets.renderScale}, {renderer.Describe()}"));
        // The middle element of a sorted list serves as the median. Max keeps the division valid
        // for runs of 20 frames or fewer, where nothing was counted.
        if (drawMs.Count > 0) Console.WriteLine(FormattableString.Invariant($"  game frame {frameMs[frameMs.Count / 2]:F2} ms, renderer submit {drawMs[drawMs.Count / 2]:F2} ms (medians), renderer allocated {allocated / Math.Max(1, frames - 20)} bytes a frame"));
        if (times.Count > 0)
            Console.WriteLine(FormattableString.Invariant(
                $"{sceneName}: frames {times.Count}, median {times[times.Count / 2]:F2} ms, p90 {times[(int)(times.Count * 0.9)]:F2} ms, draw calls {renderer.DrawCalls}, objects {renderer.ObjectsDrawn}, batches {renderer.StaticBatches} ({renderer.StaticMembers} static), rebuilds {renderer.BatchRebuilds}, 3D at {renderer.RenderSize.width}x{renderer.RenderSize.height}, GPU \"{renderer.GpuName}\""));
        renderer.Dispose();
        RL.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The bus of the current demo, set by AddBus or the "bus" scene and followed by --chase. It
    /// stays null in "orient", where --chase does nothing.
    /// </summary>
    static SceneObject? _bus;
    static float? _exposure;
    static string? _skyColor;
    static bool _toggle, _overlay;
    static int _dynamic;

    /// <summary>
    /// Returns the word after the first occurrence of the option, or null when the option is
    /// missing or is the last word. That word is taken as it stands, even if it is another option.
    /// </summary>
    static string? Arg(string[] a, string name)
    {
        int i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length ? a[i + 1] : null;
    }

    /// <summary>
    /// Makes an object with a mesh drawer. The position is in world space without a parent and in
    /// the parent's space with one, which is how the parts of the bus keep their places as it
    /// drives.
    /// </summary>
    static SceneObject Thing(string name, Coachline.Engine.Mesh mesh, EMaterial mat, Vector3 pos, bool isStatic = false, SceneObject? parent = null)
    {
        var go = new SceneObject(name, parent);
        if (parent == null) go.transform.position = pos; else go.transform.localPosition = pos;
        var r = go.Add<MeshDrawer>();
        r.mesh = mesh; r.material = mat; r.isStatic = isStatic;
        return go;
    }

    static ECamera MakeCamera(Vector3 pos, Vector3 lookAt)
    {
        var go = new SceneObject("Main Camera") { tag = "ViewCamera" };
        go.transform.position = pos;
        go.transform.LookAt(lookAt);
        var cam = go.Add<ECamera>();
        cam.farClip = 1500;
        return cam;
    }

    /// <summary>
    /// Builds the demo called name; each case must assign cam, because the options after the switch
    /// work on it. Their order matters: --cam places the camera first and --chase then overrides
    /// it.
    /// </summary>
    static void Build(string name, bool night, float fade, int boxes, bool still, bool pip, bool chase, string? camAt)
    {
        ECamera cam;
        var sky = new EMaterial("sky", EColor.white, "Skybox");
        sky.SetFloat("_Exposure", _exposure ?? (night ? 0.2f : 1f));
        if (_skyColor != null)
        {
            // Expects three numbers, such as "0.2,0.3,0.5"; fewer throw when the colour is made.
            var c = _skyColor.Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            sky.SetColor("_SkyColor", new EColor(c[0], c[1], c[2]));
        }
        SceneLighting.sky = sky;
        if (night) SceneLighting.ambientLight = new EColor(0.12f, 0.13f, 0.2f);

        var sunGo = new SceneObject("Sun");
        sunGo.transform.angles = new Vector3(50, 30, 0);
        var sun = sunGo.Add<Light>();
        sun.type = LightType.Directional;
        sun.color = night ? new EColor(0.15f, 0.17f, 0.3f) : new EColor(1f, 0.96f, 0.88f);
        sun.intensity = night ? 0.5f : 0.85f;
        SceneLighting.sun = sun;

        switch (name)
        {
            case "orient":
            {
                // Looking along +Z from the origin: red must be on the right, green at the top, blue straight ahead.
                cam = MakeCamera(new Vector3(0, 0, -10), new Vector3(0, 0, 0));
                Thing("right(+X)", MeshFactory.Box(Vector3.One), new EMaterial("red", EColor.red), new Vector3(4, 0, 0));
                Thing("up(+Y)", MeshFactory.Box(Vector3.One), new EMaterial("green", EColor.green), new Vector3(0, 3, 0));
                Thing("ahead(+Z)", MeshFactory.Box(Vector3.One), new EMaterial("blue", EColor.blue), new Vector3(0, 0, 8));
                Thing("ramp", MeshFactory.Wedge(new Vector3(2, 1, 3)), new EMaterial("white", EColor.white), new Vector3(-4, -1, 0));
                Thing("can", MeshFactory.Cylinder(0.6f, 1.5f, 16), new EMaterial("yellow", EColor.yellow), new Vector3(-2, -2, 0));
                Thing("ball", MeshFactory.Sphere(0.7f, 16), new EMaterial("cyan", EColor.cyan), new Vector3(2, -2, 0));
                break;
            }
            case "city":
            {
                cam = MakeCamera(new Vector3(5, 14, -40), new Vector3(5, 4, 60));
                // Replaces the fixed view set above from the first frames on; --still keeps that
                // view.
                if (!still) { var o = cam.sceneObject.Add<Orbit>(); o.centre = Vector3.Zero; o.radius = 90; o.height = 25; o.speed = 0.15f; }
                var ground = new EMaterial("ground", EColor.white);
                ground.texture = Checker("asphalt", new EColor(0.3f, 0.3f, 0.32f), new EColor(0.36f, 0.36f, 0.38f));
                Thing("Ground", MeshFactory.Plane(2400, 2400, null, 0.05f), ground, new Vector3(0, 0, 0), isStatic: true);
                var mats = new[]
                {
                    new EMaterial("brick", new EColor(0.72f, 0.42f, 0.32f)), new EMaterial("concrete", new EColor(0.7f, 0.7f, 0.68f)),
                    new EMaterial("glass", new EColor(0.45f, 0.58f, 0.7f)), new EMaterial("paint", new EColor(0.85f, 0.8f, 0.55f)),
                };
                var facade = Checker("windows", new EColor(0.9f, 0.9f, 0.9f), new EColor(0.35f, 0.4f, 0.5f), 8);
                // One shared texture leaves the four materials differing only in colour, which
                // MaterialLook does not include, so blocks of different colours can still be drawn
                // together.
                foreach (var m in mats) m.texture = facade;
                // The fixed seed gives the same city on each run, so timings can be compared.
                // Adding, removing or reordering the NextDouble and Next calls below changes all
                // the blocks that follow.
                var rng = new Random(7);
                // Smallest square grid that holds all the blocks: 3000 gives 55 a side, and
                // columns then run from (0 - 27) x 16 = -432 to 432. With no boxes it is 0, but
                // the loop that divides by it does not run.
                int side = (int)MathF.Ceiling(MathF.Sqrt(boxes));
                var box = MeshFactory.Box(Vector3.One, null, 0f);
                var toggler = _toggle ? new SceneObject("Toggler").Add<Toggler>() : null;
                for (int i = 0; i < boxes; i++)
                {
                    int gx = i % side, gz = i / side;
                    float x = (gx - side / 2) * 16f, z = (gz - side / 2) * 16f;
                    if (gx % 4 == 0 || gz % 4 == 0) { x += 0; } // streets every fourth block keep it readable
                    float hgt = 4 + (float)rng.NextDouble() * 26;
                    var go = Thing($"Block{i}", box, mats[rng.Next(mats.Length)], new Vector3(x, hgt / 2, z), isStatic: true);
                    // The shared unit box is stretched per block. Widths of 10 to 13 on a spacing
                    // of 16 leave at least 3 units between neighbours, and half the height as y
                    // stands the block on the ground.
                    go.transform.localScale = new Vector3(10 + (float)rng.NextDouble() * 3, hgt, 10 + (float)rng.NextDouble() * 3);
                    if (toggler != null && i % 97 == 0) toggler.targets.Add(go);
                }
                AddBus(night, still, 40);
                break;
            }
            case "bus":
            {
                // The game's own bus on solid ground, seen through its own chase camera.
                var groundMat = new EMaterial("asphalt", EColor.white);
                groundMat.texture = Checker("asphalt", new EColor(0.28f, 0.28f, 0.3f), new EColor(0.33f, 0.33f, 0.35f));
                var groundGo = Thing("Ground", MeshFactory.Box(new Vector3(400, 1, 400), null, 0.25f), groundMat, new Vector3(0, -0.5f, 0), isStatic: true);
                // The drawer only makes the ground visible; the collider, matching the box whose
                // top lies at y = 0, is what the bus can rest on.
                groundGo.Add<BoxCollider>().size = new Vector3(400, 1, 400);
                var crate = new EMaterial("crate", new EColor(0.8f, 0.6f, 0.35f));
                for (int i = 0; i < 8; i++) Thing($"Crate{i}", MeshFactory.Box(new Vector3(2, 2, 2)), crate, new Vector3(-8 + (i % 2) * 16, 1, 8 + i * 6), isStatic: true);
                var parts = Coachline.Scenes.BusFactory.Create(0, "Bus");
                _bus = parts.Root;
                parts.Root.transform.position = new Vector3(0, 0.3f, 0);
                if (night) parts.Lights.transform.Find("Dipped")!.sceneObject.Show();
                cam = parts.CameraComponent;
                // The bus's own camera is hidden so that it does not compete with the new one,
                // whose position here is provisional: the --cam step after the switch sets the
                // real one.
                if (camAt != null) { parts.Camera.Hide(); cam = MakeCamera(Vector3.Zero, Vector3.UnitZ); }
                break;
            }
            // Also catches unknown scene names, so a mistyped --scene shows this demo.
            default: // the proving ground
            {
                cam = MakeCamera(new Vector3(0, 9, -62), new Vector3(0, 0, -30));
                var asphalt = new EMaterial("road", EColor.white);
                asphalt.texture = Checker("road", new EColor(0.25f, 0.25f, 0.27f), new EColor(0.3f, 0.3f, 0.32f));
                var grass = new EMaterial("grass", new EColor(0.35f, 0.55f, 0.3f));
                Thing("Grass", MeshFactory.Plane(600, 600), grass, new Vector3(0, -0.02f, 0), isStatic: true);
                // A ring road of short straight pieces.
                var piece = MeshFactory.Box(new Vector3(9, 0.1f, 8.5f), null, 0.25f);
                for (int i = 0; i < 32; i++)
                {
                    float a = MathF.Tau * i / 32;
                    var go = Thing($"Road{i}", piece, asphalt, new Vector3(MathF.Sin(a) * 40, 0.03f, MathF.Cos(a) * 40), isStatic: true);
                    // Yaw that turns the long side of a piece along the ring: the first, at (0,
                    // 40), gets 90 degrees and lies along X. Pieces sit 2π x 40 / 32 = 7.85 apart
                    // and are 8.5 long, so they overlap on the centre line.
                    go.transform.rotation = MathUtil.Euler(0, a * MathUtil.Rad2Deg + 90, 0);
                }
                var crate = new EMaterial("crate", new EColor(0.8f, 0.6f, 0.35f));
                for (int i = 0; i < 6; i++) Thing($"Crate{i}", MeshFactory.Box(new Vector3(2, 2, 2)), crate, new Vector3(-12 + i * 5, 1, -5 + (i % 2) * 6), isStatic: true);
                Thing("Ramp", MeshFactory.Wedge(new Vector3(4, 1.2f, 6)), new EMaterial("ramp", new EColor(0.6f, 0.6f, 0.65f)), new Vector3(0, 0, 12), isStatic: true);
                var glass = new EMaterial("glass", new EColor(0.4f, 0.8f, 1f, 0.4f)) { transparent = true };
                Thing("GlassWall", MeshFactory.Box(new Vector3(6, 3, 0.3f)), glass, new Vector3(10, 1.5f, 20));
                // Street lamps around the ring.
                var pole = new EMaterial("pole", new EColor(0.3f, 0.3f, 0.32f));
                var bulb = new EMaterial("bulb", EColor.white) { emission = new EColor(1f, 0.9f, 0.6f) };
                for (int i = 0; i < 8; i++)
                {
                    // The half step puts the first lamp at 22.5 degrees. At radius 47 the poles
                    // stand clear of the road, whose outer edge is at 44.5.
                    float a = MathF.Tau * (i + 0.5f) / 8;
                    var p = new Vector3(MathF.Sin(a) * 47, 0, MathF.Cos(a) * 47);
                    Thing($"Pole{i}", MeshFactory.Cylinder(0.12f, 6f, 8), pole, p + new Vector3(0, 3, 0), isStatic: true);
                    Thing($"Bulb{i}", MeshFactory.Sphere(0.35f, 8), bulb, p + new Vector3(0, 6.1f, 0));
                    var lamp = new SceneObject($"Lamp{i}");
                    lamp.transform.position = p + new Vector3(0, 5.8f, 0);
                    var l = lamp.Add<Light>();
                    // The emissive bulb is only a mesh; this light does the lighting. Eight lamps
                    // and the two headlights of the bus make ten, more than the eight LightTiles
                    // lists in one Build.
                    l.type = LightType.Point; l.color = new EColor(1f, 0.85f, 0.55f); l.range = 16; l.intensity = night ? 1.6f : 0.6f;
                }
                AddBus(night, still, 40);
                break;
            }
        }
        if (camAt != null)
        {
            // --cam x,y,z,targetX,targetY,targetZ
            var v = camAt.Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            // Left running, the orbit would overwrite the position set here on the next frame. Six
            // numbers are needed; fewer throw.
            if (cam.sceneObject.Get<Orbit>() is { } orbit) orbit.enabled = false;
            cam.transform.position = new Vector3(v[0], v[1], v[2]);
            cam.transform.LookAt(new Vector3(v[3], v[4], v[5]));
        }
        if (chase && _bus is { } player)
        {
            // Behind and above the bus, as a chase camera would sit.
            if (cam.sceneObject.Get<Orbit>() is { } orbit) orbit.enabled = false;
            cam.transform.SetParent(player.transform, false);
            // In the bus's space, where +Z is forward. Looking down 20 degrees from 7 up, the
            // centre of the view meets the ground 19.2 ahead, about 7 in front of the bus's
            // origin.
            cam.transform.localPosition = new Vector3(0, 7f, -12f);
            cam.transform.localAngles = new Vector3(20, 0, 0);
        }
        if (_dynamic > 0)
        {
            // Moving things drawn one by one: traffic, walkers, the train.
            var mats = new[] { new EMaterial("car red", EColor.red), new EMaterial("car white", EColor.white), new EMaterial("car blue", new EColor(0.2f, 0.3f, 0.8f)) };
            var carBox = MeshFactory.Box(new Vector3(1.8f, 1.4f, 4.2f));
            for (int i = 0; i < _dynamic; i++)
            {
                // Steps of 2.4 radians (about 137 degrees) with seven radii from 20 to 74 scatter
                // the cars without random numbers, so the layout repeats.
                float a = i * 2.4f, r = 20 + (i % 7) * 9;
                var p = new Vector3(MathF.Sin(a) * r, 0.7f, MathF.Cos(a) * r);
                var car = Thing($"Car{i}", carBox, mats[i % mats.Length], p);
                var wob = car.Add<Wobble>(); wob.home = p; wob.phase = i;
            }
        }
        // The default of -1 means no fade pass; 0 still adds one, so the cost of an idle pass can
        // be seen.
        if (fade >= 0)
        {
            var m = new EMaterial("fade", EColor.black, "Fade");
            m.SetFloat("_Progress", fade);
            cam.screenPasses.Add(m);
        }
        if (pip)
        {
            // A small map camera in the top-right corner, looking straight down.
            var go = new SceneObject("MapCamera");
            go.transform.position = new Vector3(0, 120, 0);
            go.transform.angles = new Vector3(90, 0, 0);
            var c = go.Add<ECamera>();
            // The viewport is in fractions of the window: 320 x 216 pixels at 1280 x 720. With
            // --overlay the background has alpha 0 instead of 1.
            c.drawOrder = 1; c.viewport = new Rect(0.72f, 0.03f, 0.25f, 0.3f); c.clearWithSky = false; c.backgroundColor = new EColor(0.1f, 0.1f, 0.12f, _overlay ? 0f : 1f);
            var vig = new EMaterial("vignette", EColor.black, "Vignette");
            c.screenPasses.Add(vig);
        }
    }

    /// <summary>
    /// Builds a box bus whose parts hang under one root, so Drive moves them together. The root is
    /// at ground level: wheels of radius 0.55 centred at 0.55 touch y = 0.
    /// </summary>
    static void AddBus(bool night, bool still, float radius)
    {
        var bus = _bus = new SceneObject("Bus") { tag = "Player" };
        var d = bus.Add<Drive>(); d.radius = radius; d.still = still;
        var body = new EMaterial("busbody", new EColor(0.95f, 0.75f, 0.1f));
        var dark = new EMaterial("tyre", new EColor(0.08f, 0.08f, 0.08f));
        var window = new EMaterial("window", new EColor(0.2f, 0.3f, 0.4f));
        Thing("Body", MeshFactory.Box(new Vector3(2.5f, 2.6f, 12f)), body, new Vector3(0, 1.9f, 0), parent: bus);
        // Slightly wider than the body (2.55 against 2.5), so the glass stands out 0.025 a side
        // and does not flicker against the paint; the windscreen sits 0.01 ahead of the front for
        // the same reason.
        Thing("Windows", MeshFactory.Box(new Vector3(2.55f, 0.9f, 10.5f)), window, new Vector3(0, 2.4f, 0.3f), parent: bus);
        Thing("Windscreen", MeshFactory.Box(new Vector3(2.3f, 1.2f, 0.05f)), window, new Vector3(0, 2.3f, 6.01f), parent: bus);
        foreach (var (x, z) in new[] { (-1.15f, 4f), (1.15f, 4f), (-1.15f, -3.8f), (1.15f, -3.8f) })
        {
            var wheel = Thing("Wheel", MeshFactory.Cylinder(0.55f, 0.4f, 12), dark, new Vector3(x, 0.55f, z), parent: bus);
            // Cylinders stand upright, as the lamp poles do, so a quarter turn about Z lays the
            // axle across the bus.
            wheel.transform.localAngles = new Vector3(0, 0, 90);
        }
        var rb = bus.Add<PhysicsBody>(); rb.kinematic = false;
        var box = bus.Add<BoxCollider>(); box.size = new Vector3(2.5f, 2.6f, 12); box.center = new Vector3(0, 1.9f, 0);
        var lamp = new EMaterial("headlamp", EColor.white) { emission = night ? new EColor(1, 1, 0.9f) : new EColor(0.3f, 0.3f, 0.3f) };
        foreach (var x in new[] { -0.9f, 0.9f })
        {
            Thing("Headlamp", MeshFactory.Box(new Vector3(0.4f, 0.25f, 0.05f)), lamp, new Vector3(x, 0.9f, 6.02f), parent: bus);
            var hl = new SceneObject("Headlight", bus);
            hl.transform.localPosition = new Vector3(x, 0.9f, 6.1f);
            // Tilted 8 degrees down: from 0.9 up, the middle of the beam meets the road about 6.4
            // ahead of the lamp.
            hl.transform.localAngles = new Vector3(8, 0, 0);
            var l = hl.Add<Light>();
            l.type = LightType.Spot; l.range = 35; l.spotAngle = 50; l.intensity = night ? 2.2f : 0; l.color = new EColor(1f, 0.97f, 0.85f);
        }
    }

    /// <summary>
    /// Paints a 64 x 64 checkerboard in code, so the demos need no image files. With 4 cells, u =
    /// 0.3 and v = 0.1 fall in column 1, row 0; the sum is odd, so the colour is b.
    /// </summary>
    static Coachline.Engine.Texture Checker(string name, EColor a, EColor b, int cells = 4)
        => new Coachline.Engine.Texture(name, 64, 64).Fill((u, v) =>
        {
            int cx = (int)(u * cells), cy = (int)(v * cells);
            // Ripple of at most 0.04, added equally to the three channels so that it shifts
            // brightness and keeps the cells from being perfectly flat.
            float n = 0.04f * MathF.Sin(u * 91f + v * 37f);
            var c = ((cx + cy) & 1) == 0 ? a : b;
            return new EColor(c.r + n, c.g + n, c.b + n);
        });
}
