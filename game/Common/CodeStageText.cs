namespace DQ.MZ.Common;

/// <summary>How a stage played from a share code is named on the play screen and the result.</summary>
public static class CodeStageText
{
    /// <summary>The heading in the current language.</summary>
    public static string Title() => LabelText.Find("Code_StageTitle")?.Text ?? "";

    /// <summary>A code cut to its head and tail, enough to tell two codes apart at a glance.</summary>
    public static string Short(string code) => code.Length > 18 ? code[..10] + "…" + code[^6..] : code;
}
