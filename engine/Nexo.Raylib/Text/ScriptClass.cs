namespace Nexo.Raylib.Text;

/// <summary>
/// The writing systems text is split by before shaping. Common and Inherited characters
/// (spaces, digits, punctuation, combining marks) join the run they stand in.
/// </summary>
public enum ScriptClass
{
    Common,
    Inherited,
    Latin,
    Greek,
    Cyrillic,
    Armenian,
    Hebrew,
    Arabic,
    Devanagari,
    Bengali,
    Thai,
    Hangul,

    /// <summary>Han, kana and CJK punctuation: Japanese mixes them in one line, so they shape together.</summary>
    Cjk,
    Other,
}
