/*
 * Fills stage and plate records straight from UTF-8 JSON tokens and answers false at the first
 * thing it does not expect. Each TryRead method reads the first token, runs the method for the
 * root object and then requires the text to end; a false from any depth is passed up and stops the
 * reading. The object loops mostly share one pattern: turn the name into a small number, let
 * Member refuse repeats, then read the value. The reader's position is the contract between
 * methods: the root methods and ReadPlate start on the value's first token, while the other value
 * readers start on the member's name and move on themselves. Each of them ends, when it succeeds,
 * on the last token of its value.
 */
using System.Text.Json;
using Nexo;

namespace DQ.MZ.DataModel;

/// <summary>
/// A direct reading of stage and plate files in their usual shape, token by token, so that reading the
/// first file of a run does not wait for the serializer to be compiled. It accepts only what the
/// serializer reads to the same record: objects of known members, whole numbers where whole numbers
/// belong, no nulls, no member given twice. Anything else answers false, and the serializer reads the
/// text instead, with its own acceptance and its own messages.
/// </summary>
internal static class StageJsonReader
{
    /// <summary>
    /// Matches the strictness declared on StageJsonContext. Looser settings here would accept texts
    /// that the serializer refuses.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 64,
    };

    /// <summary>The stage, when the text is one this reader is sure of; false to leave the text to the serializer.</summary>
    public static bool TryReadStage(ReadOnlySpan<byte> utf8, out StageInfo stage)
    {
        // Members absent from the text keep this default: 0 for the numbers, null for the arrays.
        stage = default;
        try
        {
            var reader = new Utf8JsonReader(utf8, Options);
            // ReadStage stops on the closing brace of the root, so the last Read must find nothing
            // more. It returns false at the end of the text and throws on trailing content, which
            // the catch turns into false. After a plain false the stage may be half filled, so it
            // is usable only when the result is true.
            return reader.Read() && ReadStage(ref reader, ref stage) && !reader.Read();
        }
        catch (JsonException)
        {
            stage = default;
            return false;
        }
    }

    /// <summary>The same for a plate file.</summary>
    public static bool TryReadPlate(ReadOnlySpan<byte> utf8, out GeneratePlateInfo plate)
    {
        plate = default;
        try
        {
            var reader = new Utf8JsonReader(utf8, Options);
            // Same three steps as for a stage: a first token, a complete root object, and nothing
            // after it.
            return reader.Read() && ReadGeneratePlate(ref reader, ref plate) && !reader.Read();
        }
        catch (JsonException)
        {
            plate = default;
            return false;
        }
    }

    /// <summary>
    /// Fills the caller's record in place, in whatever order the members come. Returns true on the
    /// EndObject that closes the stage.
    /// </summary>
    private static bool ReadStage(ref Utf8JsonReader r, ref StageInfo stage)
    {
        if (r.TokenType != JsonTokenType.StartObject) return false;
        // One bit for each member number already met in this object.
        int seen = 0;
        while (r.Read())
        {
            if (r.TokenType == JsonTokenType.EndObject) return true;
            // The number links a name to its case in the switch below and is also its bit in seen.
            // A new member needs both a name here and a case there; with the name left out, its
            // value is skipped, the field keeps its default and the reading still succeeds. Names
            // must match in case.
            int member = r.ValueTextEquals("SeparateNum"u8) ? 0
                : r.ValueTextEquals("PlateSeparateNum"u8) ? 1
                : r.ValueTextEquals("RequiredKiren"u8) ? 2
                : r.ValueTextEquals("ShowHintNum"u8) ? 3
                : r.ValueTextEquals("FixedPlateInfos"u8) ? 4
                : r.ValueTextEquals("SourcePlateInfos"u8) ? 5
                : r.ValueTextEquals("AnserPlateInfos"u8) ? 6
                : -1;
            // Has to come before the value is read, because it checks that the reader still stands
            // on a name.
            if (!Member(ref r, member, ref seen)) return false;
            bool ok = member switch
            {
                0 => ReadInt(ref r, out stage.SeparateNum),
                1 => ReadInt(ref r, out stage.PlateSeparateNum),
                2 => ReadInt(ref r, out stage.RequiredKiren),
                3 => ReadInt(ref r, out stage.ShowHintNum),
                4 => ReadFixedPlates(ref r, out stage.FixedPlateInfos),
                5 => ReadPlates(ref r, out stage.SourcePlateInfos),
                6 => ReadAnswers(ref r, out stage.AnserPlateInfos),
                _ => Skip(ref r),
            };
            if (!ok) return false;
        }
        // A text that breaks off inside the object makes Read throw, and the TryRead methods turn
        // that into false; this return covers a loop that ends without a closing brace.
        return false;
    }

    private static bool ReadGeneratePlate(ref Utf8JsonReader r, ref GeneratePlateInfo plate)
    {
        if (r.TokenType != JsonTokenType.StartObject) return false;
        int seen = 0;
        while (r.Read())
        {
            if (r.TokenType == JsonTokenType.EndObject) return true;
            int member = r.ValueTextEquals("PlateInfo"u8) ? 0 : r.ValueTextEquals("PlateSeparateNum"u8) ? 1 : -1;
            if (!Member(ref r, member, ref seen)) return false;
            // ReadPlate expects to stand on the plate's opening brace, so its case moves the
            // reader first; ReadInt and Skip move it themselves.
            bool ok = member switch
            {
                0 => r.Read() && ReadPlate(ref r, out plate.PlateInfo),
                1 => ReadInt(ref r, out plate.PlateSeparateNum),
                _ => Skip(ref r),
            };
            if (!ok) return false;
        }
        return false;
    }

    /// <summary>
    /// Starts on the member's name and ends on the closing bracket. A null in place of the array is
    /// not a StartArray, so the text goes to the serializer.
    /// </summary>
    private static bool ReadFixedPlates(ref Utf8JsonReader r, out FixedPlateInfo[] plates)
    {
        plates = null!;
        if (!r.Read() || r.TokenType != JsonTokenType.StartArray) return false;
        var list = new List<FixedPlateInfo>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            // Refuses null and scalar elements.
            if (r.TokenType != JsonTokenType.StartObject) return false;
            // Created afresh for each element, together with seen, so that a member missing from
            // one plate does not inherit the previous plate's value and the same name in two
            // plates is not taken for a repeat.
            var plate = new FixedPlateInfo();
            int seen = 0;
            while (true)
            {
                if (!r.Read()) return false;
                // Leaves only the loop over members; the finished plate is added below and the
                // array goes on.
                if (r.TokenType == JsonTokenType.EndObject) break;
                int member = r.ValueTextEquals("FixedInfo"u8) ? 0 : r.ValueTextEquals("PlateInfo"u8) ? 1 : -1;
                if (!Member(ref r, member, ref seen)) return false;
                bool ok = member switch
                {
                    0 => ReadTransform(ref r, out plate.FixedInfo),
                    1 => r.Read() && ReadPlate(ref r, out plate.PlateInfo),
                    _ => Skip(ref r),
                };
                if (!ok) return false;
            }
            list.Add(plate);
        }
        plates = [.. list];
        // The outer loop also ends when Read returns false, so the token shows whether the array
        // was really closed. An empty array gives a zero-length result, not null.
        return r.TokenType == JsonTokenType.EndArray;
    }

    private static bool ReadPlates(ref Utf8JsonReader r, out PlateInfo[] plates)
    {
        plates = null!;
        if (!r.Read() || r.TokenType != JsonTokenType.StartArray) return false;
        var list = new List<PlateInfo>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            // The loop's Read already put the reader on the element's first token, which is where
            // ReadPlate starts; another Read here would lose the opening brace.
            if (!ReadPlate(ref r, out var plate)) return false;
            list.Add(plate);
        }
        plates = [.. list];
        return r.TokenType == JsonTokenType.EndArray;
    }

    /// <summary>
    /// Takes AnserIndex as it comes, whatever int it is; the check that it points into
    /// SourcePlateInfos is in StageValidator.Validate.
    /// </summary>
    private static bool ReadAnswers(ref Utf8JsonReader r, out AnswerPlateInfo[] answers)
    {
        answers = null!;
        if (!r.Read() || r.TokenType != JsonTokenType.StartArray) return false;
        var list = new List<AnswerPlateInfo>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType != JsonTokenType.StartObject) return false;
            var answer = new AnswerPlateInfo();
            int seen = 0;
            while (true)
            {
                if (!r.Read()) return false;
                if (r.TokenType == JsonTokenType.EndObject) break;
                int member = r.ValueTextEquals("FixedInfo"u8) ? 0 : r.ValueTextEquals("AnserIndex"u8) ? 1 : -1;
                if (!Member(ref r, member, ref seen)) return false;
                bool ok = member switch
                {
                    0 => ReadTransform(ref r, out answer.FixedInfo),
                    1 => ReadInt(ref r, out answer.AnserIndex),
                    _ => Skip(ref r),
                };
                if (!ok) return false;
            }
            list.Add(answer);
        }
        answers = [.. list];
        return r.TokenType == JsonTokenType.EndArray;
    }

    /// <summary>A plate object; the reader stands on its start.</summary>
    private static bool ReadPlate(ref Utf8JsonReader r, out PlateInfo plate)
    {
        // An empty object {} is accepted and leaves UnitInfos null, which StageValidator treats as
        // no units.
        plate = default;
        if (r.TokenType != JsonTokenType.StartObject) return false;
        int seen = 0;
        while (r.Read())
        {
            if (r.TokenType == JsonTokenType.EndObject) return true;
            int member = r.ValueTextEquals("UnitInfos"u8) ? 0 : -1;
            if (!Member(ref r, member, ref seen)) return false;
            bool ok = member == 0 ? ReadUnits(ref r, out plate.UnitInfos) : Skip(ref r);
            if (!ok) return false;
        }
        return false;
    }

    private static bool ReadUnits(ref Utf8JsonReader r, out UnitInfo[] units)
    {
        units = null!;
        if (!r.Read() || r.TokenType != JsonTokenType.StartArray) return false;
        var list = new List<UnitInfo>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType != JsonTokenType.StartObject) return false;
            // UnitInfo is a class, so each element needs an instance of its own; a shared one
            // would make the array entries the same unit. The parameterless constructor leaves
            // absent members at zero.
            var unit = new UnitInfo();
            int seen = 0;
            while (true)
            {
                if (!r.Read()) return false;
                if (r.TokenType == JsonTokenType.EndObject) break;
                int member = r.ValueTextEquals("Position"u8) ? 0
                    : r.ValueTextEquals("Rotation"u8) ? 1
                    : r.ValueTextEquals("PlateUnitType"u8) ? 2
                    : r.ValueTextEquals("Attribute"u8) ? 3
                    : r.ValueTextEquals("BoardType"u8) ? 4
                    : -1;
                if (!Member(ref r, member, ref seen)) return false;
                bool ok;
                int value;
                switch (member)
                {
                    case 0:
                        ok = ReadVec2i(ref r, out unit.Position);
                        break;
                    case 1:
                        ok = ReadFloat(ref r, out unit.Rotation);
                        break;
                    case 2:
                        // The three enum members are read as numbers and cast without a check of
                        // the range; StageValidator tests them with Enum.IsDefined. A name given
                        // as a string fails ReadInt and leaves the text to the serializer. When
                        // ReadInt fails, value is 0 and the unit is dropped by the return below.
                        ok = ReadInt(ref r, out value);
                        unit.PlateUnitType = (PlateUnitType)value;
                        break;
                    case 3:
                        ok = ReadInt(ref r, out value);
                        unit.Attribute = (LightAttribute)value;
                        break;
                    case 4:
                        ok = ReadInt(ref r, out value);
                        unit.BoardType = (BoardType)value;
                        break;
                    default:
                        ok = Skip(ref r);
                        break;
                }
                if (!ok) return false;
            }
            list.Add(unit);
        }
        units = [.. list];
        return r.TokenType == JsonTokenType.EndArray;
    }

    /// <summary>
    /// Starts on the member's name, unlike ReadPlate, and makes the move to the opening brace
    /// itself.
    /// </summary>
    private static bool ReadTransform(ref Utf8JsonReader r, out PlateTransform transform)
    {
        transform = default;
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return false;
        int seen = 0;
        while (r.Read())
        {
            if (r.TokenType == JsonTokenType.EndObject) return true;
            int member = r.ValueTextEquals("Position"u8) ? 0 : r.ValueTextEquals("Rotation"u8) ? 1 : -1;
            if (!Member(ref r, member, ref seen)) return false;
            bool ok = member switch
            {
                0 => ReadVec2i(ref r, out transform.Position),
                1 => ReadFloat(ref r, out transform.Rotation),
                _ => Skip(ref r),
            };
            if (!ok) return false;
        }
        return false;
    }

    /// <summary>A cell {"x":…,"y":…} as <see cref="Vec2iJsonConverter"/> reads it: unknown members skipped, the last of a repeated one kept.</summary>
    private static bool ReadVec2i(ref Utf8JsonReader r, out Vec2i v)
    {
        // Keeps no seen mask, so repeats overwrite: {"x":1,"x":4} gives x = 4, with y left at 0.
        v = default;
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return false;
        while (r.Read())
        {
            if (r.TokenType == JsonTokenType.EndObject) return true;
            bool isX = r.ValueTextEquals("x"u8);
            bool isY = !isX && r.ValueTextEquals("y"u8);
            if (!isX && !isY)
            {
                if (!Skip(ref r)) return false;
                continue;
            }
            if (!ReadInt(ref r, out int value)) return false;
            if (isX) v.x = value;
            else v.y = value;
        }
        return false;
    }

    /// <summary>
    /// Marks a known member as seen; false for one given twice (the serializer decides what that means).
    /// The reader stands on the member's name.
    /// </summary>
    private static bool Member(ref Utf8JsonReader r, int member, ref int seen)
    {
        if (r.TokenType != JsonTokenType.PropertyName) return false;
        // Unknown members carry -1 and may repeat freely. They must leave before the shift, where
        // -1 would set the top bit and make a second unknown member look like a repeat.
        if (member < 0) return true;
        // ShowHintNum is number 3, so its bit is 8: the first time seen gains 8, the second time
        // the test finds it and answers false. Numbers must stay below 32, as an int shift wraps
        // around there.
        int bit = 1 << member;
        if ((seen & bit) != 0) return false;
        seen |= bit;
        return true;
    }

    /// <summary>
    /// Moves from the name to the value. The token test comes before TryGetInt32 because that
    /// method throws InvalidOperationException on anything but a number, and the TryRead methods
    /// catch only JsonException. Values such as 3.5 or 3000000000 give false.
    /// </summary>
    private static bool ReadInt(ref Utf8JsonReader r, out int value)
    {
        value = 0;
        return r.Read() && r.TokenType == JsonTokenType.Number && r.TryGetInt32(out value);
    }

    /// <summary>
    /// Like ReadInt, but takes fractions too: both 45 and 22.5 pass. Whether the angle is allowed
    /// is for StageValidator to say.
    /// </summary>
    private static bool ReadFloat(ref Utf8JsonReader r, out float value)
    {
        value = 0f;
        return r.Read() && r.TokenType == JsonTokenType.Number && r.TryGetSingle(out value);
    }

    /// <summary>Passes over an unknown member's value, whatever it holds.</summary>
    private static bool Skip(ref Utf8JsonReader r)
    {
        // The first Read goes from the name to the value; the reader's own Skip then runs to the
        // closing token of an object or array and stays put on a scalar. The calling loop can go
        // on to the next name from there.
        if (!r.Read()) return false;
        r.Skip();
        return true;
    }
}
