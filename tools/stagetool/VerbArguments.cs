/*
 * Splits a verb's raw arguments into option values, switches and files in one pass from left to
 * right. The caller names the options it knows in TryParse, and on success asks the returned
 * object through Has, Value and TryInt. Names keep their leading dashes throughout, and matching
 * is case-sensitive.
 */
using System.Globalization;

namespace DQ.MZ.StageTool;

/// <summary>
/// The arguments of the verbs that take values: "--name value" or "--name=value" for the options a verb
/// knows, "--flag" for its switches, everything else a file. "--" ends the options.
/// </summary>
internal sealed class VerbArguments
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);

    public List<string> Files { get; } = new();

    /// <summary>
    /// Stops at the first bad argument. parsed then holds just what came before it, so use it only
    /// when the result is true.
    /// </summary>
    public static bool TryParse(string[] args, IReadOnlyCollection<string> valueOptions, IReadOnlyCollection<string> flags,
        out VerbArguments parsed, out string error)
    {
        parsed = new VerbArguments();
        error = "";
        bool ended = false;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (!ended && arg == "--")
            {
                ended = true;
                continue;
            }
            // An argument with a single dash, such as -5, is a file too.
            if (ended || !arg.StartsWith("--", StringComparison.Ordinal))
            {
                parsed.Files.Add(arg);
                continue;
            }
            // Splits at the first equals sign: --name=a=b gives the name --name and the value a=b.
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            string name = eq < 0 ? arg : arg[..eq];
            // A switch takes no value, so --flag=1 falls through and is reported as an unknown
            // option.
            if (flags.Contains(name) && eq < 0)
            {
                parsed._flags.Add(name);
                continue;
            }
            if (!valueOptions.Contains(name))
            {
                error = "unknown option '" + arg + "'";
                return false;
            }
            // The separate form takes the next argument whatever it looks like, even one starting
            // with dashes, and moves i past it. As the last argument it has no value and fails
            // below.
            string? value = eq >= 0 ? arg[(eq + 1)..] : i + 1 < args.Length ? args[++i] : null;
            if (string.IsNullOrEmpty(value))
            {
                error = name + " needs a value";
                return false;
            }
            if (!parsed._values.TryAdd(name, value))
            {
                error = name + " given twice";
                return false;
            }
        }
        return true;
    }

    public bool Has(string flag) => _flags.Contains(flag);

    public string? Value(string name) => _values.GetValueOrDefault(name);

    /// <summary>An integer option in a range; the default when it is absent.</summary>
    public bool TryInt(string name, long min, long max, long fallback, out long value, out string error)
    {
        error = "";
        value = fallback;
        string? text = Value(name);
        if (text == null) return true;
        // Accepts a leading sign but no spaces or group separators: 12 and -3 parse, 1,000 does
        // not. On failure value no longer holds the fallback, which itself is not checked against
        // the range.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            error = name + " expects a whole number from " + min.ToString(CultureInfo.InvariantCulture) + " to " +
                    max.ToString(CultureInfo.InvariantCulture) + ", not '" + text + "'";
            return false;
        }
        return true;
    }
}
