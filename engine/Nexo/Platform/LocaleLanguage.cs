namespace Nexo.Platform;

/// <summary>Reads a POSIX locale or a culture name ("zh_TW.UTF-8", "pt_BR", "zh-Hant-HK") as a <see cref="DeviceLanguage"/>.</summary>
internal static class LocaleLanguage
{
    public static DeviceLanguage Parse(string? locale)
    {
        string name = FirstEntry(locale);
        int modifier = name.IndexOf('@');
        if (modifier >= 0) name = name[..modifier];
        int encoding = name.IndexOf('.');
        if (encoding >= 0) name = name[..encoding];
        name = name.Trim();
        if (name.Length == 0 || name.Equals("C", StringComparison.OrdinalIgnoreCase) ||
            name.Equals("POSIX", StringComparison.OrdinalIgnoreCase))
        {
            return DeviceLanguage.English;
        }

        string[] parts = name.Split('_', '-');
        string language = parts[0].ToLowerInvariant();
        return language switch
        {
            "en" => DeviceLanguage.English,
            "ja" => DeviceLanguage.Japanese,
            "zh" => ParseChinese(parts),
            "fr" => DeviceLanguage.French,
            "it" => DeviceLanguage.Italian,
            "de" => DeviceLanguage.German,
            "ko" => DeviceLanguage.Korean,
            "pt" => DeviceLanguage.Portuguese,
            "ru" => DeviceLanguage.Russian,
            "es" => DeviceLanguage.Spanish,
            "hi" => DeviceLanguage.Hindi,
            "pl" => DeviceLanguage.Polish,
            "nl" => DeviceLanguage.Dutch,
            "lv" => DeviceLanguage.Latvian,
            _ => DeviceLanguage.Other,
        };
    }

    /// <summary>Whether the value names a locale at all (a colon list of empty entries does not).</summary>
    public static bool IsSet(string? value) => FirstEntry(value).Length > 0;

    // LANGUAGE holds a priority list such as "fr:en"; the first entry is the one the user wants.
    private static string FirstEntry(string? value)
    {
        if (string.IsNullOrEmpty(value)) return string.Empty;
        foreach (string entry in value.Split(':'))
        {
            if (entry.Trim().Length > 0) return entry.Trim();
        }
        return string.Empty;
    }

    // A script subtag decides over a region: "zh_Hans_HK" is simplified.
    private static DeviceLanguage ParseChinese(string[] parts)
    {
        DeviceLanguage byRegion = DeviceLanguage.Chinese;
        for (int i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToLowerInvariant())
            {
                case "hant":
                    return DeviceLanguage.ChineseTraditional;
                case "hans":
                    return DeviceLanguage.ChineseSimplified;
                case "tw" or "hk" or "mo":
                    byRegion = DeviceLanguage.ChineseTraditional;
                    break;
                case "cn" or "sg":
                    byRegion = DeviceLanguage.ChineseSimplified;
                    break;
            }
        }
        return byRegion;
    }
}
