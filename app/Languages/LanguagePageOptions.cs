namespace DQ.MZ.App.Languages;

/// <summary>The language page's part of the command line: <c>--languages</c> shows it instead of the showcase.</summary>
internal static class LanguagePageOptions
{
    public const string Flag = "--languages";

    /// <summary>Whether <paramref name="args"/> asks for the page; <paramref name="rest"/> keeps the other arguments in order.</summary>
    public static bool Extract(string[] args, out string[] rest)
    {
        rest = args.Where(a => a != Flag).ToArray();
        return rest.Length != args.Length;
    }
}
