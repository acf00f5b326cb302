/*
 * Checks that KeyMap.Pairs covers the game's keys, uses no keyboard key twice and holds a few
 * exact pairs.
 */
using Rudu.Engine;

namespace Rudu.Desktop.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_key_the_game_can_read_comes_from_the_keyboard()
    {
        var mapped = KeyMap.Pairs.Select(p => p.Key).ToHashSet();
        // Key.None is exempt; a member newly added to Key fails here until Pairs maps it.
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();
        Assert.Empty(missing);
        // and no keyboard key feeds two game keys
        Assert.Equal(KeyMap.Pairs.Length, KeyMap.Pairs.Select(p => p.Raylib).Distinct().Count());
    }

    /// <summary>
    /// Pins range ends, since a run shifted by one key could still pass the coverage and uniqueness
    /// checks.
    /// </summary>
    [Theory]
    [InlineData(Key.A, Raylib_cs.KeyboardKey.A)]
    [InlineData(Key.Z, Raylib_cs.KeyboardKey.Z)]
    [InlineData(Key.Digit0, Raylib_cs.KeyboardKey.Zero)]
    [InlineData(Key.Digit9, Raylib_cs.KeyboardKey.Nine)]
    [InlineData(Key.F12, Raylib_cs.KeyboardKey.F12)]
    [InlineData(Key.Enter, Raylib_cs.KeyboardKey.KpEnter)]
    public void Ranges_line_up(Key key, Raylib_cs.KeyboardKey raylib) =>
        Assert.Contains((key, raylib), KeyMap.Pairs);
}
