using System.Numerics;
using Coachline.Engine;

namespace Coachline.Scenes.Shared;

/// <summary>
/// The content of a driving mode's jobs, in the per-level tables the controller and the passenger
/// service index by the level index: the level groups, the start points, the park markers, the guides
/// to the stop and to the drop-off, the routes to the drop-off (when the mode keeps them apart, as
/// <c>MapRoad</c>), the drop-off characters and the passenger counts.
/// </summary>
public sealed class DrivingJobs
{
    public SceneObject[] Groups = [], Starts = [], Park = [], ArrowPick = [], ArrowDrop = [];
    /// <summary>Each level's route to the drop-off; empty when the route lies in <see cref="ArrowDrop"/>.</summary>
    public SceneObject[] MapRoad = [];
    public PassengerService.CharSettingother[] DropChar = [];
    public int[] Counts = [];

    /// <summary>
    /// Builds the roots <c>StartPoints</c>, <c>DropChars</c> and <c>Level1</c>.. (hidden); the walkers at
    /// the stops are of the mode's type <typeparamref name="TWalker"/> (each follows its own mode's boarding flag). With
    /// <paramref name="mapRoad"/> each level's route to the drop-off is its own <c>MapRoad</c> object
    /// (shown when boarding ends); without, it is the <c>Trail</c> of the level's <c>ArrowDrop</c>.
    /// </summary>
    public static DrivingJobs Build<TWalker>(IReadOnlyList<DrivingJob> levels, Looks looks, Text pickups, bool mapRoad) where TWalker : WalkerBase, new()
    {
        var glowPick = Looks.Emissive("GuidePick", new Color(1f, 0.78f, 0.1f, 0.9f), 1f, transparent: true);
        var glowDrop = Looks.Emissive("GuideDrop", new Color(0.25f, 0.95f, 0.4f, 0.9f), 1f, transparent: true);
        var glowRoute = Looks.Emissive("GuideRoute", new Color(0.2f, 0.85f, 1f, 0.85f), 1f, transparent: true);
        var glowHalf = Looks.Emissive("BayHalf", new Color(0.2f, 1f, 0.4f, 0.62f), 1f, transparent: true);
        var columnPick = Looks.Emissive("ColumnPick", new Color(1f, 0.85f, 0.3f, 0.22f), 0.8f, transparent: true);
        var columnDrop = Looks.Emissive("ColumnDrop", new Color(0.3f, 1f, 0.5f, 0.22f), 0.8f, transparent: true);
        var coinMat = Looks.Emissive("Coin", new Color(1f, 0.8f, 0.15f), 0.55f);
        foreach (var m in new[] { glowPick, glowDrop, glowRoute, glowHalf, columnPick, columnDrop }) m.shader = "Unlit";
        var coinBurst = CoinBurst(coinMat);
        var coinMesh = MeshFactory.Combine(
        [
            (MeshFactory.Cylinder(0.6f, 0.14f, 18), MeshFactory.At(Vector3.Zero, MathUtil.Euler(90, 0, 0)), null),
            (MeshFactory.Cylinder(0.42f, 0.18f, 18), MeshFactory.At(Vector3.Zero, MathUtil.Euler(90, 0, 0)), new Color(1f, 0.9f, 0.5f)),
        ], "coin");

        var startRoot = SceneKit.Node("StartPoints", null);
        var dropRoot = SceneKit.Node("DropChars", null);
        int n = levels.Count;
        var j = new DrivingJobs
        {
            Groups = new SceneObject[n], Starts = new SceneObject[n], Park = new SceneObject[n],
            ArrowPick = new SceneObject[n], ArrowDrop = new SceneObject[n], MapRoad = mapRoad ? new SceneObject[n] : [],
            DropChar = new PassengerService.CharSettingother[n], Counts = new int[n],
        };
        var allDropChars = new List<SceneObject>();
        var allHomes = new List<SceneObject>();
        for (int k = 0; k < n; k++)
        {
            var lv = levels[k];
            j.Counts[k] = lv.Passengers;
            j.Starts[k] = SceneKit.Node($"Start{k + 1}", startRoot, lv.Start.Position, lv.Start.Heading);
            var group = j.Groups[k] = new SceneObject($"Level{k + 1}");

            var stop = SceneKit.Node("Stop", group);
            var (p1, p2) = StopFactory.Zones(stop, lv.Bay);
            StopFactory.Halves(stop, lv.Bay, p1, p2, glowHalf);
            j.Park[k] = StopFactory.ParkMarker(stop, lv.Bay, glowPick);
            for (int i = 0; i < lv.Passengers; i++)
            {
                var at = StopFactory.WalkerSpot(lv.Bay, i, lv.Passengers);
                // They wait facing the road, a little towards the oncoming bus.
                Walkers.Create<TWalker>($"Walker{i + 1}", stop, at, lv.Bay.Heading - 90 - 20 + 10 * (i % 3), 7 * k + i);
            }

            var pick = j.ArrowPick[k] = SceneKit.Node("ArrowPick", group);
            StopFactory.Beacon(pick, "Beacon", lv.Bay.Position, glowPick, columnPick);
            StopFactory.RouteTrail(pick, "Trail", lv.ToStop, glowPick, skipEnd: 16f);

            var drop = j.ArrowDrop[k] = SceneKit.Node("ArrowDrop", group);
            StopFactory.Beacon(drop, "Beacon", lv.Drop.Position, glowDrop, columnDrop);
            drop.Hide();
            if (mapRoad)
            {
                var road = j.MapRoad[k] = StopFactory.RouteTrail(group, "MapRoad", lv.ToDrop, glowRoute);
                road.Hide();
            }
            else StopFactory.RouteTrail(drop, "Trail", lv.ToDrop, glowRoute);
            StopFactory.DropOff(group, lv.Drop, glowDrop);

            var coins = SceneKit.Node("Coins", group);
            int c = 0;
            foreach (var p in lv.Coins)
            {
                var coin = SceneKit.Node($"Coin{++c}", coins, p);
                var trigger = coin.Add<BoxCollider>();
                trigger.isTrigger = true;
                trigger.size = new Vector3(3f, 3f, 3f);
                var pickup = coin.Add<CheckpointsNew>();
                pickup.animatedObject = coinBurst;
                pickup.Coins = pickups;
                var vis = SceneKit.Visual(coin, "Mesh", coinMesh, coinMat);
                SceneKit.Hover(vis.sceneObject, 0.18f, 1.5f, 240f);
            }

            // The passengers who get off here: they appear by the door and stroll off along the pavement.
            var charsGo = SceneKit.Node($"Level{k + 1}", dropRoot);
            var chars = new SceneObject[lv.Passengers];
            for (int i = 0; i < lv.Passengers; i++)
            {
                var at = lv.Drop.Local(lv.DropKerb + 0.8f + 0.4f * (i % 3), lv.DropPavement, -5.5f + 0.9f * i);
                var ch = chars[i] = SceneKit.Node($"Char{i + 1}", charsGo, at, lv.Drop.Heading + 35 - 8 * (i % 2));
                SceneKit.Draw(ch, Props.PersonMesh(3 * k + i + 1), looks.Plain);
                var anim = ch.Add<Animator>();
                anim.AddState(new AnimatorState { name = "stroll", velocity = new Vector3(0, 0, 0.9f) });
                ch.Hide();
                allDropChars.Add(ch);
                allHomes.Add(SceneKit.Node($"Home{i + 1}", charsGo, at));
            }
            j.DropChar[k] = new PassengerService.CharSettingother { LevelCharacters = chars };
            group.Hide();
        }
        var reset = dropRoot.Add<dropCharPos>();
        reset.Char = allDropChars.ToArray();
        reset.tempPos = allHomes.ToArray();
        return j;
    }

