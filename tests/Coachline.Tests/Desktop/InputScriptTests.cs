/*
 * Covers scripted input from its text form to its effect on a running scene. The first tests parse
 * scripts into steps, or into a one-line error, and ask which keys are held on which frame. The
 * next group passes scripts through Options.Parse, where a step is also checked against the length
 * of the run. The last group plays scripts on the proving ground through Play, which hands each
 * frame to the script before the host steps. Frames count from 0, and a range includes both of its
 * ends.
 */
using Coachline.Desktop.App;
using Coachline.Engine;
using Xunit;
using static Coachline.Desktop.App.InputScript;

namespace Coachline.Tests.Desktop;

public class InputScriptTests
{
    /// <summary>
    /// Steps are compared by value, in the order written. A single frame such as C@220 reads as a
    /// range that starts and ends at 220. Key and layout names match in any case, and spaces around
    /// names, frames and coordinates are dropped, while the space inside "Main Menu" is kept as
    /// part of the path.
    /// </summary>
    public static TheoryData<string, Step[]> GoodScripts => new()
    {
        { "W@30-200", [new KeyStep(Key.W, 30, 200)] },
        { "c@220", [new KeyStep(Key.C, 220, 220)] },
        { " leftshift @ 5 - 9 , DIGIT1@0", [new KeyStep(Key.LeftShift, 5, 9), new KeyStep(Key.Digit1, 0, 0)] },
        { "W@30-200,C@220,A@240-300", [new KeyStep(Key.W, 30, 200), new KeyStep(Key.C, 220, 220), new KeyStep(Key.A, 240, 300)] },
        { "mode=SteeringWheel@0", [new ModeStep(MobileInputMode.SteeringWheel, 0)] },
        { "MODE=touchbuttons@12", [new ModeStep(MobileInputMode.TouchButtons, 12)] },
        { "hold=KovCanvas/Throttle@10-100", [new HoldStep("KovCanvas/Throttle", 10, 100)] },
        { "hold=Canvas/Main Menu/Play@3,hold=KovCanvas/Brake@4", [new HoldStep("Canvas/Main Menu/Play", 3, 3), new HoldStep("KovCanvas/Brake", 4, 4)] },
        { "W@0-1000000", [new KeyStep(Key.W, 0, MaxFrame)] },
        { "tap=JobPanel/Level1@40,shown=JobPanel/Level1/Glow@45", [new TapStep("JobPanel/Level1", 40), new ShownStep("JobPanel/Level1/Glow", 45)] },
        { "drag=640:300>340: 310@100-130", [new DragStep(new(640, 300), new(340, 310), 100, 130)] },
    };

    [Theory]
    [MemberData(nameof(GoodScripts))]
    public void Good_scripts_read_as_their_steps(string text, Step[] steps) =>
        Assert.Equal(steps, Parse(text).Steps);

    /// <summary>
    /// Each message is only a fragment of the full error. A range splits at its dash, so "-5" has
    /// an empty first frame and "1;rm -rf /" is refused for "1;rm". "5" and "None" need refusing on
    /// purpose, because .NET enum parsing accepts numbers and None is a real member of Key. Steps
    /// are counted from 1 in the messages, and an empty one between or after commas is an error,
    /// not skipped.
    /// </summary>
    [Theory]
    [InlineData("", "the script is empty")]
    [InlineData("  ", "the script is empty")]
    [InlineData("W", "step 1 \"W\" has no frame")]
    [InlineData("W@", "has no frame after @")]
    [InlineData("W@-5", "\"\" is not a frame number")]
    [InlineData("W@5-", "\"\" is not a frame number")]
    [InlineData("W@+3", "\"+3\" is not a frame number")]
    [InlineData("W@1e3", "\"1e3\" is not a frame number")]
    [InlineData("W@1 0", "\"1 0\" is not a frame number")]
    [InlineData("W@10-5", "the range ends (frame 5) before it starts (frame 10)")]
    [InlineData("W@1000001", "past 1000000")]
    [InlineData("W@99999999999999", "past 1000000")]
    [InlineData("None@0", "\"None\" is not a key name")]
    [InlineData("5@0", "\"5\" is not a key name")]
    [InlineData("W@1,,A@2", "step 2 is empty")]
    [InlineData("W@1,", "step 2 is empty")]
    [InlineData("W@1;rm -rf /", "\"1;rm\" is not a frame number")]
    [InlineData("mode=Joystick@0", "\"Joystick\" is not a layout (TouchButtons or SteeringWheel)")]
    [InlineData("mode=SteeringWheel@0-10", "a layout is set at one frame")]
    [InlineData("hold=@0", "hold= needs the path of a UI element")]
    [InlineData("hold=KovCanvas//Throttle@0", "the path has an empty name")]
    [InlineData("hold=KovCanvas/\u0007@0", "the path has a control character")]
    [InlineData("\u001b[2JW@0", "is not a key name")]
    [InlineData("click=KovCanvas/Throttle@0", "\"click=\" is not a step kind")]
    [InlineData("hold=A@0-10,hold=B@10-20", "hold=A@0-10 and hold=B@10-20 overlap; there is one pointer")]
    [InlineData("hold=A@0-10,drag=1:1>2:2@5-20", "hold=A@0-10 and drag=@5-20 overlap; there is one pointer")]
    [InlineData("tap=JobPanel/Level1@0", "a tap needs a frame before it")]
    [InlineData("tap=JobPanel/Level1@3-5", "a tap= step is one frame")]
    [InlineData("drag=640:300@1-9", "a drag goes from one point to another")]
    [InlineData("drag=640:300>-3:2@1-9", "\"-3:2\" is not a window point")]
    [InlineData("drag=640>3:2@1-9", "\"640\" is not a window point")]
    public void Bad_scripts_say_in_one_line_what_is_wrong(string text, string message)
    {
        var e = Assert.Throws<OptionsException>(() => Parse(text));
        // The prefix tells the user which option to correct, even though Parse is called here
        // without a command line.
        Assert.StartsWith("--input: ", e.Message);
        Assert.Contains(message, e.Message);
        // Messages quote the user's text, so the cases with an escape or bell character prove that
        // it is not echoed raw to a terminal.
        Assert.DoesNotContain(e.Message, char.IsControl);
    }

