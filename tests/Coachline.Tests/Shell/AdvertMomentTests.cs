/*
 * Walks a table of advert moments, each row holding the steps that lead up to the moment, the step
 * that sets it off and the calls expected. The theory builds a host for the row, runs Before,
 * notes how long the advert log is, runs During and compares only what was added since. FirstRun
 * decides whether the host starts with the consent already saved. Rows for menu operations are
 * made by Menu, which brings the host into the menu first and then calls the operation on the
 * MainMenu object directly.
 */
using Coachline.Engine;
using Xunit;

namespace Coachline.Tests.Shell;

/// <summary>
/// Every advert moment of the menus and the start-up screens, walked as a table: the calls each
/// moment makes, exactly and in order, between the point just before it and the point just after.
/// </summary>
public class AdvertMomentTests
{
    /// <summary>A moment: on a first run or a later one, how to reach the point just before it, how to make it happen, and the calls expected.</summary>
    public sealed record Moment(string Name, bool FirstRun, Action<TestHost> Before, Action<TestHost> During, string[] Calls)
    {
        /// <summary>
        /// The test runner shows this text for the row, so a failing case is known by its moment.
        /// </summary>
        public override string ToString() => Name;
    }

    static TestHost Host(bool firstRun)
    {
        var prefs = new MemoryPreferenceStore();
        // The consent has to be in the store before screen 1 loads. With it there the move
        // sequence starts by itself; without it the screen waits for Accept.
        if (!firstRun) prefs.WriteInt("permission", 1);
        return new TestHost(prefs);
    }

    /// <summary>
    /// Timed rows bracket their moment: 2.95 s before and 0.1 s during straddle the advert at 3 s,
    /// and 0.25 s and 0.1 s the one at 0.3 s. The silent row ends at 3.1 + 5.85 = 8.95 s, just
    /// short of the menu at 9 s, whose own start calls would otherwise be counted.
    /// </summary>
    public static readonly Moment[] Table =
    [
        new("consent screen, start of the move sequence (accept pressed)", true,
            h => h.Load(1),
            h => h.Press("Canvas/policypannel/Accept"),
            ["HideTopBanner", "ShowBottomLeftBanner"]),
        new("consent screen, start of the move sequence (accepted before)", false,
            _ => { },
            h => h.Load(1),
            ["HideTopBanner", "ShowBottomLeftBanner"]),
        new("consent screen, 3 s later", false,
            h => { h.Load(1); h.Seconds(2.95); },
            h => h.Seconds(0.1),
            ["ShowInterstitial"]),
        new("consent screen, the 6 s to the menu", false,
            h => { h.Load(1); h.Seconds(3.1); },
            h => h.Seconds(5.85),
            []),
        new("menu start", false,
            _ => { },
            h => h.Load(2),
            ["HideBottomLeftBanner", "HideBottomRightBanner", "ShowTopBanner"]),
        Menu("menu, the city mode's load sequence starts", m => m.dAYdRIVE(), "ShowBottomLeftBanner", "HideTopRightBanner"),
        Menu("menu, the night mode's load sequence starts", m => m.NightdRIVE(), "ShowBottomLeftBanner", "HideTopRightBanner"),
        Menu("menu, the off-road mode's load sequence starts", m => m.OffroadModeNew(), "ShowBottomLeftBanner", "HideTopRightBanner"),
        Menu("menu, \"play\"", m => m.MenuSelection("play"), "ShowBottomLeftBanner", "HideTopRightBanner"),
        Menu("menu, Settingad", m => m.Settingad(), "ShowBottomLeftBanner", "HideTopBanner"),
        Menu("menu, rectanglead", m => m.rectanglead(), "ShowBottomLeftBanner", "HideTopBanner"),
        Menu("menu, Settingadhide", m => m.Settingadhide(), "ShowTopBanner", "HideBottomLeftBanner"),
        Menu("menu, Exitad", m => m.Exitad(), "HideTopBanner"),
        Menu("menu, hiderectanglead", m => m.hiderectanglead(), "HideBottomLeftBanner"),
        Menu("menu, insAdds", m => m.insAdds(), "ShowBottomLeftBanner", "HideTopRightBanner", "ShowInterstitial"),
        Menu("menu, ModeAd", m => m.ModeAd(), "ShowBottomLeftBanner", "HideTopRightBanner"),
        Menu("menu, GargeIds", m => m.GargeIds(), "HideTopBanner", "HideAllBanners", "ShowInterstitial"),
        Menu("menu, GargeIdsBAck", m => m.GargeIdsBAck(), "ShowInterstitial"),
        new("menu, SettingLoadin: nothing at the call", false,
            InTheMenu,
            h => h.Get<MainMenu>("/MainMenu").SettingLoadin(),
            []),
        new("menu, SettingLoadin: the advert 0.3 s later", false,
            h => { InTheMenu(h); h.Get<MainMenu>("/MainMenu").SettingLoadin(); h.Seconds(0.25); },
            h => h.Seconds(0.1),
            ["ShowInterstitial"]),
    ];

    /// <summary>
    /// Loading the menu makes banner calls of its own. Running this as the Before step puts them
    /// ahead of the count, so they stay out of the row's result.
    /// </summary>
    static void InTheMenu(TestHost h)
    {
        h.Load(2);
        h.Seconds(3);
    }

    /// <summary>A moment of the menu: one of its operations, called as its control calls it.</summary>
    static Moment Menu(string name, Action<MainMenu> operation, params string[] calls) =>
        new(name, false, InTheMenu, h => { operation(h.Get<MainMenu>("/MainMenu")); }, calls);

    public static IEnumerable<object[]> Moments => Table.Select(m => new object[] { m });

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_moment_makes_exactly_its_calls_in_order(Moment m)
    {
        var h = Host(m.FirstRun);
        m.Before(h);
        int before = h.AdCalls.Count;
        m.During(h);
        // A row with an empty list is a real check too: it fails if a single call is added.
        Assert.Equal(m.Calls, h.AdCalls.Skip(before).ToArray());
        Assert.Equal(0, h.ErrorCount);
    }
}
