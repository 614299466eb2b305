/*
 * Starts a job in the city and checks how fuel burns, when an empty tank holds the bus and what
 * each purchase costs and adds. xUnit builds a new instance for each case, so the constructor
 * gives each one a freshly opened city with job 0 begun. The tests write the static fuelbar.health
 * and the stored coins directly, run frames through H, then read controller flags, UI objects and
 * the bus body. The gauge and the panel react to a written value only when a frame runs.
 */
using Coachline.Engine;
using Coachline.Tests.City;
using Xunit;

namespace Coachline.Tests.Fuel;

/// <summary>The tank, its gauge on the driving controls, the refuel panel and its purchases, on the real city.</summary>
public class FuelTests
{
    readonly CityDriver _d;
    TestHost H => _d.Host;

    public FuelTests()
    {
        _d = CityDriver.Open();
        _d.StartJob(0);
        // The gauge starts (and fills the tank) on the first frame it is shown.
        H.Step();
    }

    bool PanelShown => _d.Shown("Fuelpanel");
    Image RefillGauge => H.Get<Image>("Fuelpanel/Refill");

    /// <summary>
    /// Half a unit out of 100 gives a fill of 0.005, below the 0.01 limit, so one frame is enough
    /// to open the panel.
    /// </summary>
    void EmptyTheTank()
    {
        fuelbar.health = 0.5f;
        H.Step();
        Assert.True(PanelShown);
    }

    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    public void The_tank_drains_by_the_same_amount_on_every_rendered_frame_however_long_the_frame(double frame)
    {
        float start = fuelbar.health;
        Assert.True(start < fuelbar.Capacity, "the gauge has been draining since the level appeared");
        H.Frames(600, frame);
        // Subtracts in a loop because the tank loses its fuel in single precision and rounds on
        // each frame; one multiplication by 600 could round differently and break the exact
        // comparison.
        float expected = start;
        for (int i = 0; i < 600; i++) expected -= fuelbar.DrainPerFrame;
        Assert.Equal(expected, fuelbar.health);
        // The bar shows the level from before the frame's drain, one drain behind the tank, hence
        // the added DrainPerFrame.
        Assert.Equal((expected + fuelbar.DrainPerFrame) / fuelbar.Capacity, H.Get<Image>("KovCanvas/FuelGauge/Bar").fill, 5);
    }

    [Fact]
    public void The_gauge_stands_still_while_the_driving_controls_are_hidden()
    {
        float start = fuelbar.health;
        _d.Controller.KovCanvas.Hide();
        H.Frames(120);
        Assert.Equal(start, fuelbar.health);
    }

    [Theory]
    [InlineData(1.0f, true)]       // a fill of exactly 0.01 in single precision lies just under the double 0.01
    [InlineData(0.3f, true)]
    [InlineData(1.0051f, false)]
    public void A_tank_at_or_below_one_hundredth_opens_the_refuel_panel_and_holds_the_bus(float health, bool opensAtOnce)
    {
        fuelbar.health = health;
        H.Step();
        Assert.Equal(opensAtOnce, PanelShown);
        // Above the limit the frame burns exactly one drain (1.0051 gives a fill of 0.010051); at
        // or below it the fuel must stay untouched.
        if (!opensAtOnce) { Assert.Equal(health - fuelbar.DrainPerFrame, fuelbar.health); return; }
        Assert.Equal(health, fuelbar.health);
        Assert.True(_d.Body.kinematic);
        Assert.False(_d.Shown("KovCanvas"));
        Assert.False(_d.Shown("ui/FuelBtn"));
    }

