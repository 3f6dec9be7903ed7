/*
 * Keeps sound names as constants whose text equals their identifiers; the compiler catches a
 * misspelt identifier but not text that differs from the audio manager's list, so a changed value
 * has to be changed there too.
 */
namespace DQ.MZ.Common;

/// <summary>The names of the game's music and sound effects in the audio manager's list.</summary>
public static class PXAudioManagerKeyWord
{
    public const string MainTheme = "MainTheme";
    public const string GameBGM1 = "GameBGM1";
    public const string GameBGM2 = "GameBGM2";
    public const string GameBGM3 = "GameBGM3";
    public const string Select1 = "Select1";
    public const string Select2 = "Select2";
    public const string Cancel1 = "Cancel1";
    public const string Cancel2 = "Cancel2";
    public const string TraceStart = "TraceStart";
    public const string Result1 = "Result1";
    public const string Result2 = "Result2";
    public const string ReachGoal = "ReachGoal";
    public const string SpecialPerformance = "SpecialPerformance";
}
