namespace Fuzz;

/// <summary>An invariant of a format broke (for saves: readable progress was lost); not a crash of the reader itself.</summary>
public sealed class FuzzFailure(string message) : Exception(message);
