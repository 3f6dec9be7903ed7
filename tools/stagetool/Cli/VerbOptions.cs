using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace DQ.MZ.StageTool.Cli;

/// <summary>The options and arguments several verbs share, with the messages the tool has always given.</summary>
internal static class VerbOptions
{
    /// <summary>A whole-number option in a range; the fallback when it is absent (none: the verb asks whether it was given).</summary>
    public static Option<long> WholeNumber(string name, long min, long max, long? fallback, string description)
    {
        var option = new Option<long>(name)
        {
            Description = description,
            HelpName = "N",
            CustomParser = result => Parse(result, name, min, max, fallback ?? 0),
        };
        if (fallback is long value) option.DefaultValueFactory = _ => value;
        return option;
    }

    /// <summary>The option's value, or <paramref name="absent"/> when it was not given.</summary>
    public static long ValueOr(this ParseResult result, Option<long> option, long absent) =>
        result.GetResult(option) == null ? absent : result.GetValue(option);

    /// <summary>The stage files a verb works through, at least one.</summary>
    public static Argument<string[]> StageFiles(string description) => new("stage.json")
    {
        Description = description,
        Arity = ArgumentArity.OneOrMore,
    };

    public static Option<bool> Flag(string name, string description) => new(name) { Description = description };

    public static Option<string> Path(string name, string helpName, string description, bool required) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Required = required,
    };

    private static long Parse(ArgumentResult result, string name, long min, long max, long fallback)
    {
        if (result.Tokens.Count == 0) return fallback;
        string text = result.Tokens[0].Value;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) || value < min || value > max)
        {
            result.AddError(name + " expects a whole number from " + min.ToString(CultureInfo.InvariantCulture) + " to " +
                            max.ToString(CultureInfo.InvariantCulture) + ", not '" + text + "'");
            return fallback;
        }
        return value;
    }
}
