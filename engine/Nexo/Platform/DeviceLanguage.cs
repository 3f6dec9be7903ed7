namespace Nexo.Platform;

/// <summary>The language the operating system is set to, as far as the game cares.</summary>
public enum DeviceLanguage
{
    Unknown = 0,
    English,
    Japanese,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    French,
    Italian,
    German,
    Korean,
    Portuguese,
    Russian,
    Spanish,
    Hindi,
    Polish,
    Dutch,
    Latvian,
    Other,
}
