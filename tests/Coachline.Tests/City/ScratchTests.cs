/*
 * Prints timings, scene counts and drive logs for the city to the test output. Loads measures one
 * scene load and two simulated seconds; Level plays one job through, from the start to the stop,
 * boarding, the drop-off and the closing panel. Neither method asserts anything itself, so a run
 * fails only when something it calls throws.
 */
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
        // Objects without a renderer or mesh add 0, and a mesh used by several objects is counted
        // once for each of them.
        o.WriteLine($"verts {h.Scene.allObjects.Select(g => g.GetComponent<MeshRenderer>()?.mesh?.vertices.Length ?? 0).Sum()}");
        sw.Restart();
        h.Seconds(2);
        o.WriteLine($"2 s in {sw.ElapsedMilliseconds} ms");
        o.WriteLine(h.LogText);
        foreach (var l in CityLevelsInfo()) o.WriteLine(l);
    }

    static IEnumerable<string> CityLevelsInfo() => Coachline.Scenes.City.CityLevels.All.Select(l => $"L{l.Number}: {l.Passengers} pax, to stop {l.ToStopLength:0} m, to drop {l.ToDropLength:0} m, coins {l.Coins.Count}");
}

public class ScratchDrive(ITestOutputHelper o)
{
    [Theory]
    [InlineData(0)][InlineData(1)][InlineData(2)][InlineData(3)][InlineData(4)][InlineData(5)][InlineData(6)][InlineData(7)][InlineData(8)][InlineData(9)][InlineData(10)][InlineData(11)][InlineData(12)][InlineData(13)][InlineData(14)]
    public void Level(int k)
    {
        // The index k counts from 0, so 0 plays level 1.
        var d = CityDriver.Open();
        var lv = Coachline.Scenes.City.CityLevels.All[k];
        d.StartJob(k);
        o.WriteLine($"start at {d.Bus.transform.position}, t={d.Host.Runtime.Clock.time}");
        // The finally block prints where the bus ended up and which stop zones it was in even when
        // the drive throws, which is when those numbers are needed.
        try { d.DriveToStop(lv); } finally { o.WriteLine($"bus {d.Bus.transform.position} bay {lv.Bay.Position} stay {PlayerScript.stay1} {PlayerScript.stay2} t={d.Host.Runtime.Clock.time}"); }
        d.Board(lv);
        o.WriteLine($"boarded t={d.Host.Runtime.Clock.time}");
        int before = d.Coins;
        d.DriveToDropOff(lv, before);
        o.WriteLine($"dropped t={d.Host.Runtime.Clock.time} bus {d.Bus.transform.position} drop {lv.Drop.Position}");
        d.Host.Until(() => d.Shown("coinpan"), 8, "coinpan");
        o.WriteLine(d.Host.LogText);
    }
}
