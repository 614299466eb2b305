/*
 * Loads scenes repeatedly in one process and compares the meshes that come out, by reference to
 * tell reuse from rebuilding and by vertex data to tell whether the geometry is equal. The builds
 * run inside the load, either from the scene catalog or from a callback registered with AddExtra,
 * and the tests then pick the meshes out of the loaded scene or capture them in the callback. The
 * meshes Batch keeps outlive a single host, so a test that needs a build from nothing calls
 * Batch.ForgetMade before loading, and the release test works under a batch key of its own.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes;
using Coachline.Scenes.City;
using Coachline.Scenes.Shared;
using Xunit;

namespace Coachline.Tests.City;

/// <summary>The city's static meshes are made once per process and handed to every later build of the city.</summary>
public class CityMeshReuseTests
{
    /// <summary>
    /// Keys each static mesh by its scene path so that two builds can be matched object by object.
    /// Add throws on a repeated path, so two static meshes under one path fail the test instead of
    /// hiding each other.
    /// </summary>
    static Dictionary<string, Mesh> StaticMeshes(TestHost h)
    {
        var all = new Dictionary<string, Mesh>();
        foreach (var r in h.Find("/Environment").GetAllInChildren<MeshDrawer>(includeInactive: true))
            if (r.isStatic && r.mesh != null) all.Add(r.sceneObject.Path, r.mesh);
        return all;
    }

    [Fact]
    public void A_second_build_gets_the_first_builds_meshes_and_they_match_a_fresh_build()
    {
        var host = new TestHost();
        MainMenu.carNumberGameplay = 1;
        host.Load(SceneCatalog.City);
        var first = StaticMeshes(host);
        host.Load(SceneCatalog.City);
        var again = StaticMeshes(host);
        // Guards the comparisons below, which would pass on two empty dictionaries.
        Assert.True(first.Count > 100, $"only {first.Count} static meshes");
        Assert.Equal(first.Keys.Order(), again.Keys.Order());
        foreach (var (path, mesh) in first) Assert.Same(mesh, again[path]);

        // Made again from nothing, the city's geometry is the same to the last vertex.
        Batch.ForgetMade();
        host.Load(SceneCatalog.City);
        var fresh = StaticMeshes(host);
        Assert.Equal(first.Keys.Order(), fresh.Keys.Order());
        foreach (var (path, mesh) in first)
        {
            var f = fresh[path];
            // Without this, a mesh still kept despite ForgetMade would be compared with itself and
            // the data check would prove nothing.
            Assert.NotSame(mesh, f);
            Assert.True(mesh.vertices.AsSpan().SequenceEqual(f.vertices) && mesh.normals.AsSpan().SequenceEqual(f.normals)
                && mesh.uv.AsSpan().SequenceEqual(f.uv) && mesh.colors.AsSpan().SequenceEqual(f.colors)
                && mesh.triangles.AsSpan().SequenceEqual(f.triangles), $"{path} differs from a fresh build");
        }
    }

    [Fact]
    public void Meshes_the_renderer_let_go_are_made_again_by_the_next_build()
    {
        // An area of its own: the city's kept meshes are shared with the other tests of the process.
        var host = new TestHost();
        var material = new Material("released-test", Color.white);
        // Each call registers the area again and loads it; the callback fills this call's own
        // variable during the load, so the result is set by the time it is returned.
        Mesh Build()
        {
            Mesh? made = null;
            host.Session.BuildList.AddExtra("released-area", _ =>
            {
                var batch = new Batch("test/released-area");
                batch[material].Box(new Vector3(0, 1, 0), new Vector3(4, 2, 6), Color.white);
                made = batch.Emit(new SceneObject("Area"), "Block")[0].Get<MeshDrawer>()!.mesh;
            });
            host.Load("released-area");
            return made!;
        }
        var first = Build();
        Assert.True(first.releasable);
        Assert.Same(first, Build()); // kept while whole
        // Copied before the release, which leaves the mesh's own arrays empty.
        var vertices = first.vertices.ToArray();
        var bounds = first.Bounds();

        first.Release(); // what the renderer does once the area is on the GPU
        Assert.True(first.IsReleased && first.vertices.Length == 0 && first.triangles.Length == 0);
        Assert.Equal(bounds, first.Bounds()); // the renderer still culls by them
        Assert.False(Batch.IsKept("test/released-area"));

        var again = Build();
        Assert.NotSame(first, again);
        Assert.False(again.IsReleased);
        Assert.Equal(vertices, again.vertices);
        // The mesh made after the release is now the kept one, so a further build gets it back.
        Assert.Same(again, Build());
    }

    [Fact]
    public void Meshes_made_by_the_workers_give_the_same_city_as_the_layout_alone()
    {
        var host = new TestHost();
        // Forgets the kept meshes first, otherwise the second run would get the first run's meshes
        // and the two ways of making them would not be compared. Passing null leaves the layout to
        // make everything itself.
        List<(string path, Mesh mesh)> Layout(bool workers)
        {
            Batch.ForgetMade();
            host.Session.BuildList.AddExtra("layout", _ =>
            {
                var env = new SceneObject("Environment");
                var layout = new CityLayout(env, new Looks());
                layout.KeepLevelsClear(CityLevels.All);
                layout.Build(workers ? CityMeshes.Start(CityLevels.All) : null);
            });
            host.Load("layout");
            return host.Find("/Environment").GetAllInChildren<MeshDrawer>(includeInactive: true).Select(r => (r.sceneObject.Path, r.mesh!)).ToList();
        }
        var alone = Layout(workers: false);
        var shared = Layout(workers: true);
        Assert.True(alone.Count > 100, $"only {alone.Count} meshes");
        // Compares the order as well as the names, so index i below stands for the same object in
        // both lists.
        Assert.Equal(alone.Select(m => m.path), shared.Select(m => m.path));
        for (int i = 0; i < alone.Count; i++)
        {
            var (a, b) = (alone[i].mesh, shared[i].mesh);
            Assert.True(a.vertices.AsSpan().SequenceEqual(b.vertices) && a.normals.AsSpan().SequenceEqual(b.normals)
                && a.uv.AsSpan().SequenceEqual(b.uv) && a.colors.AsSpan().SequenceEqual(b.colors)
                && a.triangles.AsSpan().SequenceEqual(b.triangles), $"{alone[i].path} differs when the workers made it");
        }
    }

    [Fact]
    public void Kits_of_one_name_in_other_places_never_share_kept_meshes()
    {
        var host = new TestHost();
        // Builds both kits under the same object names on every call, so only the placement and
        // the line's measurements differ between calls.
        Mesh? TrackOf(RailLine line, Vector3 plaza)
        {
            Mesh? track = null;
            host.Session.BuildList.AddExtra("kits", _ =>
            {
                var looks = new Looks();
                var world = new SceneObject("World");
                RailKit.Build(world, "Railway", looks, line, new TrainRun(30f, 30f, 10f, 20f, 440f, 460f));
                TollPlazaKit.Build(world, "TollPlaza", looks, plaza, 90);
            });
            host.Load("kits");
            track = host.Find("World/Railway/Track-Plain").Get<MeshDrawer>()!.mesh;
            return track;
        }
        var a = TrackOf(new RailLine(Vector3.Zero, 0, [60, 160, 260, 360], 4f, 0, 480), new Vector3(0, 0, 0));
        // Read before the next call, whose load puts another plaza at this path.
        var aPlaza = host.Find("TollPlazaMesh/Mesh-Plain").Get<MeshDrawer>()!.mesh!;
        var b = TrackOf(new RailLine(new Vector3(100, 0, 0), 90, [40, 140, 240, 340], 4f, 0, 400), new Vector3(50, 0, 50));
        var bPlaza = host.Find("TollPlazaMesh/Mesh-Plain").Get<MeshDrawer>()!.mesh!;
        Assert.NotSame(a, b);
        // The second line starts 100 m along x and is turned by 90 degrees, so equal bounds would
        // mean the first track's geometry had been handed out again.
        Assert.NotEqual(a!.Bounds(), b!.Bounds());
        Assert.NotEqual(aPlaza.Bounds(), bPlaza.Bounds());
    }
}
