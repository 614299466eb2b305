/*
 * Checks the tables in KeyMap that tie window keys and pad buttons to the engine's, and the
 * functions that turn raw stick and trigger readings into engine values. The table tests walk the
 * engine's enums, so a new key or button without a mapping fails here.
 */
using Coachline.Desktop.App;
using Coachline.Engine;
using Xunit;
using RlKey = Raylib_cs.KeyboardKey;

namespace Coachline.Tests.Desktop;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_is_fed_by_the_keyboard_and_no_window_key_feeds_two()
    {
        var mapped = KeyMap.Keys.Select(k => k.key).ToList();
        foreach (var k in Enum.GetValues<Key>().Where(k => k != Key.None))
            Assert.Single(mapped, m => m == k);
        // An engine key may have several sources, as Enter and the digits do with the keypad, but
        // one source listed twice would press two keys at once.
        var sources = KeyMap.Keys.SelectMany(k => k.from).ToList();
        Assert.Equal(sources.Count, sources.Distinct().Count());
        Assert.DoesNotContain(RlKey.Null, sources);
    }

    [Theory]
    [InlineData(Key.A, RlKey.A)]
    [InlineData(Key.Z, RlKey.Z)]
    [InlineData(Key.Digit0, RlKey.Zero)]
    [InlineData(Key.Digit9, RlKey.Nine)]
    [InlineData(Key.Digit5, RlKey.Kp5)]
    [InlineData(Key.F12, RlKey.F12)]
    [InlineData(Key.Enter, RlKey.KpEnter)]
    [InlineData(Key.Up, RlKey.Up)]
    [InlineData(Key.Space, RlKey.Space)]
    public void Keys_reach_the_engine_key_of_the_same_meaning(Key engine, RlKey window)
    {
        Assert.Contains(window, KeyMap.Keys.Single(k => k.key == engine).from);
    }

    [Fact]
    public void Every_pad_button_is_mapped_once()
    {
        // Comparing sorted lists catches a missing button and a repeated one alike.
        Assert.Equal(Enum.GetValues<GamepadButton>().OrderBy(b => b), KeyMap.PadButtons.Select(p => p.button).OrderBy(b => b));
        Assert.Equal(KeyMap.PadButtons.Count, KeyMap.PadButtons.Select(p => p.from).Distinct().Count());
    }

    /// <summary>
    /// Travel is rescaled past the dead zone, not just cut off. The row for 0.56 fits a zone of
    /// 0.12: (0.56 - 0.12) / (1 - 0.12) = 0.5. NaN reads as centred.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.56f, 0.5f)]
    [InlineData(float.NaN, 0f)]
    public void Sticks_have_a_dead_zone_and_still_reach_full_travel(float raw, float expected)
    {
        Assert.Equal(expected, KeyMap.Stick(raw), 3);
    }

    /// <summary>
    /// Raw travel runs from -1 to 1 and maps to (raw + 1) / 2, so 0 is half pressed. A reading of 3
    /// would give 2 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Triggers_read_zero_when_released(float raw, float expected)
    {
        Assert.Equal(expected, KeyMap.Trigger(raw), 3);
    }
}