    [Fact]
    public void Closing_the_panel_while_still_empty_reopens_it_on_the_next_frame_and_a_small_fill_lets_the_bus_go()
    {
        EmptyTheTank();
        // Closing releases the bus at once, but the tank still holds 0.5, so the next frame opens
        // the panel and holds the bus again.
        _d.Controller.FuelPanelClose();
        Assert.False(PanelShown);
        Assert.False(_d.Body.kinematic);
        H.Step();
        Assert.True(PanelShown);
        Assert.True(_d.Body.kinematic);

        H.Press("Fuelpanel/Fuel100");
        Assert.Equal(0.5f + Refuel.SmallAdds, fuelbar.health, 3);
        H.Press("Fuelpanel/Close");
        H.Frames(30);
        Assert.False(PanelShown);
        Assert.False(_d.Body.kinematic);
        Assert.True(_d.Shown("KovCanvas"));
        Assert.True(fuelbar.health < 0.5f + Refuel.SmallAdds, "draining goes on from the new level");
    }

    /// <summary>
    /// The small purchase adds 25 and the medium one 50, but from 70 and from 45 upwards they fill
    /// the tank: 69.9 becomes 94.9, while 70 becomes 100 rather than 95. The last three rows are
    /// one coin short of the price and must leave everything as it was.
    /// </summary>
    public static TheoryData<int, float, string, int, float, string> Purchases() => new()
    {
        // balance, fuel, purchase -> balance, fuel, refill mark
        { 100, 70f, nameof(Gameplay.Fuel100), 0, 100f, "full" },
        { 100, 69.9f, nameof(Gameplay.Fuel100), 0, 94.9f, "quarter" },
        { 300, 45f, nameof(Gameplay.Fuel300), 0, 100f, "full" },
        { 300, 44.9f, nameof(Gameplay.Fuel300), 0, 94.9f, "half" },
        { 800, 100f, nameof(Gameplay.Fuel500), 300, 100f, "full" },
        { 520, 3f, nameof(Gameplay.Fuel500), 20, 100f, "full" },
        { 99, 10f, nameof(Gameplay.Fuel100), 99, 10f, "" },
        { 299, 10f, nameof(Gameplay.Fuel300), 299, 10f, "" },
        { 499, 10f, nameof(Gameplay.Fuel500), 499, 10f, "" },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_takes_its_price_only_when_the_wallet_holds_it_and_fills_by_the_thresholds(int balance, float fuel, string purchase, int balanceAfter, float fuelAfter, string mark)
    {
        H.Prefs.WriteInt("coins", balance);
        fuelbar.health = fuel;
        // Calls the operation directly with no frame after it, so neither draining nor the gauge's
        // sweep can change the fuel or clear the mark before the checks.
        typeof(Gameplay).GetMethod(purchase)!.Invoke(_d.Controller, null);
        Assert.Equal(balanceAfter, _d.Coins);
        Assert.Equal(fuelAfter, fuelbar.health, 4);
        Assert.Equal(mark == "full", Gameplay.full);
        Assert.Equal(mark == "half", Gameplay.half);
        Assert.Equal(mark == "quarter", Gameplay.quarter);
        Assert.False(PanelShown, "a purchase neither opens nor closes the panel");
    }

    [Fact]
    public void The_panel_greys_out_what_the_wallet_cannot_pay_for()
    {
        EmptyTheTank();
        H.Prefs.WriteInt("coins", 300);
        // The buttons follow the written balance only after a frame; 300 is exactly enough for the
        // medium purchase.
        H.Step();
        Assert.True(H.Get<Button>("Fuelpanel/Fuel100").interactable);
        Assert.True(H.Get<Button>("Fuelpanel/Fuel300").interactable);
        Assert.False(H.Get<Button>("Fuelpanel/Fuel500").interactable);
        Assert.False(_d.Shown("Fuelpanel/NoCoins"));
        H.Press("Fuelpanel/Fuel300");
        Assert.Equal(0, _d.Coins);
        H.Step();
        Assert.False(H.Get<Button>("Fuelpanel/Fuel100").interactable);
        Assert.True(_d.Shown("Fuelpanel/NoCoins"));
    }

    [Fact]
    public void After_the_medium_purchase_from_empty_the_refill_gauge_sweeps_to_the_half_mark_only()
    {
        EmptyTheTank();
        float from = RefillGauge.fill;
        Assert.Equal(0.005f, from, 4);
        H.Press("Fuelpanel/Fuel300");
        Assert.Equal(0.5f + Refuel.MediumAdds, fuelbar.health, 3);
        var seen = new List<float>();
        // From 0.005 the gauge needs about 50 frames of 0.01 to reach 0.5, so 80 frames leave room
        // to see it stop and the flag cleared.
        for (int i = 0; i < 80; i++) { H.Step(); seen.Add(RefillGauge.fill); }
        Assert.False(Gameplay.half);
        // Climbs a hundredth per frame and stops at the mark, though the tank holds a little more.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.Second - p.First, -1e-5f, dummyfuelbar.Step + 1e-5f));
        Assert.InRange(seen[^1], 0.5f, 0.5f + dummyfuelbar.Step + 1e-4f);
        Assert.True(seen.Count(f => f < 0.5f) > 40, "the sweep is seen, frame by frame");
    }

    [Fact]
    public void Buying_a_little_with_the_fuel_button_at_sixty_shows_no_sweep()
    {
        fuelbar.health = 60f;
        H.Step();
        _d.Controller.FuelPanelActive();
        H.Step();
        Assert.True(PanelShown);
        Assert.Equal(0.6f, RefillGauge.fill, 2);
        // Puts back what the frames above burned, so that 60 + 25 gives 85; 60 is below 70, so the
        // purchase does not fill the tank.
        fuelbar.health = 60f;
        _d.Controller.Fuel100();
        Assert.Equal(85f, fuelbar.health, 3);
        H.Step();
        Assert.False(Gameplay.quarter);
        Assert.Equal(0.6f, RefillGauge.fill, 2);
    }

    [Fact]
    public void Opening_the_panel_is_guarded_a_failing_step_is_logged_and_skips_the_rest()
    {
        // Shown first, so that the check below proves this call hid it before bus number 9 made it
        // fail.
        _d.Controller.FuelBtn.Show();
        MainMenu.carNumberGameplay = 9;
        _d.Controller.FuelPanelActive();
        Assert.False(_d.Controller.FuelBtn.active, "done before the failing step");
        Assert.False(PanelShown);
        Assert.Contains(H.Log.Errors, e => e.Text.StartsWith("Gameplay.FuelPanelActive") && e.Text.Contains("no bus 9"));
    }

    [Fact]
    public void Leaving_the_city_leaves_no_city_controller_behind()
    {
        Assert.NotNull(Gameplay.Instance);
        _d.Controller.homeBtn();
        H.Step();
        Assert.Null(Gameplay.Instance);
    }

    [Fact]
    public void Without_a_city_controller_an_empty_gauge_logs_each_frame_and_burns_nothing()
    {
        Gameplay.Instance = null;
        fuelbar.health = 0.5f;
        H.Frames(3);
        Assert.Equal(0.5f, fuelbar.health);
        Assert.False(PanelShown);
        Assert.Contains(H.Log.Errors, e => e.Text.StartsWith("fuelbar:"));
    }

    [Fact]
    public void The_keys_buy_and_close_as_the_buttons_do()
    {
        EmptyTheTank();
        int coins = _d.Coins;
        // Esc does not close a panel that would only open again: it pauses instead, and resumes.
        Tap(Key.Escape);
        Assert.True(PanelShown);
        Assert.True(_d.Shown("PausePanel"));
        Tap(Key.Escape);
        Assert.False(_d.Shown("PausePanel"));
        Tap(Key.Digit2);
        Assert.Equal(coins - Refuel.MediumPrice, _d.Coins);
        // The tank now holds about 50.5, so the key that paused the game above closes the panel
        // this time.
        Tap(Key.Escape);
        Assert.False(PanelShown);
        Assert.False(_d.Body.kinematic);
    }

    /// <summary>
    /// Runs one frame with the key down and one with it up, so that a second tap of the same key is
    /// a new press.
    /// </summary>
    void Tap(Key k)
    {
        H.Input.SetKey(k, true);
        H.Step();
        H.Input.SetKey(k, false);
        H.Step();
    }
}
