/*
 * Checks the key table in both directions: from a game key to its raylib key and back, and from a
 * queued raylib key to its slot in KeyMap.All. The first test walks the whole Key enum, so a newly
 * added key without a mapping fails there; the others pin chosen pairs and the keys that have no
 * partner.
 */
using Nexo.Input;
using Nexo.Raylib.Devices;
using Raylib_cs;

namespace Nexo.Raylib.Tests.Devices;

public class KeyMapTests
{
    [Fact]
    public void Every_game_key_has_its_own_raylib_key_and_maps_back()
    {
        var seen = new HashSet<KeyboardKey>();
        foreach (Key key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            KeyboardKey rl = KeyMap.ToRaylib(key);
            Assert.NotEqual(KeyboardKey.Null, rl);
            // Add returns false for a raylib key already taken; two game keys sharing one could
            // not both map back.
            Assert.True(seen.Add(rl), key + " shares " + rl + " with another key");
            Assert.Equal(key, KeyMap.FromRaylib(rl));
        }
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F11, KeyboardKey.F11)]
    [InlineData(Key.Enter, KeyboardKey.Enter)]
    [InlineData(Key.Backspace, KeyboardKey.Backspace)]
    [InlineData(Key.Left, KeyboardKey.Left)]
    [InlineData(Key.Grave, KeyboardKey.Grave)]
    public void Keys_match_by_meaning_not_by_position_in_the_lists(Key key, KeyboardKey expected)
    {
        Assert.Equal(expected, KeyMap.ToRaylib(key));
    }

    [Fact]
    public void Keys_the_game_does_not_know_read_as_none()
    {
        Assert.Equal(Key.None, KeyMap.FromRaylib(KeyboardKey.CapsLock));
    }

    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Kp5, Key.None)]
    [InlineData(KeyboardKey.Null, Key.None)]
    public void A_queued_raylib_key_finds_the_slot_of_its_game_key(KeyboardKey raylib, Key expected)
    {
        int index = KeyMap.IndexOf(raylib);
        if (expected == Key.None) Assert.Equal(-1, index);
        else Assert.Equal(expected, KeyMap.All[index].Key);
    }
}
