using System.Text.Json;
using System.Text.Json.Serialization;
using Nexo;

namespace DQ.MZ.DataModel;

/// <summary>
/// Reads {"x":…,"y":…} with integer members (either missing reads as 0, other members are skipped),
/// so the stage files do not depend on how <see cref="Vec2i"/> itself is laid out.
/// </summary>
internal sealed class Vec2iJsonConverter : JsonConverter<Vec2i>
{
    public override Vec2i Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an object {\"x\":…,\"y\":…}");
        var v = new Vec2i();
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return v;
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("expected a member name");
            bool isX = reader.ValueTextEquals("x"u8);
            bool isY = !isX && reader.ValueTextEquals("y"u8);
            reader.Read();
            if (isX || isY)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                    throw new JsonException("expected a 32-bit integer for " + (isX ? "x" : "y"));
                if (isX) v.x = value;
                else v.y = value;
            }
            else
            {
                reader.Skip();
            }
        }
        throw new JsonException("unterminated object");
    }

    public override void Write(Utf8JsonWriter writer, Vec2i value, JsonSerializerOptions options) => StageFile.WriteVec2i(writer, value);
}
