using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using DQ_Tool.IO;
using Nexo;

namespace DQ.MZ.DataModel;

/// <summary>
/// The text form of stage files (<see cref="StageInfo"/>) and plate files (<see cref="GeneratePlateInfo"/>):
/// UTF-8 JSON, read with any whitespace, written on one line with every member in field order and
/// empty arrays as <c>[]</c>. Reading never throws; it answers with a message saying what is wrong where.
/// </summary>
/// <remarks>
/// A member the text leaves out (or gives as null) reads as its default: 0, (0, 0), an empty array.
/// The editors always write every member, so this only makes hand-written files forgiving.
/// Floats must be finite 32-bit values; a number too large for a float is refused rather than read as infinity.
/// </remarks>
public static class StageFile
{
    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        Converters = { new Vec2iJsonConverter() },
        TypeInfoResolver = StageJsonContext.Default,
    };

    private static readonly JsonTypeInfo<StageInfo> StageType = (JsonTypeInfo<StageInfo>)ReadOptions.GetTypeInfo(typeof(StageInfo));

    private static readonly JsonTypeInfo<GeneratePlateInfo> PlateType = (JsonTypeInfo<GeneratePlateInfo>)ReadOptions.GetTypeInfo(typeof(GeneratePlateInfo));

    private static readonly JsonWriterOptions WriteOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <summary>The resource path of a stage, "StageAssets/Level{0}/Stage{1}", with plain decimal indexes (the title board is level −1).</summary>
    public static string GetResourcePath(int levelIdx, int stageIdx) =>
        "StageAssets/Level" + levelIdx.ToString(CultureInfo.InvariantCulture) + "/Stage" + stageIdx.ToString(CultureInfo.InvariantCulture);

    /// <summary>A stage file is a few kilobytes; anything this large is refused before it is parsed.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    // A file's warnings are logged the first time it is read in a run, not at every retry.
    private static readonly HashSet<string> WarnedSources = new(StringComparer.Ordinal);

    /// <summary>
    /// The one way the game reads a stage for play: size limit, parse, warnings, then the validator,
    /// all before any board is built. A stage that fails validation yields no stage, only the message.
    /// </summary>
    public static StageReadResult Read(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxFileBytes)
            return new StageReadResult(null, "the file holds " + I(utf8.Length) + " bytes, more than the " + I(MaxFileBytes) + " a stage may have", []);
        List<string> warnings = StageFileLint.CheckStage(utf8);
        if (!TryParseStage(utf8, out StageInfo stage, out string error)) return new StageReadResult(null, error, warnings);
        // The sizes come first: the other checks and the board both walk cells.
        IReadOnlyList<string> problems = StageValidator.Validate(stage);
        if (problems.Count > 0) return new StageReadResult(null, string.Join("; ", problems.Take(5)) + (problems.Count > 5 ? "; …" : ""), warnings);
        return new StageReadResult(stage, "", warnings);
    }

    /// <summary><see cref="Read(ReadOnlySpan{byte})"/> of a text resource; the warnings and any failure are logged once per source.</summary>
    public static StageReadResult Read(string? text, string sourceName)
    {
        if (text == null)
        {
            Log.Warning("stage " + sourceName + " not read: it does not exist.");
            return new StageReadResult(null, "it does not exist", []);
        }
        StageReadResult result = Read(Encoding.UTF8.GetBytes(text));
        Report(result, sourceName);
        return result;
    }

    /// <summary>Reads a stage file from disk through the guarded read (regular files only, never blocking); the outcome is logged once.</summary>
    public static StageReadResult ReadFile(string path)
    {
        StageReadResult result = GuardedFile.TryReadAllBytes(path, MaxFileBytes, out byte[] bytes, out string reason)
            ? Read(bytes)
            : new StageReadResult(null, "cannot read the file: " + reason, []);
        Report(result, path);
        return result;
    }

    private static void Report(StageReadResult result, string sourceName)
    {
        bool first;
        lock (WarnedSources) first = WarnedSources.Add(sourceName + "\n" + result.Error + "\n" + result.Warnings.Count);
        if (!first) return;
        foreach (string warning in result.Warnings) Log.Warning("stage " + sourceName + ": " + warning);
        if (!result.Succeeded) Log.Warning("stage " + sourceName + " not read: " + result.Error);
    }

    /// <summary>Warnings of a stage file's text: unknown, repeated, missing or null members, member names that are not UTF-8.</summary>
    public static IReadOnlyList<string> LintStage(ReadOnlySpan<byte> utf8) => StageFileLint.CheckStage(utf8);

    /// <summary>The same for a plate file.</summary>
    public static IReadOnlyList<string> LintPlate(ReadOnlySpan<byte> utf8) => StageFileLint.CheckPlate(utf8);

    /// <summary>The stage held by a loaded resource text; none when the resource is missing (null) or not a stage (logged).</summary>
    public static StageInfo? LoadStage(string? text, string sourceName)
    {
        if (text == null) return null;
        if (TryParseStage(text, out var stage, out string error)) return stage;
        Log.Warning("stage " + sourceName + " not read: " + error);
        return null;
    }

    public static bool TryParseStage(string text, out StageInfo stage, out string error) =>
        TryParseStage(Encoding.UTF8.GetBytes(text), out stage, out error);

    public static bool TryParseStage(ReadOnlySpan<byte> utf8, out StageInfo stage, out string error)
    {
        stage = default;
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        if (!StageJsonReader.TryReadStage(utf8, out stage) && !TryDeserialize(utf8, StageType, out stage, out error)) return false;
        return Normalize(ref stage, out error);
    }

    /// <summary>
    /// <see cref="TryParseStage(ReadOnlySpan{byte}, out StageInfo, out string)"/> through the serializer alone, never the
    /// direct reading: what the direct reading must agree with.
    /// </summary>
    internal static bool TryParseStageBySerializer(ReadOnlySpan<byte> utf8, out StageInfo stage, out string error)
    {
        if (!TryDeserialize(utf8, StageType, out stage, out error)) return false;
        return Normalize(ref stage, out error);
    }

    /// <summary>The same for a plate file.</summary>
    internal static bool TryParsePlateBySerializer(ReadOnlySpan<byte> utf8, out GeneratePlateInfo plate, out string error)
    {
        if (!TryDeserialize(utf8, PlateType, out plate, out error)) return false;
        return NormalizePlate(ref plate.PlateInfo, "PlateInfo", out error);
    }

    public static bool TryParsePlate(string text, out GeneratePlateInfo plate, out string error) =>
        TryParsePlate(Encoding.UTF8.GetBytes(text), out plate, out error);

    public static bool TryParsePlate(ReadOnlySpan<byte> utf8, out GeneratePlateInfo plate, out string error)
    {
        plate = default;
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        if (!StageJsonReader.TryReadPlate(utf8, out plate) && !TryDeserialize(utf8, PlateType, out plate, out error)) return false;
        return NormalizePlate(ref plate.PlateInfo, "PlateInfo", out error);
    }

    /// <summary>The one-line text form of a stage.</summary>
    public static string WriteStage(in StageInfo stage)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions)) WriteStage(writer, stage);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The one-line text form of a plate file.</summary>
    public static string WritePlate(in GeneratePlateInfo plate)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("PlateInfo");
            WritePlateInfo(writer, plate.PlateInfo);
            writer.WriteNumber("PlateSeparateNum", plate.PlateSeparateNum);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static void WriteStage(Utf8JsonWriter writer, in StageInfo stage)
    {
        writer.WriteStartObject();
        writer.WriteNumber("SeparateNum", stage.SeparateNum);
        writer.WriteNumber("PlateSeparateNum", stage.PlateSeparateNum);
        writer.WriteNumber("RequiredKiren", stage.RequiredKiren);
        writer.WriteNumber("ShowHintNum", stage.ShowHintNum);

        writer.WriteStartArray("FixedPlateInfos");
        foreach (var f in stage.FixedPlateInfos ?? [])
        {
            writer.WriteStartObject();
            writer.WritePropertyName("FixedInfo");
            WritePlateTransform(writer, f.FixedInfo);
            writer.WritePropertyName("PlateInfo");
            WritePlateInfo(writer, f.PlateInfo);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();

        writer.WriteStartArray("SourcePlateInfos");
        foreach (var p in stage.SourcePlateInfos ?? []) WritePlateInfo(writer, p);
        writer.WriteEndArray();

        writer.WriteStartArray("AnserPlateInfos");
        foreach (var a in stage.AnserPlateInfos ?? [])
        {
            writer.WriteStartObject();
            writer.WritePropertyName("FixedInfo");
            WritePlateTransform(writer, a.FixedInfo);
            writer.WriteNumber("AnserIndex", a.AnserIndex);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    public static void WritePlateInfo(Utf8JsonWriter writer, in PlateInfo plate)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("UnitInfos");
        foreach (var u in plate.UnitInfos ?? [])
        {
            // A hole in a hand-built array has no text form; it is left out rather than written as null.
            if (u != null) WriteUnitInfo(writer, u);
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    public static void WriteUnitInfo(Utf8JsonWriter writer, UnitInfo unit)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("Position");
        WriteVec2i(writer, unit.Position);
        WriteFloat(writer, "Rotation", unit.Rotation);
        writer.WriteNumber("PlateUnitType", (int)unit.PlateUnitType);
        writer.WriteNumber("Attribute", (int)unit.Attribute);
        writer.WriteNumber("BoardType", (int)unit.BoardType);
        writer.WriteEndObject();
    }

    public static void WritePlateTransform(Utf8JsonWriter writer, in PlateTransform transform)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("Position");
        WriteVec2i(writer, transform.Position);
        WriteFloat(writer, "Rotation", transform.Rotation);
        writer.WriteEndObject();
    }

    public static void WriteVec2i(Utf8JsonWriter writer, Vec2i v)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", v.x);
        writer.WriteNumber("y", v.y);
        writer.WriteEndObject();
    }

    // JSON has no infinity or NaN; the reader never produces them, and a record built in code that
    // holds one is written as 0 rather than breaking the whole file.
    private static void WriteFloat(Utf8JsonWriter writer, string name, float value) =>
        writer.WriteNumber(name, float.IsFinite(value) ? value : 0f);

    private static bool TryDeserialize<T>(ReadOnlySpan<byte> utf8, JsonTypeInfo<T> type, out T value, out string error) where T : struct
    {
        value = default;
        error = "";
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        try
        {
            value = JsonSerializer.Deserialize(utf8, type);
            return true;
        }
        catch (JsonException ex)
        {
            // Messages of our own converter carry no position; the serializer still records it.
            string where = ex.Message.Contains("Path:", StringComparison.Ordinal) || ex.Path == null
                ? ""
                : " (at " + ex.Path + ", line " + I((int)((ex.LineNumber ?? 0) + 1)) + ")";
            error = "not valid JSON for a " + typeof(T).Name + ": " + JsonErrorText.Describe(ex) + where;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            error = "not valid JSON for a " + typeof(T).Name + ": " + JsonErrorText.Clip(ex.Message);
        }
        return false;
    }

    private static bool Normalize(ref StageInfo stage, out string error)
    {
        stage.FixedPlateInfos ??= [];
        stage.SourcePlateInfos ??= [];
        stage.AnserPlateInfos ??= [];
        for (int i = 0; i < stage.FixedPlateInfos.Length; i++)
        {
            string path = "FixedPlateInfos[" + I(i) + "]";
            if (!CheckFloat(stage.FixedPlateInfos[i].FixedInfo.Rotation, path + ".FixedInfo.Rotation", out error)) return false;
            if (!NormalizePlate(ref stage.FixedPlateInfos[i].PlateInfo, path + ".PlateInfo", out error)) return false;
        }
        for (int i = 0; i < stage.SourcePlateInfos.Length; i++)
        {
            if (!NormalizePlate(ref stage.SourcePlateInfos[i], "SourcePlateInfos[" + I(i) + "]", out error)) return false;
        }
        for (int i = 0; i < stage.AnserPlateInfos.Length; i++)
        {
            if (!CheckFloat(stage.AnserPlateInfos[i].FixedInfo.Rotation, "AnserPlateInfos[" + I(i) + "].FixedInfo.Rotation", out error)) return false;
        }
        error = "";
        return true;
    }

    private static bool NormalizePlate(ref PlateInfo plate, string path, out string error)
    {
        plate.UnitInfos ??= [];
        for (int i = 0; i < plate.UnitInfos.Length; i++)
        {
            var u = plate.UnitInfos[i];
            string unitPath = path + ".UnitInfos[" + I(i) + "]";
            if (u == null)
            {
                error = unitPath + ": expected a unit object, found null";
                return false;
            }
            if (!CheckFloat(u.Rotation, unitPath + ".Rotation", out error)) return false;
        }
        error = "";
        return true;
    }

    private static bool CheckFloat(float value, string path, out string error)
    {
        error = float.IsFinite(value) ? "" : path + ": the number is outside the range of a 32-bit float";
        return error.Length == 0;
    }

    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}