    /// <summary>
    /// Frame 10 belongs to the first hold and frame 11 to the second. Starting the second at 10
    /// would make them share a frame, which the single pointer cannot do.
    /// </summary>
    [Fact]
    public void Holds_one_after_another_on_neighbouring_frames_are_not_an_overlap() =>
        Assert.Equal(2, Parse("hold=A@0-10,hold=B@11-20").Steps.Count);

    [Fact]
    public void A_script_longer_than_the_limit_is_refused_before_it_is_read()
    {
        // With its comma each step takes four characters. A limit of 400, for example, would give
        // 101 steps and 4 * 101 - 1 = 403 characters. Every step is well formed by itself, and the
        // message must name the length limit.
        var text = string.Join(",", Enumerable.Repeat("W@1", MaxLength / 4 + 1));
        var e = Assert.Throws<OptionsException>(() => Parse(text));
        Assert.Contains($"at most {MaxLength}", e.Message);
    }

    [Fact]
    public void A_hold_covers_its_first_and_last_frame_and_a_tap_only_its_own()
    {
        // W has two separate steps, one in lower case, and KeyHeld must answer for both: the
        // frames are the union 3-5 and 10-11. Looking at frames 0 to 12 also shows the key up
        // before, between and after them.
        var s = Parse("W@3-5,C@8,w@10-11");
        var w = Enumerable.Range(0, 13).Where(f => s.KeyHeld(Key.W, f));
        var c = Enumerable.Range(0, 13).Where(f => s.KeyHeld(Key.C, f));
        Assert.Equal([3, 4, 5, 10, 11], w);
        Assert.Equal([8], c);
        Assert.False(s.KeyHeld(Key.A, 4));
    }

    // ---- on the command line ------------------------------------------------------------------

    [Fact]
    public void The_automation_options_are_read_in_either_spelling()
    {
        // The value of --input has an equals sign of its own, so only the first one may split the
        // option from its value. The comma then divides that value into two steps.
        var o = Options.Parse(["--render-scale", "0.5", "--quality=0", "--size", "800x450", "--frames", "300", "--input=mode=SteeringWheel@0,W@10-299"]);
        Assert.Equal(0.5f, o.RenderScale);
        Assert.Equal(0, o.Quality);
        Assert.Equal((800, 450), o.Size);
        Assert.Equal(2, o.Input!.Steps.Count);
    }

