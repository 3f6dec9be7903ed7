using DQ_Tool.Translate;
using DQ_Tool.UI;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Common;

/// <summary>
/// Writes translated text sets into labels for the menus. A key without a text set leaves the
/// label empty and is logged once per key, so a broken translation file never takes a screen down.
/// </summary>
public static class LabelText
{
    private static readonly HashSet<string> Reported = new();

    /// <summary>The text set of <paramref name="key"/> in the current language; none (logged once) when it is missing.</summary>
    public static TextSet? Find(string key)
    {
        TextSet? set = TranslateManager.CheckExistInstance() ? TranslateManager.GetInstance().GetTextSet(key) : null;
        if (set != null) return set;
        lock (Reported)
        {
            if (Reported.Add(key)) Log.Warning("text: there is no text set \"" + key + "\"; its labels stay empty.");
        }
        return null;
    }

    /// <summary>Applies the set of <paramref name="key"/> to <paramref name="label"/>; returns false (label emptied) when there is none.</summary>
    public static bool Apply(string key, Label? label)
    {
        if (label == null) return false;
        TextSet? set = Find(key);
        if (set == null)
        {
            label.Text = "";
            return false;
        }
        set.SetText(label);
        return true;
    }

    /// <summary>Applies the set of <paramref name="key"/> for its look, then writes <paramref name="text"/>.</summary>
    public static void ApplyWith(string key, Label? label, string text)
    {
        if (label == null) return;
        Apply(key, label);
        label.Text = text;
    }

    /// <summary>The text of <paramref name="key"/> filled with <paramref name="args"/>; empty when the set is missing or its format is broken.</summary>
    public static string Format(string key, params object?[] args)
    {
        TextSet? set = Find(key);
        if (set == null) return "";
        return SafeFormat(key, set.Text, args);
    }

    /// <summary>A format that a translator broke (a stray brace) gives its raw text, logged, rather than an exception.</summary>
    public static string SafeFormat(string key, string format, params object?[] args)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            Log.Warning("text: the text of \"" + key + "\" is not a valid format; it is shown as it is.");
            return format;
        }
    }

    /// <summary>Forgets which keys were reported (for a fresh run in tests).</summary>
    public static void ResetReports()
    {
        lock (Reported) Reported.Clear();
    }
}
