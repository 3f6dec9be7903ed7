/*
 * Holds the fixed strings that ShowcaseUiBuilder places on the canvas, together with the format
 * strings whose {0} is filled in before the text is shown.
 */
namespace DQ.MZ.App.Showcase;

/// <summary>The showcase's words: the game's name and tagline in each of its twelve languages.</summary>
internal static class ShowcaseTexts
{
    /// <summary>
    /// Order fixes the row: entry i takes name slot i and line slot i of the language panel. The
    /// second value is the font given to both labels, so it has to cover the entry's script.
    /// Another entry needs room for one more row and a new count in LanguagesHeader.
    /// </summary>
    public static readonly IReadOnlyList<LanguageSample> Languages =
    [
        new("English", "Noto Sans", "Lumaze — guide the light to every goal"),
        new("日本語", "Noto Sans CJK JP", "ルメイズ — 光をすべてのゴールへ導こう"),
        new("简体中文", "Noto Sans CJK SC", "光之迷宫 — 引导光芒抵达每一个终点"),
        new("繁體中文", "Noto Sans CJK TC", "光之迷宮 — 引導光芒抵達每一個終點"),
        new("Français", "Noto Sans", "Lumaze — guidez la lumière jusqu’à chaque but"),
        new("Italiano", "Noto Sans", "Lumaze — guida la luce fino a ogni traguardo"),
        new("Deutsch", "Noto Sans", "Lumaze — führe das Licht zu jedem Ziel"),
        new("한국어", "Noto Sans CJK KR", "루메이즈 — 빛을 모든 목표로 이끌어 보세요"),
        new("Português", "Noto Sans", "Lumaze — leve a luz até cada objetivo"),
        new("Русский", "Noto Sans", "Люмейз — проведите свет к каждой цели"),
        new("Español", "Noto Sans", "Lumaze — guía la luz hasta cada meta"),
        new("हिन्दी", "Noto Sans Devanagari", "ल्यूमेज़ — रोशनी को हर लक्ष्य तक पहुँचाएँ"),
    ];

    public const string LanguagesHeader = "One puzzle, twelve languages";
    public const string ControlsHeader = "Controls";
    public const string StagesHeader = "Stages";
    public const string Launch = "LAUNCH";
    /// <summary>
    /// Filled through string.Format with the invariant culture; the controls panel starts it at 0,
    /// which reads "Launches: 0".
    /// </summary>
    public const string LaunchCount = "Launches: {0}";
    public const string Bloom = "Bloom";
    public const string GlowIntensity = "Glow intensity";
    public const string NamePlaceholder = "Your name…";
    public const string Greeting = "Welcome, {0}!";
    public const string StagePicked = "Stage {0} selected";
    public const string StageHint = "Scroll, then pick a stage";
    public const string KitHeader = "Widget kit";
    public const string KitHelp = "Tab, Shift+Tab and the arrows move the gold focus ring; Enter or Space press.";
    public const string ToastButton = "Show a toast";
    public const string ToastText = "A toast: it fades out by itself";
    public const string Music = "Music";
    public const string Effects = "Sound effects";
    public const string Vibration = "Glow trails";
    /// <summary>
    /// Added to the ball colour drop-down in this order, so a name's position here is its option's
    /// position in the list.
    /// </summary>
    public static readonly string[] BallColours = ["Red light", "Yellow light", "Green light", "Blue light", "Purple light", "White light"];
}
