namespace Nexo.Physics;

/// <summary>
/// The names of the 32 node layers, which the game fills at start, and helpers that turn
/// layers into the int masks ray casts and cameras take (bit n set = layer n included).
/// </summary>
public static class Layers
{
    public const int Count = 32;

    /// <summary>Every layer.</summary>
    public const int All = ~0;

    public const int None = 0;

    public const string DefaultName = "Default";

    private static readonly string?[] Names = CreateNames();

    /// <summary>Names layer <paramref name="index"/>; a name used by another layer moves here.</summary>
    public static void SetName(int index, string name)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, "A layer lies in 0..31.");
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A layer name must not be empty; use ClearName to free a layer.", nameof(name));
        lock (Names)
        {
            for (int i = 0; i < Count; i++)
            {
                if (i != index && Names[i] == name) Names[i] = null;
            }
            Names[index] = name;
        }
    }

    public static void ClearName(int index)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, "A layer lies in 0..31.");
        lock (Names) Names[index] = index == 0 ? DefaultName : null;
    }

    /// <summary>The layer's name, or null when it has none.</summary>
    public static string? NameOf(int index) => (uint)index < Count ? Names[index] : null;

    /// <summary>The index of the named layer, or -1 when no layer has that name.</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
        {
            if (Names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static int MaskOf(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int i = IndexOf(name);
            if (i < 0)
            {
                Log.Warning("Layer '" + name + "' has no index; it is left out of the mask.");
                continue;
            }
            mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>The mask holding only layer <paramref name="index"/>.</summary>
    public static int MaskOfIndex(int index)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, "A layer lies in 0..31.");
        return 1 << index;
    }

    /// <summary>Whether <paramref name="mask"/> includes layer <paramref name="index"/>.</summary>
    public static bool Contains(int mask, int index) => (uint)index < Count && (mask & (1 << index)) != 0;

    private static string?[] CreateNames()
    {
        var names = new string?[Count];
        names[0] = DefaultName;
        return names;
    }
}
