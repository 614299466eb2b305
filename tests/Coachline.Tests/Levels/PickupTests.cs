/*
 * Drives bodies through three kinds of coin pickup and checks what each one counts, spawns and
 * pays, then checks how carObj swaps the bus's body and interior. PickupTests builds a small road
 * scene in code, puts a body onto a pickup with Drive and reads the static counters, the texts and
 * the stored coins. CheckpointsNew and Checkpoints each keep their own counter and registered
 * instance, while CheckpointsN1 counts nothing. CarObjTests builds a bare bus and changes the
 * camera mode between frames.
 */
using System.Numerics;
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Levels;

public class PickupTests
{
    readonly TestHost _host = new();

    /// <summary>A row of pickups of each kind and a player body and a stranger body that can be driven through them.</summary>
    void LoadRoad(int counting = 3)
    {
        _host.Session.BuildList.AddExtra("road", s =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.Add<Canvas>();
            var counter = new SceneObject("Counter", canvas).Add<Text>();
            var earned = new SceneObject("Earned", canvas).Add<Text>();
            var total = new SceneObject("Total", canvas).Add<Text>();
            // Templates are what the pickups copy from; a copy turns up at the root under the name
            // with "(copy)" added, which is how the tests find it.
            var burst = SceneObject.Template("Burst");
            var chime = SceneObject.Template("Chime");
            var chimeSource = chime.Add<AudioSource>();
            chimeSource.playWhenShown = true;
            chimeSource.clip = new AudioClip("chime", new float[22050]);
            for (int i = 0; i < counting; i++)
            {
                // Coins lie on one line at z = 10, 20 and 30. The other two kinds lie at x = 20
                // and x = 40, far enough aside that a body on one kind cannot touch another.
                var coin = Zone($"Coin{i}", new Vector3(0, 1, 10 * (i + 1)));
                var p = coin.Add<CheckpointsNew>();
                p.animatedObject = burst; p.Coins = counter;
            }
            var old = Zone("OldCoin", new Vector3(20, 1, 10));
            var c = old.Add<Checkpoints>();
            c.animatedObject = burst; c.Coins = counter; c.earncoin = earned; c.totalcoin = total;
            var plain = Zone("PlainCoin", new Vector3(40, 1, 10));
            var n1 = plain.Add<CheckpointsN1>();
            n1.animatedObject = burst; n1.Sound = chime;
            Body("Player", new Vector3(0, 1, -20), "Player");
            Body("Stranger", new Vector3(5, 1, -20), "TrafficCar");
        });
        _host.Load("road");
        _host.Step();
    }

    /// <summary>
    /// Makes a trigger box 2 units wide, so it reports a body that enters without blocking it.
    /// </summary>
    static SceneObject Zone(string name, Vector3 at)
    {
        var go = new SceneObject(name) { tag = "Untagged" };
        go.transform.position = at;
        var box = go.Add<BoxCollider>();
        box.size = new Vector3(2, 2, 2); box.isTrigger = true;
        return go;
    }

    /// <summary>
    /// The body is kinematic, so it stays where a test puts it and neither falls nor gets pushed;
    /// the tag is what tells the player from a stranger.
    /// </summary>
    static void Body(string name, Vector3 at, string tag)
    {
        var go = new SceneObject(name) { tag = tag };
        go.transform.position = at;
        var rb = go.Add<PhysicsBody>();
        rb.kinematic = true;
        go.Add<BoxCollider>().size = new Vector3(2, 2, 4);
    }

    /// <summary>
    /// Puts the body at the target in one go, then gives the engine three frames to notice the
    /// overlap, run the pickup and remove what was destroyed.
    /// </summary>
    void Drive(string body, Vector3 to)
    {
        _host.Find("/" + body).Get<PhysicsBody>()!.position = to;
        _host.Frames(3);
    }

    string CounterText => _host.Find("Canvas/Counter").Get<Text>()!.text;

    [Fact]
    public void Each_counting_pickup_adds_10_spawns_its_effect_there_and_disappears()
    {
        LoadRoad();
        Drive("Player", new Vector3(0, 1, 10));
        Assert.Equal(10, CheckpointsNew.count);
        Assert.Equal("10", CounterText);
        Assert.Null(_host.TryFind("/Coin0"));
        var burst = _host.Find("/Burst (copy)");
        Assert.Equal(new Vector3(0, 1, 10), burst.transform.position);

        Drive("Player", new Vector3(0, 1, 20));
        Drive("Player", new Vector3(0, 1, 30));
        Assert.Equal("30", CounterText);
    }

    [Fact]
    public void The_counter_runs_on_into_the_next_scene()
    {
        LoadRoad();
        Drive("Player", new Vector3(0, 1, 10));
        Drive("Player", new Vector3(0, 1, 20));
        _host.Load("road");
        _host.Step();
        Drive("Player", new Vector3(0, 1, 10));
        // Two coins in the first scene and one in the second make 30. The coins are built anew by
        // the load, but the counter is static and runs on.
        Assert.Equal("30", CounterText);
    }

    [Fact]
    public void Other_bodies_leave_the_pickups_in_place()
    {
        LoadRoad();
        Drive("Stranger", new Vector3(0, 1, 10));
        Drive("Stranger", new Vector3(40, 1, 10));
        Assert.True(_host.Find("/Coin0").active);
        Assert.True(_host.Find("/PlainCoin").active);
        Assert.Equal(0, CheckpointsNew.count);
    }

    [Fact]
    public void The_level_bonus_is_500_whatever_the_counter_and_the_registered_pickup_is_the_last_started()
    {
        LoadRoad();
        // Each counting pickup registers itself when it starts and replaces the one before, so of
        // three the last one, Coin2, remains.
        Assert.Same(_host.Find("/Coin2").Get<CheckpointsNew>(), CheckpointsNew.instance);
        _host.Prefs.WriteInt("coins", 7);
        Drive("Player", new Vector3(0, 1, 30));
        // The player has just collected this very pickup, so the bonus must not depend on it still
        // being in the scene. The counter's 10 are left out: 7 + 500 = 507.
        CheckpointsNew.instance!.coins();
        Assert.Equal(507, _host.Prefs.ReadInt("coins"));
    }

    [Theory]
    [InlineData(0, "0", "150", 150)]
    [InlineData(4, "40", "190", 190)]
    public void The_older_pickups_bonus_is_the_counter_plus_150(int collected, string earned, string total, int added)
    {
        LoadRoad();
        // Set directly instead of driving through coins, at 10 for each: 4 collected give 40, the
        // bonus is 40 + 150 = 190, and 1000 stored coins become 1190. The total text shows the
        // bonus, not the balance.
        Checkpoints.count = collected * 10;
        _host.Prefs.WriteInt("coins", 1000);
        Checkpoints.instance!.coins();
        Assert.Equal(earned, _host.Find("Canvas/Earned").Get<Text>()!.text);
        Assert.Equal(total, _host.Find("Canvas/Total").Get<Text>()!.text);
        Assert.Equal(1000 + added, _host.Prefs.ReadInt("coins"));
    }

    [Fact]
    public void The_older_pickup_counts_on_its_own_counter()
    {
        LoadRoad();
        Drive("Player", new Vector3(20, 1, 10));
        Assert.Equal(10, Checkpoints.count);
        Assert.Equal(0, CheckpointsNew.count);
    }

    [Fact]
    public void The_plain_pickup_spawns_effect_and_sound_and_counts_nothing()
    {
        LoadRoad();
        Drive("Player", new Vector3(40, 1, 10));
        Assert.Null(_host.TryFind("/PlainCoin"));
        Assert.Equal(new Vector3(40, 1, 10), _host.Find("/Burst (copy)").transform.position);
        // The clip holds only zeros, but the copy starts it on being shown, so isPlaying proves
        // the sound was spawned.
        Assert.True(_host.Find("/Chime (copy)").Get<AudioSource>()!.isPlaying);
        Assert.Equal(0, CheckpointsNew.count + Checkpoints.count);
    }

    [Fact]
    public void Without_its_counter_text_a_pickup_still_counts_and_goes()
    {
        LoadRoad(counting: 1);
        // Writing the text fails and is logged once; the count and the removal must not be lost
        // with it.
        _host.Find("/Coin0").Get<CheckpointsNew>()!.Coins = null!;
        Drive("Player", new Vector3(0, 1, 10));
        Assert.Equal(10, CheckpointsNew.count);
        Assert.Null(_host.TryFind("/Coin0"));
        Assert.Equal(1, _host.ErrorCount);
    }
}

