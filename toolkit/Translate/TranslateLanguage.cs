namespace DQ_Tool.Translate;

/// <summary>The display languages; the integer is also the language identifier kept in the save file.</summary>
public enum TranslateLanguage
{
    English = 0,
    Japanese = 1,
    ChineseSimplified = 2,
    ChineseTraditional = 3,
    French = 4,
    Italian = 5,
    German = 6,
    Korean = 7,
    Portuguese = 8,
    Russian = 9,
    Spanish = 10,
    Hindi = 11,
}
