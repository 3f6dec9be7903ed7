namespace DQ.MZ.App.Showcase;

/// <summary>One line of the language panel: the language's own name, the font family it is set in, and the sample.</summary>
internal sealed record LanguageSample(string Name, string Family, string Line);
