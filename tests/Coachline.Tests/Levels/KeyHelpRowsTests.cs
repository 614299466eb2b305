/*
 * Opens each driving mode through its own driver and reads the driving column of its key help,
 * expecting the refuel and toll rows in the city and on the highway but not at night.
 */
using Coachline.Engine;
using Coachline.Tests.City;
using Coachline.Tests.Highway;
using Coachline.Tests.Night;
using Xunit;

namespace Coachline.Tests.Levels;

/// <summary>The key help names the pump's and the toll booth's keys in the modes that have them, and only there.</summary>
public class KeyHelpRowsTests
{
    public static TheoryData<string, bool> Modes => new() { { "city", true }, { "highway", true }, { "night", false } };

    [Theory, MemberData(nameof(Modes))]
    public void The_driving_column_lists_refuel_and_toll_keys_where_the_mode_has_them(string mode, bool roadServices)
    {
        TestHost host = mode switch
        {
            "city" => CityDriver.Open().Host,
            "highway" => HighwayDriver.Open().Host,
            _ => NightDriver.Open().Host,
        };
        // Inactive rows are included, so the panel need not be open.
        var rows = host.Find("KeyHelpPanel/Driving").GetAllInChildren<Text>(includeInactive: true).Select(t => t.text).ToList();
        // Proves the column has rows at all, so the night's missing ones cannot come from an empty
        // list.
        Assert.Contains("Accelerate", rows);
        Assert.Equal(roadServices, rows.Contains("Refuel, at a fuel station"));
        Assert.Equal(roadServices, rows.Contains("Pay, at a toll booth"));
    }
}
