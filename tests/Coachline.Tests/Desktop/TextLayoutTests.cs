/*
 * Checks how TextLayout.Lines cuts text at line breaks, at spaces and inside overlong words. The
 * measuring function is an argument, so Mono replaces a real font and makes the sums exact: a
 * width of 100 holds ten characters.
 */
using Coachline.Desktop.Ui;
using Xunit;

namespace Coachline.Tests.Desktop;

public class TextLayoutTests
{
    /// <summary>Every character 10 pixels wide.</summary>
    static float Mono(string s) => s.Length * 10;

    /// <summary>
    /// "the bus leaves" would measure 140, so the first line ends at "the bus". The tail of a split
    /// word shares its line with what follows: "klm now" is 70 wide.
    /// </summary>
    [Theory]
    [InlineData("Level 1", 100, true, new[] { "Level 1" })]
    [InlineData("the bus leaves at six", 100, true, new[] { "the bus", "leaves at", "six" })]
    [InlineData("the bus leaves at six", 100, false, new[] { "the bus leaves at six" })]
    [InlineData("Coins\n500", 100, true, new[] { "Coins", "500" })]
    [InlineData("a\r\n\r\nb", 100, true, new[] { "a", "", "b" })]
    [InlineData("", 100, true, new[] { "" })]
    [InlineData("abcdefghijklmnopqrstuvwxy", 100, true, new[] { "abcdefghij", "klmnopqrst", "uvwxy" })]
    [InlineData("go abcdefghijklm now", 100, true, new[] { "go", "abcdefghij", "klm now" })]
    public void Lines_break_at_spaces_and_split_words_longer_than_the_width(string text, float width, bool wrap, string[] lines)
    {
        Assert.Equal(lines, TextLayout.Lines(text, width, wrap, Mono));
    }

    [Fact]
    public void A_width_too_narrow_for_one_character_still_makes_progress()
    {
        // Not even one character fits in 3 pixels, so each line must take one anyway or the text
        // would never be used up.
        var lines = TextLayout.Lines("abc", 3, true, Mono);
        Assert.Equal(["a", "b", "c"], lines);
    }

    [Fact]
    public void No_wrapped_line_is_wider_than_the_box_unless_it_is_one_character()
    {
        var text = "Fuel is low. Drive to the station at the next junction and refuel before the tank runs dry, or the level ends.";
        foreach (var width in new[] { 35f, 80f, 120f, 333f })
            foreach (var line in TextLayout.Lines(text, width, true, Mono))
                Assert.True(Mono(line) <= width || line.Length == 1, $"\"{line}\" at {width}");
    }
}
