using System.Buffers;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Nexo;

namespace DQ.MZ.DataModel;

/// <summary>
/// Share codes: a stage as a short URL-safe text. The code is base64url (no padding) of
/// <c>[version][packing][body][first 4 bytes of SHA-256 over everything before]</c>; the body is the
/// stage's compact form, raw or deflated, whichever is shorter. The compact form holds every field in
/// file order: small counts and cell numbers as varints, headings as multiples of 45° (units) or 90°
/// (plates), a unit's type, colour and reflection kind in one byte.
/// </summary>
/// <remarks>
/// Only valid stages have a code, so cells and headings always fit the compact form; the same stage
/// always gives the same code. Decoding never throws and is bounded whatever the text: the length,
/// the unpacked size and every count are checked before anything is allocated, and the stage it gives
/// goes through <see cref="StageFile.Read(ReadOnlySpan{byte})"/> like any stage file. Later versions
/// keep the envelope (version byte first, checksum last) so an old game can name the version it lacks.
/// </remarks>
public static class StageCode
{
    public const byte Version = 1;

    /// <summary>Longest code accepted, in characters (whitespace aside: a pasted code may be wrapped).</summary>
    public const int MaxCodeLength = 4096;

    /// <summary>Most bytes the body may unpack to; the largest stage the board allows needs far less.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    /// <summary>Most plates in each list of a coded stage, and most units in all of its plates.</summary>
    public const int MaxPlates = 625;

    public const int MaxUnits = 4096;

    private const byte PackRaw = 0;
    private const byte PackDeflate = 1;
    private const int HeaderBytes = 2;
    private const int CheckBytes = 4;

    // Type, colour and reflection kind share one byte: type * 21 + colour * 3 + kind.
    private const int AttributeCount = 7;
    private const int BoardTypeCount = 3;
    private const int UnitTypeCount = 5;

