/*
 * Serialises an evaluation outcome, or an error message, into UTF-8 JSON in a memory buffer and
 * returns it as a string without a trailing newline. ToJson owns the buffer and writer and
 * delegates to Write, which also accepts a caller's writer. Write walks balls and moves in list
 * order and leaves transforms and vectors to StageFile, so their JSON shape is decided there.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using DQ.MZ.DataModel;

namespace DQ.MZ.StageEvaluate;

/// <summary>
/// The compact one-line JSON of a <see cref="StageSimpleResult"/> that the stage tool prints:
/// every member in field order, states as integers, the path as its turning points.
/// </summary>
public static class StageResultJson
{
    /// <summary>
    /// SkipValidation turns off the writer's structure checks, so an unbalanced start or end call
    /// yields malformed JSON instead of an exception.
    /// </summary>
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    public static string ToJson(StageSimpleResult result)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        // Disposing the writer flushes its pending bytes into the buffer, so this must finish
        // before WrittenSpan is read.
        using (var writer = new Utf8JsonWriter(buffer, Options)) Write(writer, result);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>{"error":"…"}: the line of a file that gave no result.</summary>
    public static string ErrorJson(string message)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            writer.WriteStartObject();
            writer.WriteString("error", message);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Does not flush; the caller must flush or dispose the writer.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, StageSimpleResult result)
    {
        writer.WriteStartObject();
        writer.WriteBoolean("CanClear", result.CanClear);
        writer.WriteBoolean("IsSameMoveDistance", result.IsSameMoveDistance);
        writer.WriteStartArray("LightBallResults");
        foreach (var ball in result.LightBallResults ?? [])
        {
            writer.WriteStartObject();
            writer.WritePropertyName("OriginPlateTransform");
            StageFile.WritePlateTransform(writer, ball.OriginPlateTransform);
            writer.WritePropertyName("OriginUnitPosition");
            StageFile.WriteVec2i(writer, ball.OriginUnitPosition);
            writer.WriteNumber("TotalMoveDistance", ball.TotalMoveDistance);
            writer.WriteNumber("ResultState", (int)ball.ResultState);
            writer.WriteStartArray("MoveInfos");
            // Straight cells add no entry: a launch at (0,0) with step (1,0) into a matching goal
            // at (3,0) gives two moves but distance 3.
            foreach (var move in ball.MoveInfos)
            {
                writer.WriteStartObject();
                writer.WritePropertyName("UnitInfoSpacePosition");
                StageFile.WriteVec2i(writer, move.UnitInfoSpacePosition);
                writer.WritePropertyName("Progress");
                StageFile.WriteVec2i(writer, move.Progress);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