    /// <summary>
    /// Bounds are checked after the number is read, so NaN and words fail as "not a number" while
    /// 1.01 fails on range. A run of 100 frames has frames 0 to 99, which puts a step at 100 one
    /// past the end. The --bench case shows the same check working on the run length that a bench
    /// sets for itself, without --frames.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--render-scale", "0.1" }, "--render-scale: must be 0.25 .. 1, not 0.1")]
    [InlineData(new[] { "--render-scale", "1.01" }, "must be 0.25 .. 1")]
    [InlineData(new[] { "--render-scale", "NaN" }, "\"NaN\" is not a number")]
    [InlineData(new[] { "--render-scale", "half" }, "\"half\" is not a number")]
    [InlineData(new[] { "--quality", "4" }, "\"4\" is not a preset")]
    [InlineData(new[] { "--quality", "-1" }, "\"-1\" is not a preset")]
    [InlineData(new[] { "--quality", "High" }, "\"High\" is not a preset")]
    [InlineData(new[] { "--size", "800" }, "\"800\" is not a size")]
    [InlineData(new[] { "--size", "800x" }, "\"800x\" is not a size")]
    [InlineData(new[] { "--size", "+800x450" }, "is not a size")]
    [InlineData(new[] { "--size", "800x100" }, "800x100 is outside 480x270 .. 7680x4320")]
    [InlineData(new[] { "--size", "99999999999x450" }, "is not a size")]
    [InlineData(new[] { "--input", "W@1", "--input", "A@2" }, "--input is given twice")]
    [InlineData(new[] { "--frames", "100", "--input", "W@0-50,C@100" }, "a step starts at frame 100, but the run ends after frame 99")]
    [InlineData(new[] { "--bench", "--input", "C@720" }, "a step starts at frame 720")]
    public void Bad_automation_options_say_what_is_wrong(string[] args, string message)
    {
        var e = Assert.Throws<OptionsException>(() => Options.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_script_may_run_on_past_the_last_frame()
    {
        // Only a step's start must fall inside the run. Here 50 does, so the end at 400 is
        // accepted and W is still down on 99, the last frame.
        var o = Options.Parse(["--frames", "100", "--input", "W@50-400"]);
        Assert.True(o.Input!.KeyHeld(Key.W, 99));
    }

    // ---- played on the proving ground ---------------------------------------------------------

    static void Play(TestHost h, InputScript s, int frames, Action<int>? after = null)
    {
        for (int f = 0; f < frames; f++)
        {
            // The script must act before the step, so that the scene sees the input of frame f
            // during frame f. Swapping the two calls would shift every expected frame below by
            // one. The callback then sees the state the frame left behind.
            s.BeforeFrame(f, h.Runtime);
            h.Step();
            after?.Invoke(f);
        }
    }

    [Fact]
    public void A_held_pedal_is_pressed_from_its_first_frame_to_its_last_and_drives_the_bus()
    {
        var h = new TestHost().Load("proving-ground");
        var pedal = h.Get<DrivingPedal>("KovCanvas/Throttle");
        var bus = h.Get<VehicleController>("Bus");
        var s = Parse("hold=KovCanvas/Throttle@10-100");
        var heldOn = new List<int>();
        // The run goes 29 frames past the end of the hold, so a pedal that stayed down would show
        // up in heldOn.
        Play(h, s, 130, f => { if (pedal.held) heldOn.Add(f); });

        // Frames 10 to 100 with both ends counted are 91 frames.
        Assert.Equal(Enumerable.Range(10, 91), heldOn);
        Assert.True(bus.speedKmh > 5, $"the bus reached only {bus.speedKmh:0.0} km/h");
        Assert.Equal(0, s.Failures);
        // The pointer must have let go of the pedal, or the UI would still hold it as its pressed
        // target.
        Assert.Null(h.Runtime.UI.PressedTarget);
    }

    [Fact]
    public void A_layout_step_switches_the_overlay_at_its_frame()
    {
        var h = new TestHost().Load("proving-ground");
        var wheel = h.Find("KovCanvas/Wheel");
        var shown = new List<bool>();
        // Frames 0 to 4 keep the buttons layout and hide the wheel. The step at 5 takes effect
        // within that same frame, so the sixth entry is already true.
        Play(h, Parse("mode=SteeringWheel@5"), 8, _ => shown.Add(wheel.active));
        Assert.Equal([false, false, false, false, false, true, true, true], shown);
        // The layout is a static of VehicleController, so it is read from the class and not from
        // this host's bus.
        Assert.Equal(MobileInputMode.SteeringWheel, VehicleController.mobileInputMode);
    }

    [Theory]
    [InlineData("hold=KovCanvas/Nothing@2", "no such element")]
    [InlineData("hold=KovCanvas/Wheel@2", "not shown")] // the wheel is hidden in the buttons layout
    public void A_hold_that_finds_nothing_to_press_is_counted_and_logged(string script, string why)
    {
        var h = new TestHost().Load("proving-ground");
        // Parsing succeeds because a path is only looked up when its frame is played.
        var s = Parse(script);
        Play(h, s, 5);
        // Three frames run from the step at frame 2 to the end, yet the failure is counted once.
        // Playing goes on without an exception.
        Assert.Equal(1, s.Failures);
        Assert.Contains(h.Log.Errors, e => e.Text.Contains(why));
        Assert.Null(h.Runtime.UI.PressedTarget);
    }
}
