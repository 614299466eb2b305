using System.Collections;
using Coachline.Engine;

namespace Coachline;

/// <summary>The night's passengers-aboard panel and the boat crossing.</summary>
public partial class GameplaynIGHT
{
    /// <summary>Game seconds the boat camera holds the view while the bus crosses.</summary>
    public const float BoatCrossingSeconds = 7f;

    /// <summary>Everyone is aboard: the bus stops, the interface and music go quiet, the level's panel shows.</summary>
    public void tickcall()
    {
        PlayerBody.kinematic = true;
        ui.Hide();
        musicplay.enabled = false;
        playerSound();
        ticks[LevelNumberNight].Show();
    }

    /// <summary>The panel's button: everything back as it was, and the bus may drive on.</summary>
    public void tickPanlClose()
    {
        ticks[LevelNumberNight].Hide();
        ui.Show();
        musicplay.enabled = true;
        playeronSound();
        PlayerBody.kinematic = false;
    }

    /// <summary>The boat crossing: the boat camera takes the view and the bus is held while the boat carries it.</summary>
    public void Bootani()
    {
        KovCanvas.Hide();
        KovCam.Hide();
        camani.Show();
        Boatani.enabled = true;
        PlayerBody.kinematic = true;
        StartSequence(aniimation());
    }

    IEnumerator aniimation()
    {
        yield return Wait.Seconds(BoatCrossingSeconds);
        KovCanvas.Show();
        KovCam.Show();
        camani.Hide();
        PlayerBody.kinematic = false;
    }
}
