namespace DQ.MZ.Editing;

/// <summary>A question the editor waits on: its text and its answers, the first being the default.</summary>
public sealed record EditorQuestion(string Text, IReadOnlyList<string> Answers, Action<int> OnAnswer);