    /// <summary>The code of a valid stage; false with the validator's message for any other.</summary>
    public static bool TryEncode(in StageInfo stage, out string code, out string error)
    {
        code = "";
        IReadOnlyList<string> problems = StageValidator.Validate(stage);
        if (problems.Count > 0)
        {
            error = "the stage is not valid: " + string.Join("; ", problems.Take(3)) + (problems.Count > 3 ? "; …" : "");
            return false;
        }
        int plates = Math.Max((stage.FixedPlateInfos ?? []).Length, Math.Max((stage.SourcePlateInfos ?? []).Length, (stage.AnserPlateInfos ?? []).Length));
        int units = (stage.FixedPlateInfos ?? []).Sum(f => (f.PlateInfo.UnitInfos ?? []).Length) + (stage.SourcePlateInfos ?? []).Sum(p => (p.UnitInfos ?? []).Length);
        if (plates > MaxPlates || units > MaxUnits)
        {
            error = "the stage is too large for a code (at most " + I(MaxPlates) + " plates in each list and " + I(MaxUnits) + " units)";
            return false;
        }
        byte[] body = WriteBody(stage);
        if (body.Length > MaxBodyBytes)
        {
            error = "the stage is too large for a code (" + I(body.Length) + " bytes, at most " + I(MaxBodyBytes) + ")";
            return false;
        }
        byte[] packed = Deflate(body);
        bool deflated = packed.Length < body.Length;
        byte[] chosen = deflated ? packed : body;
        var envelope = new byte[HeaderBytes + chosen.Length + CheckBytes];
        envelope[0] = Version;
        envelope[1] = deflated ? PackDeflate : PackRaw;
        chosen.CopyTo(envelope, HeaderBytes);
        Checksum(envelope.AsSpan(0, envelope.Length - CheckBytes), envelope.AsSpan(envelope.Length - CheckBytes));
        code = Base64Url(envelope);
        if (code.Length > MaxCodeLength)
        {
            error = "the stage is too large for a code (" + I(code.Length) + " characters, at most " + I(MaxCodeLength) + ")";
            code = "";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>The code of a stage that is known to be valid (a packaged or generated one).</summary>
    public static string Encode(in StageInfo stage) =>
        TryEncode(stage, out string code, out string error) ? code : throw new ArgumentException("StageCode.Encode: " + error + "; use TryEncode for stages that may be invalid", nameof(stage));

    /// <summary>
    /// The stage of a code, or one message saying why there is none. Whitespace anywhere in the text
    /// is ignored, so a code pasted with line breaks still reads.
    /// </summary>
    public static StageReadResult Decode(string? text)
    {
        if (!TryUnwrap(text, out byte[] body, out string error)) return Fail(error);
        if (!TryReadBody(body, out StageInfo stage, out error)) return Fail(error);
        // The one way stages enter the game: the file reader with its validation.
        StageReadResult read = StageFile.Read(Encoding.UTF8.GetBytes(StageFile.WriteStage(stage)));
        return read.Succeeded ? new StageReadResult(read.Stage, "", []) : Fail("the stage in the code is not valid: " + read.Error);
    }

    /// <summary>True when <paramref name="text"/> looks like a code rather than a path: only code characters, long enough.</summary>
    public static bool LooksLikeCode(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxCodeLength * 4) return false;
        int n = 0;
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c)) continue;
            if (Base64Value(c) < 0) return false;
            n++;
        }
        return n >= MinCodeChars;
    }

    // Version, packing, one body byte and the checksum.
    private static readonly int MinCodeChars = (HeaderBytes + 1 + CheckBytes) * 4 / 3;

    private static StageReadResult Fail(string error) => new(null, error, []);

    private static bool TryUnwrap(string? text, out byte[] body, out string error)
    {
        body = [];
        if (text == null || text.Length == 0) return Err("the code is empty", out error);
        // Wrapped or padded text is fine; a text this long is not worth scanning.
        if (text.Length > MaxCodeLength * 4) return Err("the text is " + I(text.Length) + " characters long, far more than a code (at most " + I(MaxCodeLength) + ")", out error);
        var chars = new StringBuilder(Math.Min(text.Length, MaxCodeLength));
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c)) continue;
            if (Base64Value(c) < 0)
                return Err("the code holds " + Describe(c) + " at position " + I(i + 1) + "; a code has only letters, digits, '-' and '_'", out error);
            if (chars.Length == MaxCodeLength)
                return Err("the code is longer than the " + I(MaxCodeLength) + " characters a code may have", out error);
            chars.Append(c);
        }
        if (chars.Length == 0) return Err("the code is empty", out error);
        if (chars.Length % 4 == 1 || chars.Length < MinCodeChars) return Err("the code is too short or cut off", out error);
        if (!TryFromBase64Url(chars.ToString(), out byte[] envelope))
            return Err("the code's last character cannot end a code: it was mistyped or cut off", out error);
        Span<byte> check = stackalloc byte[CheckBytes];
        Checksum(envelope.AsSpan(0, envelope.Length - CheckBytes), check);
        if (!check.SequenceEqual(envelope.AsSpan(envelope.Length - CheckBytes)))
            return Err("the code's checksum does not match: it was mistyped, changed or cut off", out error);
        if (envelope[0] != Version)
            return Err("the code is of version " + I(envelope[0]) + ", which this game cannot read (it reads version " + I(Version) + ")", out error);
        ReadOnlySpan<byte> packed = envelope.AsSpan(HeaderBytes, envelope.Length - HeaderBytes - CheckBytes);
        switch (envelope[1])
        {
            case PackRaw:
                body = packed.ToArray();
                break;
            case PackDeflate:
                if (!TryInflate(envelope, HeaderBytes, packed.Length, out body, out error)) return false;
                break;
            default:
                return Err("the code's packing " + I(envelope[1]) + " is unknown", out error);
        }
        error = "";
        return true;
    }

    private static bool TryInflate(byte[] envelope, int offset, int count, out byte[] body, out string error)
    {
        body = [];
        byte[] buffer = ArrayPool<byte>.Shared.Rent(MaxBodyBytes + 1);
        try
        {
            using var input = new MemoryStream(envelope, offset, count, writable: false);
            using var inflater = new DeflateStream(input, CompressionMode.Decompress);
            int total = 0;
            // One byte past the limit tells an oversized body from one that fills it exactly.
            while (total <= MaxBodyBytes)
            {
                int n = inflater.Read(buffer, total, MaxBodyBytes + 1 - total);
                if (n == 0) break;
                total += n;
            }
            if (total > MaxBodyBytes) return Err("the stage in the code unpacks to more than " + I(MaxBodyBytes) + " bytes", out error);
            body = buffer.AsSpan(0, total).ToArray();
        }
        catch (InvalidDataException)
        {
            return Err("the packed stage in the code is damaged", out error);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        error = "";
        return true;
    }

    private static byte[] Deflate(byte[] body)
    {
        using var output = new MemoryStream();
        using (var deflater = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true)) deflater.Write(body);
        return output.ToArray();
    }

    private static void Checksum(ReadOnlySpan<byte> data, Span<byte> into)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(data, hash);
        hash[..CheckBytes].CopyTo(into);
    }

    // ---- the compact form ----

    private static byte[] WriteBody(in StageInfo stage)
    {
        var w = new ArrayBufferWriter<byte>(256);
        int side = stage.SeparateNum;
        int plateSide = stage.PlateSeparateNum;
        WriteVarint(w, (uint)side);
        WriteVarint(w, (uint)plateSide);
        WriteVarint(w, ZigZag(stage.RequiredKiren));
        WriteVarint(w, ZigZag(stage.ShowHintNum));
        FixedPlateInfo[] fixedPlates = stage.FixedPlateInfos ?? [];
        WriteVarint(w, (uint)fixedPlates.Length);
        foreach (FixedPlateInfo f in fixedPlates)
        {
            WriteTransform(w, f.FixedInfo, side);
            WritePlate(w, f.PlateInfo, plateSide);
        }
        PlateInfo[] sources = stage.SourcePlateInfos ?? [];
        WriteVarint(w, (uint)sources.Length);
        foreach (PlateInfo p in sources) WritePlate(w, p, plateSide);
        AnswerPlateInfo[] answers = stage.AnserPlateInfos ?? [];
        WriteVarint(w, (uint)answers.Length);
        foreach (AnswerPlateInfo a in answers)
        {
            WriteTransform(w, a.FixedInfo, side);
            WriteVarint(w, (uint)a.AnserIndex);
        }
        return w.WrittenSpan.ToArray();
    }

    private static void WriteTransform(ArrayBufferWriter<byte> w, in PlateTransform t, int side)
    {
        WriteVarint(w, (uint)(t.Position.y * side + t.Position.x));
        WriteVarint(w, Heading(t.Rotation, 90f));
    }

    private static void WritePlate(ArrayBufferWriter<byte> w, in PlateInfo plate, int plateSide)
    {
        UnitInfo[] units = plate.UnitInfos ?? [];
        WriteVarint(w, (uint)units.Length);
        foreach (UnitInfo u in units)
        {
            WriteVarint(w, (uint)(u.Position.y * plateSide + u.Position.x));
            WriteVarint(w, Heading(u.Rotation, 45f));
            int kind = ((int)u.PlateUnitType * AttributeCount + (int)u.Attribute) * BoardTypeCount + (int)u.BoardType;
            w.GetSpan(1)[0] = (byte)kind;
            w.Advance(1);
        }
    }

    // A heading as its number of steps, zigzagged and moved up by one: 0 is kept for −0°, which a
    // stage may hold and which must come back bit for bit.
    // In double, so a heading far from zero (a float with gaps wider than one degree) keeps its exact value.
    private static uint Heading(float degrees, float step) =>
        degrees == 0f && float.IsNegative(degrees) ? 0u : ZigZag((int)Math.Round((double)degrees / step)) + 1u;

    private static float Heading(uint code, float step) =>
        code == 0 ? -0f : (float)(UnZigZag(code - 1) * (double)step);

    private static bool TryReadBody(byte[] body, out StageInfo stage, out string error)
    {
        stage = default;
        var r = new Reader(body);
        if (!r.Value("SeparateNum", 25, out int side) || !r.Value("PlateSeparateNum", 25, out int plateSide)) return r.Fail(out error);
        if (side < 1 || plateSide < 1 || side * plateSide > 25)
            return Err("the stage in the code has " + I(side) + " plates of " + I(plateSide) + " unit cells a side; a board holds 1 to 25 unit cells a side", out error);
        if (!r.Signed("RequiredKiren", out stage.RequiredKiren) || !r.Signed("ShowHintNum", out stage.ShowHintNum)) return r.Fail(out error);
        stage.SeparateNum = side;
        stage.PlateSeparateNum = plateSide;
        int units = 0;

        if (!r.Length("FixedPlateInfos", MaxPlates, out int fixedCount)) return r.Fail(out error);
        stage.FixedPlateInfos = new FixedPlateInfo[fixedCount];
        for (int i = 0; i < fixedCount; i++)
        {
            if (!r.Transform(side, out stage.FixedPlateInfos[i].FixedInfo) || !r.Plate(plateSide, ref units, out stage.FixedPlateInfos[i].PlateInfo)) return r.Fail(out error);
        }
        if (!r.Length("SourcePlateInfos", MaxPlates, out int sourceCount)) return r.Fail(out error);
        stage.SourcePlateInfos = new PlateInfo[sourceCount];
        for (int i = 0; i < sourceCount; i++)
        {
            if (!r.Plate(plateSide, ref units, out stage.SourcePlateInfos[i])) return r.Fail(out error);
        }
        if (!r.Length("AnserPlateInfos", MaxPlates, out int answerCount)) return r.Fail(out error);
        stage.AnserPlateInfos = new AnswerPlateInfo[answerCount];
        for (int i = 0; i < answerCount; i++)
        {
            if (!r.Transform(side, out stage.AnserPlateInfos[i].FixedInfo) || !r.Value("AnserIndex", MaxPlates - 1, out stage.AnserPlateInfos[i].AnserIndex))
                return r.Fail(out error);
        }
        if (!r.AtEnd) return Err("the stage in the code is followed by " + I(r.Left) + (r.Left == 1 ? " stray byte" : " stray bytes"), out error);
        error = "";
        return true;
    }

    /// <summary>Reads the compact form; every count is checked against its limit and the bytes left before an array is made.</summary>
    private sealed class Reader(byte[] data)
    {
        private int _at;
        private string _error = "";

        public bool AtEnd => _at == data.Length;

        public int Left => data.Length - _at;

        public bool Fail(out string error)
        {
            error = _error;
            return false;
        }

        /// <summary>A number in 0 … <paramref name="max"/>.</summary>
        public bool Value(string what, int max, out int value)
        {
            value = 0;
            if (!Varint(what, out uint raw)) return false;
            if (raw > (uint)max)
                return Set(what + " in the code is " + raw.ToString(CultureInfo.InvariantCulture) + ", above the largest a stage can hold (" + I(max) + ")");
            value = (int)raw;
            return true;
        }

        /// <summary>The length of an array about to be made: at most <paramref name="max"/>, and no more than the bytes left.</summary>
        public bool Length(string what, int max, out int value)
        {
            if (!Value(what, max, out value)) return false;
            // Every element takes at least one byte, so a longer array cannot follow.
            if (value > Left) return Set("the stage in the code is cut short (" + what + " says " + I(value) + ", " + I(Left) + " bytes are left)");
            return true;
        }

        public bool Signed(string what, out int value)
        {
            value = 0;
            if (!Varint(what, out uint raw)) return false;
            value = UnZigZag(raw);
            return true;
        }

        public bool Transform(int side, out PlateTransform t)
        {
            t = default;
            if (!Value("a plate's board cell", side * side - 1, out int cell) || !Varint("a plate's turn", out uint turn)) return false;
            if (turn > 2 * (uint)(int.MaxValue / 2 / 90)) return Set("a plate's turn in the code is out of range");
            t = new PlateTransform(new Vec2i(cell % side, cell / side), Heading(turn, 90f));
            return true;
        }

        public bool Plate(int plateSide, ref int totalUnits, out PlateInfo plate)
        {
            plate = new PlateInfo([]);
            if (!Length("a plate's unit count", plateSide * plateSide, out int count)) return false;
            if (totalUnits + count > MaxUnits) return Set("the stage in the code has more than " + I(MaxUnits) + " units");
            totalUnits += count;
            var units = new UnitInfo[count];
            for (int i = 0; i < count; i++)
            {
                if (!Value("a unit's cell", plateSide * plateSide - 1, out int cell) || !Varint("a unit's heading", out uint heading)) return false;
                if (heading > 2 * (uint)(int.MaxValue / 2 / 45)) return Set("a unit's heading in the code is out of range");
                if (_at >= data.Length) return Set("the stage in the code is cut short");
                int kind = data[_at++];
                if (kind >= UnitTypeCount * AttributeCount * BoardTypeCount) return Set("a unit's kind " + I(kind) + " in the code is unknown");
                units[i] = new UnitInfo(new Vec2i(cell % plateSide, cell / plateSide), Heading(heading, 45f),
                    (PlateUnitType)(kind / (AttributeCount * BoardTypeCount)), (LightAttribute)(kind / BoardTypeCount % AttributeCount), (BoardType)(kind % BoardTypeCount));
            }
            plate = new PlateInfo(units);
            return true;
        }

        private bool Varint(string what, out uint value)
        {
            value = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                if (_at >= data.Length) return Set("the stage in the code is cut short (at " + what + ")");
                byte b = data[_at++];
                if (shift == 28 && b > 0x0F) return Set(what + " in the code is too large a number");
                if (b == 0 && shift > 0) return Set(what + " in the code is not written in its shortest form");
                value |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) return true;
            }
            return Set(what + " in the code is too large a number");
        }

        private bool Set(string error)
        {
            _error = error;
            return false;
        }
    }

    // ---- small helpers ----

    private static void WriteVarint(ArrayBufferWriter<byte> w, uint value)
    {
        Span<byte> span = w.GetSpan(5);
        int n = 0;
        while (value >= 0x80)
        {
            span[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[n++] = (byte)value;
        w.Advance(n);
    }

    private static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    private static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    private static int Base64Value(char c) => c switch
    {
        >= 'A' and <= 'Z' => c - 'A',
        >= 'a' and <= 'z' => c - 'a' + 26,
        >= '0' and <= '9' => c - '0' + 52,
        '-' => 62,
        '_' => 63,
        _ => -1,
    };

    private static string Base64Url(ReadOnlySpan<byte> bytes)
    {
        var sb = new StringBuilder((bytes.Length * 4 + 2) / 3);
        int i = 0;
        for (; i + 2 < bytes.Length; i += 3)
        {
            int v = bytes[i] << 16 | bytes[i + 1] << 8 | bytes[i + 2];
            sb.Append(Alphabet[v >> 18]).Append(Alphabet[(v >> 12) & 63]).Append(Alphabet[(v >> 6) & 63]).Append(Alphabet[v & 63]);
        }
        if (bytes.Length - i == 1)
        {
            int v = bytes[i] << 16;
            sb.Append(Alphabet[v >> 18]).Append(Alphabet[(v >> 12) & 63]);
        }
        else if (bytes.Length - i == 2)
        {
            int v = bytes[i] << 16 | bytes[i + 1] << 8;
            sb.Append(Alphabet[v >> 18]).Append(Alphabet[(v >> 12) & 63]).Append(Alphabet[(v >> 6) & 63]);
        }
        return sb.ToString();
    }

    // The text is already known to hold only code characters and a length that is not 1 mod 4.
    // The last character's unused bits must be zero, so every stage has exactly one code.
    private static bool TryFromBase64Url(string text, out byte[] bytes)
    {
        bytes = new byte[text.Length * 3 / 4];
        int n = 0, acc = 0, bits = 0;
        foreach (char c in text)
        {
            acc = (acc << 6) | Base64Value(c);
            bits += 6;
            if (bits >= 8)
            {
                bits -= 8;
                bytes[n++] = (byte)(acc >> bits);
                acc &= (1 << bits) - 1;
            }
        }
        return acc == 0;
    }

    private static string Describe(char c) =>
        c is >= ' ' and <= '~' ? "'" + c + "'" : "the character U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture);

    private static bool Err(string message, out string error)
    {
        error = message;
        return false;
    }

    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);
}
