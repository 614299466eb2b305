using Coachline.Scenes.Shared;

namespace Coachline.Scenes.Shell;

/// <summary>
/// The title screen's pictures, sounds and bus, made ahead: the window calls this on a worker thread while
/// it waits to learn whether a window can open at all, so the first screen does not wait for them.
/// Each is made once, whichever thread asks first; the others wait for it.
/// </summary>
public static class StartUpContent
{
    public static void Prepare()
    {
        _ = TitleArt.Title;
        _ = GreetingHorns.All;
        BusFactory.PrepareMeshes(TitleStage.BusModel);
    }
}