    /// <summary>The sparkle a coin leaves: a burst of gold that grows and vanishes.</summary>
    static SceneObject CoinBurst(Material mat)
    {
        var t = SceneObject.Template("CoinBurst");
        var kit = new MeshKit();
        var rng = new Random(5);
        for (int i = 0; i < 10; i++)
        {
            var d = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 0.8f, (float)rng.NextDouble() - 0.5f));
            kit.Box(d * 0.9f, new Vector3(0.18f, 0.18f, 0.18f), Color.white, 0, i * 37);
        }
        var vis = new SceneObject("Sparks", t);
        SceneKit.Draw(vis, kit.Build("sparks"), mat);
        var clip = new AnimationClip("burst");
        clip.Add("", AnimatedProperty.ScaleX, Curve.Linear(0, 0.6f, 0.45f, 2.2f));
        clip.Add("", AnimatedProperty.ScaleY, Curve.Linear(0, 0.6f, 0.45f, 2.2f));
        clip.Add("", AnimatedProperty.ScaleZ, Curve.Linear(0, 0.6f, 0.45f, 2.2f));
        clip.Add("", AnimatedProperty.Active, new Curve(new Curve.Point(0, 1), new Curve.Point(0.44f, 1), new Curve.Point(0.45f, 0)));
        t.Add<Animation>().AddClip(clip);
        return t;
    }
}
