using Coachline.Engine;
using Coachline.Scenes;
using Coachline.Scenes.Shared;
using Xunit;

namespace Coachline.Tests.City;

/// <summary>The city's static meshes are made once per process and handed to every later build of the city.</summary>
public class CityMeshReuseTests
{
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
            Assert.NotSame(mesh, f);
            Assert.True(mesh.vertices.AsSpan().SequenceEqual(f.vertices) && mesh.normals.AsSpan().SequenceEqual(f.normals)
                && mesh.uv.AsSpan().SequenceEqual(f.uv) && mesh.colors.AsSpan().SequenceEqual(f.colors)
                && mesh.triangles.AsSpan().SequenceEqual(f.triangles), $"{path} differs from a fresh build");
        }
    }
}