/// <summary>
/// Covers carObj alone, without a city: which of body and interior is shown, and how near the
/// camera starts to draw.
/// </summary>
public class CarObjTests
{
    readonly TestHost _host = new();

    carObj Load()
    {
        _host.Session.BuildList.AddExtra("cab", s =>
        {
            var bus = new SceneObject("Bus");
            var car = bus.Add<carObj>();
            car.carBodyMesh = new SceneObject("Body", bus);
            car.interior = new SceneObject("Interior", bus);
            car.kovCam = new SceneObject("KovCam").Add<VehicleCamera>();
            car.Nearcamera = new SceneObject("Cam").Add<Camera>();
        });
        _host.Load("cab");
        return _host.Get<carObj>("Bus");
    }

    [Fact]
    public void The_cab_view_shows_the_interior_with_a_close_near_plane_and_back_again()
    {
        var car = Load();
        // Read without a step after loading, so the outside view has to be in place as soon as the
        // scene is up.
        Assert.Equal(1.0f, car.Nearcamera.nearClip);
        Assert.True(car.carBodyMesh.active);
        Assert.False(car.interior.active);
        car.kovCam.cameraMode = VehicleCamera.FirstPerson;
        _host.Step();
        Assert.Equal(0.3f, car.Nearcamera.nearClip);
        Assert.False(car.carBodyMesh.active);
        Assert.True(car.interior.active);
        // Any mode other than first person should do here; 2 stands for one of them.
        car.kovCam.cameraMode = 2;
        _host.Step();
        Assert.Equal(1.0f, car.Nearcamera.nearClip);
        Assert.True(car.carBodyMesh.active);
    }

    [Fact]
    public void Switched_off_it_leaves_body_interior_and_near_plane_alone()
    {
        var car = Load();
        // While disabled, carObj gets no frame updates, so the new camera mode has no effect and
        // whatever another script has set stays.
        car.enabled = false;
        car.kovCam.cameraMode = VehicleCamera.FirstPerson;
        _host.Frames(2);
        Assert.Equal(1.0f, car.Nearcamera.nearClip);
        Assert.True(car.carBodyMesh.active);
    }
}
