/*
 * Translates between the game's keys and raylib's through one table of pairs, built when the class
 * is initialised and not changed here afterwards. Lookups in either direction scan that table from
 * the start and return the first match. InputPoller sizes its per-key arrays by the table's
 * length, fills press counts at the positions IndexOf gives, then walks the table in the same
 * order, so a position must mean the same key throughout a run.
 */
using Nexo.Input;
using Raylib_cs;

namespace Nexo.Raylib.Devices;

/// <summary>Which raylib key stands for each of the game's keys.</summary>
public static class KeyMap
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Pairs = BuildPairs();

    /// <summary>Every mapped pair, in the order of the game's key list.</summary>
    public static IReadOnlyList<(Key Key, KeyboardKey Raylib)> All => Pairs;

    /// <summary>
    /// A key without a pair, such as Key.None, gives KeyboardKey.Null.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach ((Key k, KeyboardKey r) in Pairs)
        {
            if (k == key) return r;
        }
        return KeyboardKey.Null;
    }

    /// <summary>
    /// The position in <see cref="All"/> of the game key a raylib key stands for, or -1. The
    /// keypad's enter is the same key to the game as the main one.
    /// </summary>
    public static int IndexOf(KeyboardKey key)
    {
        // The table pairs Enter with the main key alone, so without this swap a keypad press would
        // give -1 and InputPoller would not count it.
        if (key == KeyboardKey.KpEnter) key = KeyboardKey.Enter;
        for (int i = 0; i < Pairs.Length; i++)
        {
            if (Pairs[i].Raylib == key) return i;
        }
        return -1;
    }

    /// <summary>
    /// Matches the table's entries exactly, without IndexOf's keypad swap; a raylib key that has no
    /// pair gives Key.None.
    /// </summary>
    public static Key FromRaylib(KeyboardKey key)
    {
        foreach ((Key k, KeyboardKey r) in Pairs)
        {
            if (r == key) return k;
        }
        return Key.None;
    }

    private static (Key, KeyboardKey)[] BuildPairs()
    {
        var list = new List<(Key, KeyboardKey)>();
        // These loops need both enums to number each run consecutively and in the same order: i =
        // 2 pairs Key.A + 2 with KeyboardKey.A + 2, which is C in raylib.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
        });
        return list.ToArray();
    }
}
