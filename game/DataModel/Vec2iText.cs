using System.Globalization;
using Nexo;

namespace DQ.MZ.DataModel;

/// <summary>
/// "(x, y)" in the invariant culture. The debug texts and messages must read the same on every machine,
/// and a plain int-to-string picks up the user's minus sign (some cultures use U+2212).
/// </summary>
internal static class Vec2iText
{
    public static string Format(Vec2i v) =>
        "(" + v.x.ToString(CultureInfo.InvariantCulture) + ", " + v.y.ToString(CultureInfo.InvariantCulture) + ")";
}
