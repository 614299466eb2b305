using Coachline.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Coachline.Tests.City;

public class ScratchTests(ITestOutputHelper o)
{
    [Fact]
    public void Loads()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var h = new TestHost();
        MainMenu.carNumberGameplay = 1;
        h.Load(3);
        o.WriteLine($"load {sw.ElapsedMilliseconds} ms, objects {h.Scene.allObjects.Count}, renderers {h.Scene.allObjects.Count(g => g.GetComponent<MeshRenderer>() != null)}, colliders {h.Scene.allObjects.Count(g => g.GetComponent<BoxCollider>() != null)}");
        o.WriteLine($"verts {h.Scene.allObjects.Select(g => g.GetComponent<MeshRenderer>()?.mesh?.vertices.Length ?? 0).Sum()}");
        sw.Restart();
        h.Seconds(2);
        o.WriteLine($"2 s in {sw.ElapsedMilliseconds} ms");
        o.WriteLine(h.LogText);
        foreach (var l in CityLevelsInfo()) o.WriteLine(l);
    }

    static IEnumerable<string> CityLevelsInfo() => Coachline.Scenes.City.CityLevels.All.Select(l => $"L{l.Number}: {l.Passengers} pax, to stop {l.ToStopLength:0} m, to drop {l.ToDropLength:0} m, coins {l.Coins.Count}");
}
