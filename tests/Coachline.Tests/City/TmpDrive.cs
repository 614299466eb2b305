/*
 * Replays a key script against the city and logs how the bus stands relative to the first level's
 * bay. The script and frame count come from FD_SCRIPT and FD_FRAMES, with defaults when unset, and
 * nothing is asserted.
 */
using System.Numerics;
using Coachline.Desktop.App;
using Coachline.Engine;
using Coachline.Scenes.City;
using Xunit;
using Xunit.Abstractions;
namespace Coachline.Tests.City;
public class TmpDrive(ITestOutputHelper o)
{
    [Fact]
    public void Drive()
    {
        var script = InputScript.Parse(Environment.GetEnvironmentVariable("FD_SCRIPT") ?? "Digit1@20");
        int frames = int.Parse(Environment.GetEnvironmentVariable("FD_FRAMES") ?? "600");
        var h = new TestHost();
        MainMenu.carNumberGameplay = 1;
        h.Load(3);
        var bay = CityLevels.All[0].Bay;
        Run();
        void Run() {
        for (int f = 1; f < frames; f++)
        {
            // Every key is written on every frame, so one that the script no longer holds is
            // released.
            foreach (var k in Enum.GetValues<Key>()) if (k != Key.None) h.Input.SetKey(k, script.KeyHeld(k, f));
            script.BeforeFrame(f, h.Runtime);
            h.Step();
            // With 600 frames the loop ends at 599, which is no multiple of 30, so the last frame
            // is logged separately.
            if (f % 30 == 0 || f == frames - 1)
            {
                var bus = h.Find("/Bus1");
                var p = bus.transform.position - bay.Position;
                float fwd = Vector3.Dot(p, bay.Forward), right = Vector3.Dot(p, bay.Right);
                var g = h.TryFind("ui/parkingGuide");
                o.WriteLine($"f{f}: along {fwd:0.0} right {right:0.00} speed {bus.Get<VehicleController>()!.speedKmh:0.0} guide {(g?.IsShown == true ? h.Get<Text>("ui/parkingGuide/Text").text : "-")} stay {PlayerScript.stay1}/{PlayerScript.stay2}");
            }
        }
    }
    }
}
