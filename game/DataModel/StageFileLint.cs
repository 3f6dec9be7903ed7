/*
 * Walks the JSON text of a stage or plate file against hand-kept tables of expected members and
 * gathers warnings in one list, building no record. Both entry points go through Check, which
 * drops a byte order mark and hands the root value to Walk. Walk recurses from object to object,
 * taking the member table from the Shape and lengthening the JSON path on the way down. Nothing
 * here looks at the record types themselves, so a field added to a record must also be added to
 * its table, or files that use it are warned about.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace DQ.MZ.DataModel;

/// <summary>
/// Finds what the reader lets through without a word: misspelt or unknown members, repeated
/// members (the last one wins), missing or null members (they read as defaults), and member names
/// that are not UTF-8. Each finding is one warning with its JSON path; the reading itself is not
/// changed, since stored files may rely on the defaults.
/// </summary>
internal static class StageFileLint
{
    /// <summary>
    /// Tells Walk which table applies to a value. Number marks a leaf: such a value is passed over
    /// without a look at what it holds.
    /// </summary>
    private enum Shape { Number, Vec2i, Unit, Plate, Transform, FixedPlate, Answer, Stage, PlateFile }

    /// <summary>
    /// For an array member, Shape is the shape of one element, not of the array.
    /// </summary>
    private readonly record struct Member(string Name, Shape Shape, bool IsArray = false);

    /// <summary>
    /// Names are compared exactly, so they must be spelt as in the files, "Anser" included. Table
    /// order decides the order of the "missing" warnings and which name a hint offers first.
    /// </summary>
    private static readonly Member[] StageMembers =
    [
        new("SeparateNum", Shape.Number), new("PlateSeparateNum", Shape.Number), new("RequiredKiren", Shape.Number),
        new("ShowHintNum", Shape.Number), new("FixedPlateInfos", Shape.FixedPlate, true),
        new("SourcePlateInfos", Shape.Plate, true), new("AnserPlateInfos", Shape.Answer, true),
    ];

    private static readonly Member[] PlateFileMembers = [new("PlateInfo", Shape.Plate), new("PlateSeparateNum", Shape.Number)];
    private static readonly Member[] PlateMembers = [new("UnitInfos", Shape.Unit, true)];
    private static readonly Member[] FixedPlateMembers = [new("FixedInfo", Shape.Transform), new("PlateInfo", Shape.Plate)];
    private static readonly Member[] AnswerMembers = [new("FixedInfo", Shape.Transform), new("AnserIndex", Shape.Number)];
    /// <summary>
    /// Number stands for whole and fractional numbers alike; Rotation is read as a float elsewhere.
    /// </summary>
    private static readonly Member[] TransformMembers = [new("Position", Shape.Vec2i), new("Rotation", Shape.Number)];
    private static readonly Member[] Vec2iMembers = [new("x", Shape.Number), new("y", Shape.Number)];

    private static readonly Member[] UnitMembers =
    [
        new("Position", Shape.Vec2i), new("Rotation", Shape.Number), new("PlateUnitType", Shape.Number),
        new("Attribute", Shape.Number), new("BoardType", Shape.Number),
    ];

    /// <summary>Warnings of a stage file's text; a text that does not parse gives none (the reader reports it).</summary>
    public static List<string> CheckStage(ReadOnlySpan<byte> utf8) => Check(utf8, Shape.Stage);

    /// <summary>Warnings of a plate file's text.</summary>
    public static List<string> CheckPlate(ReadOnlySpan<byte> utf8) => Check(utf8, Shape.PlateFile);

    private static List<string> Check(ReadOnlySpan<byte> utf8, Shape root)
    {
        var warnings = new List<string>();
        // Utf8JsonReader refuses a byte order mark as an invalid first byte. In UTF-8 the mark
        // takes three bytes, hence the 3.
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 64 });
        try
        {
            if (!reader.Read()) return warnings;
            // A root that is not an object yields no warnings, since Walk skips it whole.
            Walk(ref reader, root, "$", warnings);
        }
        catch (JsonException)
        {
            // Not JSON: the reader's own message says where, and the warnings so far stay.
        }
        catch (InvalidOperationException)
        {
        }
        return warnings;
    }

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last token of that
    /// value. The loops below rely on this: their next Read must land on the following member or
    /// element.
    /// </summary>
    private static void Walk(ref Utf8JsonReader reader, Shape shape, string path, List<string> warnings)
    {
        // A value of the wrong kind, such as a string where an object belongs, is passed over
        // without a warning; this walk judges member names, repeats, gaps and nulls.
        if (shape == Shape.Number || reader.TokenType != JsonTokenType.StartObject)
        {
            // Skip stays put on a scalar and moves to the closing token of an object or array, so
            // the reader ends on the value's last token either way.
            reader.Skip();
            return;
        }
        Member[] members = MembersOf(shape);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = NameOf(ref reader, path, warnings, out bool validName);
            // Moves from the name to its value; NameOf has to run first, while the name is still
            // the current token.
            reader.Read();
            // An unreadable name comes back as "" and was already reported by NameOf. Forcing -1
            // sends it to the skipping branch without a second warning.
            int index = validName ? Array.FindIndex(members, m => m.Name == name) : -1;
            if (index < 0)
            {
                if (validName) warnings.Add(path + "." + Quote(name) + ": not a member of " + NameOf(shape) + NearestHint(name, members) + "; it is ignored");
                reader.Skip();
                continue;
            }
            Member member = members[index];
            string memberPath = path + "." + member.Name;
            // The repeated value is still walked, so its own warnings appear under the same path.
            // A member given three times adds two of these warnings.
            if (!seen.Add(member.Name)) warnings.Add(memberPath + ": the member appears more than once; the last one is used");
            // Tested after the name went into seen, so a null member is not reported as missing
            // too. Null is a single token and needs no skipping.
            if (reader.TokenType == JsonTokenType.Null)
            {
                warnings.Add(memberPath + ": null reads as the default");
                continue;
            }
            if (member.IsArray)
            {
                if (reader.TokenType != JsonTokenType.StartArray)
                {
                    reader.Skip();
                    continue;
                }
                int i = 0;
                // Walk consumes each element up to its end, so an EndArray met here closes this
                // array and not a nested one. Paths come out like
                // $.SourcePlateInfos[2].UnitInfos[0].
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    Walk(ref reader, member.Shape, memberPath + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", warnings);
                    i++;
                }
                continue;
            }
            Walk(ref reader, member.Shape, memberPath, warnings);
        }
        // Runs once the object is closed, as only then is it known what is absent. A cell {"x":3}
        // gives one warning here, for y.
        foreach (Member m in members)
        {
            if (!seen.Contains(m.Name)) warnings.Add(path + "." + m.Name + ": missing; it reads as " + DefaultOf(m));
        }
    }

    /// <summary>
    /// Reads the current name token without moving the reader. When valid is false the warning is
    /// already added and the returned "" must not be looked up.
    /// </summary>
    private static string NameOf(ref Utf8JsonReader reader, string path, List<string> warnings, out bool valid)
    {
        valid = true;
        // The raw bytes are the name only when it holds no escapes; an escaped name is left for
        // GetString to decode and judge.
        if (!reader.ValueIsEscaped && !Utf8.IsValid(reader.ValueSpan))
        {
            valid = false;
            warnings.Add(path + ": a member name is not valid UTF-8; the member is ignored");
            return "";
        }
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate has no string form.
            valid = false;
            warnings.Add(path + ": a member name is not valid Unicode; the member is ignored");
            return "";
        }
    }

    private static Member[] MembersOf(Shape shape) => shape switch
    {
        Shape.Stage => StageMembers,
        Shape.PlateFile => PlateFileMembers,
        Shape.Plate => PlateMembers,
        Shape.FixedPlate => FixedPlateMembers,
        Shape.Answer => AnswerMembers,
        Shape.Transform => TransformMembers,
        Shape.Vec2i => Vec2iMembers,
        Shape.Unit => UnitMembers,
        _ => [],
    };

    private static string NameOf(Shape shape) => shape switch
    {
        Shape.Stage => "StageInfo",
        Shape.PlateFile => "GeneratePlateInfo",
        Shape.Plate => "PlateInfo",
        Shape.FixedPlate => "FixedPlateInfo",
        Shape.Answer => "AnswerPlateInfo",
        Shape.Transform => "PlateTransform",
        Shape.Vec2i => "Vec2i",
        Shape.Unit => "UnitInfo",
        _ => shape.ToString(),
    };

    private static string DefaultOf(Member m)
    {
        // Must come before the switch: UnitInfos has the shape Unit, and would otherwise be
        // described as an empty UnitInfo.
        if (m.IsArray) return "an empty array";
        if (m.Name == "Attribute") return "0 (Almighty)";
        return m.Shape switch
        {
            Shape.Number => "0",
            Shape.Vec2i => "(0, 0)",
            _ => "an empty " + NameOf(m.Shape),
        };
    }

    // "Postion" is most likely "Position": name the member that differs only in case or by one letter.
    private static string NearestHint(string name, Member[] members)
    {
        // The first match in table order wins: for a cell member "z" the hint is "x", although "y"
        // is just as near.
        foreach (Member m in members)
        {
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase) || EditDistanceAtMostOne(m.Name, name))
                return " (did you mean \"" + m.Name + "\"?)";
        }
        return "";
    }

    /// <summary>
    /// Walks both strings together and, at a mismatch, steps over one letter of the longer one, or
    /// of both when the lengths are equal. "Position" against "Postion": the second "i" has no
    /// partner, one edit is counted, and the rest matches. Two swapped neighbours count as two
    /// edits and fail.
    /// </summary>
    private static bool EditDistanceAtMostOne(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 1) return false;
        int i = 0, j = 0, edits = 0;
        while (i < a.Length && j < b.Length)
        {
            if (a[i] == b[j]) { i++; j++; continue; }
            if (++edits > 1) return false;
            if (a.Length > b.Length) i++;
            else if (b.Length > a.Length) j++;
            else { i++; j++; }
        }
        // Letters left over at the end of either string count as edits: "Positio" against
        // "Position" leaves the loop with none and gets its one edit here.
        return edits + (a.Length - i) + (b.Length - j) <= 1;
    }

    /// <summary>
    /// Cuts the name after 80 characters, so a very long one cannot swell the warning.
    /// </summary>
    private static string Quote(string name)
    {
        var text = new StringBuilder("\"");
        text.Append(name.Length <= 80 ? name : name[..80] + "…");
        return text.Append('"').ToString();
    }
}
