/*
 * Exercises the routes that change the coin balance, with balances at or near the largest int. A
 * test builds a TestHost, writes the "coins" preference, runs an operation and reads the same
 * preference back, so the stored value carries the result. The two theories call Wallet directly,
 * while the facts reach it through a city load, a drop-off and two pickup components. The host has
 * to exist before the balance is written.
 */
using Xunit;

namespace Coachline.Tests.Levels;

/// <summary>The coin balance saturates at the top instead of wrapping, through every operation that adds coins.</summary>
public class WalletTests
{
    const int Top = int.MaxValue;

    [Theory]
    [InlineData(0, 5000, 5000)]
    [InlineData(2147480000, 5000, Top)]          // would wrap to −2147482296
    [InlineData(Top, 1, Top)]
    [InlineData(Top - 1, 1, Top)]
    [InlineData(-100, 5000, 4900)]               // a hand-edited balance is used as it stands
    [InlineData(0, 5_000_000_000L, Top)]
    public void Adding_saturates_at_the_largest_32_bit_balance(int start, long add, int expected)
    {
        var host = new TestHost();
        host.Prefs.WriteInt("coins", start);
        // For example, 2147480000 + 5000 is 2147485000, which is 1353 past the int limit, so the
        // stored balance stops at Top.
        Wallet.Add(add);
        Assert.Equal(expected, host.Prefs.ReadInt("coins"));
    }

    [Theory]
    [InlineData(500, 500, true, 0)]
    [InlineData(499, 500, false, 499)]
    [InlineData(Top, 500, true, Top - 500)]
    [InlineData(-5, 0, false, -5)]               // a negative balance holds nothing to spend, not even a free step
    public void Spending_takes_the_price_only_when_the_wallet_holds_it(int start, int price, bool taken, int expected)
    {
        var host = new TestHost();
        host.Prefs.WriteInt("coins", start);
        Assert.Equal(taken, Wallet.TrySpend(price));
        Assert.Equal(expected, host.Prefs.ReadInt("coins"));
    }

    [Fact]
    public void The_city_start_bonus_saturates()
    {
        var host = new TestHost();
        // This leaves room for 3647 coins, so the test passes only if the city's bonus is at least
        // that large.
        host.Prefs.WriteInt("coins", 2147480000);
        host.Load(Coachline.Scenes.SceneCatalog.City);
        Assert.Equal(Top, host.Prefs.ReadInt("coins"));
    }

    [Fact]
    public void The_drop_off_reward_saturates()
    {
        var host = new TestHost();
        MainMenu.carNumberGameplay = 1;
        var city = new CityFixture(host).Load();
        city.StartLevel1();
        city.ParkAndOpenDoor();
        foreach (var w in city.Walkers) city.Meet(w);
        host.Step();
        // Written after the walkers are met, so just the coins added on entering the completion
        // point count against the 10 left.
        host.Prefs.WriteInt("coins", Top - 10);
        city.Enter(city.Complete);
        Assert.Equal(Top, host.Prefs.ReadInt("coins"));
    }

    [Fact]
    public void Both_pickup_rewards_saturate()
    {
        var host = new TestHost();
        new CityFixture(host).Load();
        host.Prefs.WriteInt("coins", Top - 100);
        new Coachline.Engine.SceneObject("Reward").Add<CheckpointsNew>().coins();
        Assert.Equal(Top, host.Prefs.ReadInt("coins"));

        // The first pickup left the balance at Top. Without this reset the last balance check
        // would pass even if nothing were added.
        host.Prefs.WriteInt("coins", Top - 100);
        Checkpoints.count = Top;                  // the counter plus 150 would itself wrap
        var old = new Coachline.Engine.SceneObject("OldReward").Add<Checkpoints>();
        old.earncoin = new Coachline.Engine.SceneObject("Earned").Add<Coachline.Engine.Text>();
        old.totalcoin = new Coachline.Engine.SceneObject("Total").Add<Coachline.Engine.Text>();
        old.coins();
        Assert.Equal(Top, host.Prefs.ReadInt("coins"));
        // The label shows 2147483647 + 150 uncapped, unlike the saved balance.
        Assert.Equal("2147483797", old.totalcoin.text);
    }
}
