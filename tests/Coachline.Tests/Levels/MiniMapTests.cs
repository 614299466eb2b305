/*
 * Tests the mini-map inside the running city scene. Each test opens the scene through CityDriver,
 * changes one thing, such as the body's position, the chosen bus number or the window size, and
 * steps the host before it reads marker, camera and pins back by scene path. The step is needed
 * because the map catches up in a frame, not at the change itself.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Scenes.City;
using Coachline.Tests.City;
using Xunit;

namespace Coachline.Tests.Levels;

/// <summary>The mini-map: its marker and camera above the chosen bus, its frame on the HUD, its pins.</summary>
public class MiniMapTests
{
    [Fact]
    public void The_marker_and_the_map_camera_follow_the_chosen_bus_at_fixed_heights()
    {
        var d = CityDriver.Open(bus: 3);
        var h = d.Host;
        h.Press("JobPanel/FreeDrive");
        d.Body.position = new Vector3(41.5f, 7f, -123.25f);
        h.Step();
        var bus = d.Bus.transform.position;
        var marker = h.Find("MiniMap/TractorPoint").transform.position;
        var cam = h.Find("MiniMap/Cam").transform.position;
        Assert.Same(h.Find("/Bus3"), d.Bus);
        Assert.Equal(new Vector3(bus.X, TractorPoint.Height, bus.Z), marker);
        Assert.Equal(new Vector3(bus.X, TractorPoint.CamHeight, bus.Z), cam);
        // The line above compares with the constant itself, so this literal is what notices a
        // changed CamHeight.
        Assert.Equal(3860.749f, cam.Y);
    }

    [Fact]
    public void With_a_bus_number_the_list_lacks_nothing_moves_and_the_failure_is_logged()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        h.Step();
        var marker = h.Find("MiniMap/TractorPoint").transform.position;
        // Changed only after the marker has taken its place over a listed bus, so that holding its
        // position means something.
        MainMenu.carNumberGameplay = 7;
        h.Frames(2);
        Assert.Equal(marker, h.Find("MiniMap/TractorPoint").transform.position);
        Assert.Contains(h.Log.Errors, e => e.Text.Contains("TractorPoint"));
    }

    [Fact]
    public void The_map_draws_only_while_its_frame_is_on_screen_and_into_the_frame_at_any_window_size()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        var cam = h.Get<Camera>("MiniMap/Cam");
        Assert.False(cam.enabled, "nothing of the map under the job panel's cover at the start");
        h.Seconds(0.3);
        Assert.True(d.Shown("ui/MiniMap"));
        Assert.True(cam.enabled && cam.round && cam.orthographic);
        // The viewport is a share of the window, so the frame's pixel rectangle is divided by the
        // window's size. The last size is taller than wide, which shows up a mix-up of the two
        // axes.
        foreach (var (w, hgt) in new[] { (1280, 720), (1920, 1080), (800, 900) })
        {
            h.Runtime.ScreenWidth = w; h.Runtime.ScreenHeight = hgt;
            h.Step();
            var r = h.Runtime.UI.ScreenRect(h.Find("ui/MiniMap").Get<UiRect>()!);
            Assert.Equal(r.x / w, cam.viewport.x, 4);
            Assert.Equal(r.y / hgt, cam.viewport.y, 4);
            Assert.Equal(r.width / w, cam.viewport.width, 4);
            Assert.Equal(r.height / hgt, cam.viewport.height, 4);
        }
        d.Controller.ui.Hide();
        h.Step();
        Assert.False(cam.enabled);
    }

    [Fact]
    public void The_current_guide_is_pinned_on_the_map_and_a_far_one_on_its_rim()
    {
        var d = CityDriver.Open();
        var h = d.Host;
        // Jobs count from 0 and scene objects from 1, so job 4 is CityLevels.All[4] and the object
        // Level5.
        d.StartJob(4);
        h.Step();
        var lv = CityLevels.All[4];
        var pin = h.Find("/Level5/ArrowPick/MapPin");
        var centre = h.Find("MiniMap/TractorPoint").transform.position;
        Assert.True(pin.IsShown);
        Assert.False(h.Find("/Level5/ArrowDrop/MapPin").IsShown);
        var flat = new Vector2(pin.transform.position.X - centre.X, pin.transform.position.Z - centre.Z);
        float far = Vector2.Distance(new Vector2(lv.Bay.Position.X, lv.Bay.Position.Z), new Vector2(centre.X, centre.Z));
        Assert.True(far > CityMap.Reach, "level 5 starts out of the map's reach of its stop");
        // A guide out of reach is drawn at 85 % of the reach from the centre, measured on the
        // ground without height.
        Assert.Equal(CityMap.Reach * 0.85f, flat.Length(), 2);
        // Put the bus right by the stop: the pin stands on the stop itself.
        d.Body.position = lv.Bay.Position - lv.Bay.Forward * 30f;
        // The bus now stands 30 units short of the stop, near enough that the pin is no longer
        // pulled in to the rim.
        h.Frames(2);
        Assert.Equal(lv.Bay.Position.X, pin.transform.position.X, 2);
        Assert.Equal(lv.Bay.Position.Z, pin.transform.position.Z, 2);
    }
}
