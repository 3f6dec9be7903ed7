/*
 * Checks StageCode, which packs a stage into a short URL-safe text and unpacks it again. Good
 * input comes from the packaged JSON stages and from a generator of random valid stages; each is
 * encoded, decoded, compared with RecordAssert and encoded again. Bad input comes from random
 * edits to good codes and from a table of hand-built ones, and must give one message and no stage.
 * The helpers at the end rebuild body, envelope and text without calling StageCode's encoder, so
 * the format itself is pinned and not just the round trip.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using CsCheck;
using DQ.MZ.DataModel;
using DQ.MZ.Tests.StageEvaluate;
using Nexo;

namespace DQ.MZ.Tests.DataModel;

public class StageCodeTests
{
    /// <summary>
    /// These are folder names under content/StageAssets, and each becomes one test case.
    /// </summary>
    public static TheoryData<string> Levels() => new() { "Level-1", "Level0", "Level1", "Level2", "Level3", "Level4", "Level5" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_packaged_stage_decodes_from_its_code_to_an_equal_stage(string level)
    {
        string[] files = Directory.GetFiles(Path.Combine(Root(), "content", "StageAssets", level), "*.json");
        // An empty folder would let the loop below pass without checking anything.
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            StageReadResult read = StageFile.Read(File.ReadAllBytes(file));
            Assert.True(read.Succeeded, file + ": " + read.Error);
            StageInfo stage = read.Stage!.Value;

            string code = StageCode.Encode(stage);
            Assert.Matches("^[A-Za-z0-9_-]+$", code);
            StageReadResult decoded = StageCode.Decode(code);
            Assert.True(decoded.Succeeded, file + ": " + decoded.Error);
            RecordAssert.Equal(stage, decoded.Stage!.Value);
            // One stage, one code.
            Assert.Equal(code, StageCode.Encode(decoded.Stage!.Value));
            // The length limit applies to boards of side 5 or less; larger stages are checked for
            // the round trip alone.
            if (stage.SeparateNum <= 5) Assert.True(code.Length <= 400, file + ": " + code.Length + " characters");
        }
    }

    /// <summary>Valid stages with everything the compact form must keep: unit and plate order, wide and negative headings, −0, any hint numbers.</summary>
    private static readonly Gen<StageInfo> GenCodeStage =
        Gen.Select(EvaluationPropertyTests.GenStage, Gen.Int, Gen.Int, Gen.Int).Select((stage, kiren, hints, seed) =>
        {
            // All further randomness comes from the generated seed, so a failing sample can be
            // replayed from its CsCheck values.
            var random = new Random(seed);
            stage.RequiredKiren = kiren;
            stage.ShowHintNum = hints;
            // Gives a whole multiple of step in one of four ways: −0, a small turn on either side
            // of zero, a very wide one, or (half the time) 0 to 3 steps. The lower bound matters
            // just in the wide case: with step 90 and min −360, a draw of −30,000 becomes −360
            // instead of −2,700,000.
            float Turn(float step, float min) => random.Next(6) switch
            {
                0 => -0f,
                1 => step * random.Next(-3, 12),
                2 => Math.Max(min, step * random.Next(-30_000, 30_000)),
                _ => step * random.Next(0, 4),
            };
            void Shake(PlateInfo plate)
            {
                // Shuffling makes the unit order arbitrary, so a code that sorted units by cell
                // would fail the comparison.
                random.Shuffle(plate.UnitInfos);
                // Setting a member through the loop variable compiles because UnitInfo is a
                // reference type, so the change reaches the stage's own units. The bound
                // float.MinValue leaves unit headings unclamped.
                foreach (UnitInfo u in plate.UnitInfos) u.Rotation = Turn(45f, float.MinValue);
            }
            foreach (FixedPlateInfo f in stage.FixedPlateInfos) Shake(f.PlateInfo);
            foreach (PlateInfo p in stage.SourcePlateInfos) Shake(p);
            // The pallet in another order; the answers follow their plates.
            int[] order = [.. Enumerable.Range(0, stage.SourcePlateInfos.Length)];
            // After the shuffle, order[i] is the new place of old plate i. With order [2, 0, 1],
            // plate 0 moves to pallet[2], and an answer that pointed at 0 must point at 2.
            random.Shuffle(order);
            var pallet = new PlateInfo[order.Length];
            for (int i = 0; i < order.Length; i++) pallet[order[i]] = stage.SourcePlateInfos[i];
            stage.SourcePlateInfos = pallet;
            for (int i = 0; i < stage.AnserPlateInfos.Length; i++)
            {
                // The index is mapped through the same table that moved the plates. Leaving it
                // alone would keep it in range but make the answer name a different plate.
                stage.AnserPlateInfos[i].AnserIndex = order[stage.AnserPlateInfos[i].AnserIndex];
                stage.AnserPlateInfos[i].FixedInfo.Rotation = Turn(90f, -360f);
            }
            for (int i = 0; i < stage.FixedPlateInfos.Length; i++) stage.FixedPlateInfos[i].FixedInfo.Rotation = Turn(90f, -360f);
            // Fixed plates and answers can be shuffled freely after this point, as no index refers
            // to their places.
            random.Shuffle(stage.FixedPlateInfos);
            random.Shuffle(stage.AnserPlateInfos);
            return stage;
        });

    [Fact]
    public void Random_valid_stages_decode_from_their_codes_to_equal_stages()
    {
        GenCodeStage.Sample(stage =>
        {
            // Guards the generator: an invalid stage would make Encode throw, and the failure
            // would look like a fault in the code format.
            Assert.Empty(StageValidator.Validate(stage));
            string code = StageCode.Encode(stage);
            StageReadResult decoded = StageCode.Decode(code);
            Assert.True(decoded.Succeeded, decoded.Error);
            RecordAssert.Equal(stage, decoded.Stage!.Value);
            Assert.Equal(code, StageCode.Encode(decoded.Stage!.Value));
        }, iter: 2000);
    }

    [Fact]
    public void Ten_thousand_mutated_codes_each_give_one_clear_message_or_the_same_stage()
    {
        StageInfo[] stages = [Packaged("Level0", 0), Packaged("Level3", 50), Packaged("Level5", 79)];
        string[] codes = [.. stages.Select(s => StageCode.Encode(s))];
        // Mixes characters a code may hold with standard Base64's +, / and =, punctuation,
        // whitespace and one non-ASCII letter, so edits reach the character checks as well as the
        // checksum.
        const string alphabet = "ABCZaz09-_+/=. \n\u00e9";
        // A sample is the index of one code and one to four edits, each holding a kind, a raw
        // position and an index into the alphabet.
        var gen = Gen.Select(Gen.Int[0, codes.Length - 1], Gen.Select(Gen.Int[0, 5], Gen.Int[0, 10_000], Gen.Int[0, alphabet.Length - 1]).Array[1, 4]);
        var messages = new HashSet<string>();
        gen.Sample((which, edits) =>
        {
            var text = new System.Text.StringBuilder(codes[which]);
            foreach (var (kind, at, c) in edits)
            {
                // Wraps the raw position into the current text, which earlier edits may have
                // changed in length. Math.Max avoids a division by zero once the text is empty.
                int i = at % Math.Max(text.Length, 1);
                // The kinds are replace, insert, remove, truncate, swap with the next character,
                // and append a copy of the first i characters. With "ABCD" and i = 2, truncation
                // gives "AB", the swap "ABDC" and the append "ABCDAB". A replace, remove or swap
                // whose guard fails, as on an empty text, falls through to the append.
                switch (kind)
                {
                    case 0 when text.Length > 0: text[i] = alphabet[c]; break;
                    case 1: text.Insert(i, alphabet[c]); break;
                    case 2 when text.Length > 0: text.Remove(i, 1); break;
                    case 3: text.Length = i; break;
                    case 4 when text.Length > 1: (text[i], text[(i + 1) % text.Length]) = (text[(i + 1) % text.Length], text[i]); break;
                    default: text.Append(text.ToString(), 0, Math.Min(i, text.Length)); break;
                }
            }
            StageReadResult result = StageCode.Decode(text.ToString());
            if (result.Succeeded)
            {
                // Only an edit that left the code as it was (or added whitespace) may still read.
                Assert.Equal(codes[which], string.Concat(text.ToString().Where(ch => !char.IsWhiteSpace(ch))));
                RecordAssert.Equal(stages[which], result.Stage!.Value);
                // Several edits can cancel out or add whitespace alone, so success is a legal
                // outcome and ends the sample here.
                return;
            }
            Assert.Null(result.Stage);
            Assert.False(string.IsNullOrWhiteSpace(result.Error));
            Assert.DoesNotContain('\n', result.Error);
            Assert.Empty(result.Warnings);
            // Numbers, quoted characters and code points become # so that messages differing just
            // in those count as one kind. The lock is needed because CsCheck runs samples on
            // several threads.
            lock (messages) messages.Add(System.Text.RegularExpressions.Regex.Replace(result.Error, "[0-9]+|'.'|U\\+[0-9A-F]{4}", "#"));
        }, iter: 10_000);
        // The mutations reached more than one check.
        Assert.True(messages.Count >= 3, string.Join(", ", messages));
    }

    /// <summary>
    /// Pairs a bad code with a fragment its message must contain. Rows built with Code carry a
    /// correct checksum, so decoding gets past that check and fails at the deeper one under test;
    /// the Raw rows mostly damage the envelope itself.
    /// </summary>
    public static TheoryData<string, string> BadCodes()
    {
        byte[] body = Body(Packaged("Level0", 0));
        // A mebibyte of zeros deflates to very little, so the text stays within the length limit
        // while the unpacked body breaks the 65536-byte one.
        var bomb = new byte[1 << 20];
        // Hand-written bodies start with SeparateNum, PlateSeparateNum, RequiredKiren and
        // ShowHintNum, followed by the fixed, source and answer lists, each led by its count.
        // Counts are in groups of seven bits, low group first: 0xF2, 0x04 is 114 + 4 × 128 = 626,
        // and 0xF1, 0x04 is 625. The pair 0x80, 0x00 spells zero in two bytes where one would do.
        // On a plate of side 3 the cells are 0 to 8, so cell 9 is refused.
        return new TheoryData<string, string>
        {
            { "", "empty" },
            { " \n\t ", "empty" },
            { "AQAB$AAA", "'$' at position 5" },
            { "AQAB\u00e9AAA", "U+00E9" },
            { new string('A', StageCode.MaxCodeLength + 4), "longer than the 4096" },
            { new string('A', StageCode.MaxCodeLength * 4 + 1), "far more than a code" },
            { "AQA", "too short" },
            { Raw(Flipped(Envelope(1, 0, body), 9)), "checksum" },
            { Raw(Envelope(1, 0, body)[..^3]), "checksum" },
            { Raw(Envelope(1, 0, body)[..^9]), "checksum" },
            { Code(1, 0, body)[..^1], "cut off" },
            { UnusedBitsSet(Code(1, 0, [3, 3, 0, 0, 0, 0, 0])), "last character cannot end a code" },
            { Code(2, 0, body), "version 2" },
            { Code(0, 0, body), "version 0" },
            { Code(1, 7, body), "packing 7" },
            { Code(1, 1, [1, 2, 3, 4, 5, 6, 7, 8, 9]), "damaged" },
            { Code(1, 1, Deflated(bomb)), "more than 65536 bytes" },
            { Code(1, 0, [3]), "cut short (at PlateSeparateNum)" },
            { Code(1, 0, body[..^2]), "cut short" },
            { Code(1, 0, [.. body, 0]), "followed by 1 stray byte" },
            { Code(1, 0, [3, 3, 0, 0, 0xF2, 0x04]), "FixedPlateInfos in the code is 626" },
            { Code(1, 0, [3, 3, 0, 0, 0xF1, 0x04]), "FixedPlateInfos says 625, 0 bytes are left" },
            { Code(1, 0, [3, 3, 0, 0, 0, 1, 0xFF, 0x01]), "unit count in the code is 255" },
            { Code(1, 0, [3, 3, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F]), "too large a number" },
            { Code(1, 0, [3, 3, 0, 0, 0x80, 0x00]), "shortest form" },
            { Code(1, 0, [9, 9, 0, 0, 0, 0, 0]), "9 plates of 9 unit cells" },
            { Code(1, 0, [3, 3, 0, 0, 0, 1, 1, 0, 1, 105, 0]), "kind 105" },
            { Code(1, 0, [3, 3, 0, 0, 0, 1, 1, 9, 1, 0, 0]), "cell in the code is 9" },
            // Two units on one cell: the stage reader's own check.
            { Code(1, 0, [3, 3, 0, 0, 0, 1, 2, 0, 1, 0, 0, 1, 0, 0]), "not valid: SourcePlateInfos[0].UnitInfos[1].Position" },
            { Code(1, 0, [3, 3, 0, 0, 0, 0, 1, 0, 1, 0]), "AnserIndex: 0 is outside the pallet" },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_code_gives_no_stage_and_one_message_saying_why(string code, string expected)
    {
        StageReadResult result = StageCode.Decode(code);

        Assert.Null(result.Stage);
        Assert.Contains(expected, result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', result.Error);
    }

    [Fact]
    public void The_envelope_is_version_packing_body_and_a_truncated_sha256()
    {
        StageInfo stage = Packaged("Level1", 10);
        string code = StageCode.Encode(stage);
        // Undoes the URL-safe alphabet and restores the padding, both of which
        // Convert.FromBase64String requires.
        byte[] envelope = Convert.FromBase64String(Pad(code.Replace('-', '+').Replace('_', '/')));

        Assert.Equal(StageCode.Version, envelope[0]);
        // The last four bytes are the first four of the SHA-256 over everything before them, so
        // version and packing are covered along with the body.
        Assert.Equal(SHA256.HashData(envelope.AsSpan(0, envelope.Length - 4))[..4], envelope[^4..]);
        // Packing 1 means a deflated body, anything else here a plain one. Comparing after
        // inflation keeps the test independent of which one the encoder chose.
        byte[] body = envelope[1] == 1 ? Inflated(envelope[2..^4]) : envelope[2..^4];
        Assert.Equal(Body(stage), body);
        // A code that is wrapped, indented or padded with spaces still reads.
        string wrapped = "  " + string.Join("\n  ", code.Chunk(40).Select(c => new string(c))) + "\r\n";
        RecordAssert.Equal(stage, StageCode.Decode(wrapped).Stage!.Value);
    }

    [Fact]
    public void A_stage_that_fails_validation_has_no_code()
    {
        StageInfo stage = Packaged("Level0", 0);
        stage.SeparateNum = 30;

        // TryEncode reports the failure through its result, with an empty code and a message
        // naming the field, while Encode throws for the same stage.
        Assert.False(StageCode.TryEncode(stage, out string code, out string error));
        Assert.Equal("", code);
        Assert.Contains("SeparateNum", error, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => StageCode.Encode(stage));
    }

    [Theory]
    [InlineData("content/StageAssets/Level0/Stage0.json", false)]
    [InlineData("Stage0", false)]
    [InlineData("", false)]
    [InlineData("AQHtVE1vgzAM_StageCodeLike", true)]
    public void A_code_is_told_from_a_path(string text, bool expected) =>
        Assert.Equal(expected, StageCode.LooksLikeCode(text));

    // ---- an independent writer of the compact form, so the tests do not trust the code's own ----

    private static byte[] Body(StageInfo s)
    {
        // Bytes are added in the order the decoder must read them. Both board sides go first,
        // since later cell numbers cannot be turned back into x and y without them.
        var bytes = new List<byte>();
        // Writes seven bits per byte, lowest first, with the high bit set while more follow: 300
        // becomes 0xAC, 0x02.
        void V(long v)
        {
            // Keeping the low 32 bits makes a negative zigzag result usable: for int.MinValue Z
            // passes −1, which becomes 0xFFFFFFFF.
            var u = (uint)v;
            while (u >= 0x80) { bytes.Add((byte)(u | 0x80)); u >>= 7; }
            bytes.Add((byte)u);
        }
        // Folds the sign into the lowest bit so small negatives stay short: 0, −1, 1, −2 become 0,
        // 1, 2, 3.
        void Z(int v) => V((v << 1) ^ (v >> 31));
        void H(float degrees, float step)
        {
            // The value 0 is reserved for −0, so real turns are zigzagged and shifted up by one.
            // With step 45, 0° gives 1, −45° gives 2 and 90° gives 5. Testing degrees == 0f alone
            // would catch +0 too, hence the sign check.
            if (degrees == 0f && float.IsNegative(degrees)) V(0);
            else V(((int)(degrees / step) << 1 ^ (int)(degrees / step) >> 31) + 1L);
        }
        void Plate(PlateInfo p)
        {
            V(p.UnitInfos.Length);
            foreach (UnitInfo u in p.UnitInfos)
            {
                // Cells are numbered row by row: on a plate of side 3, (1, 2) is 2 × 3 + 1 = 7.
                V(u.Position.y * s.PlateSeparateNum + u.Position.x);
                H(u.Rotation, 45f);
                // Packs three enums into one byte: type 2, attribute 0 and board type 1 give 2 ×
                // 21 + 0 × 3 + 1 = 43. The result is unique while board type stays below 3 and
                // attribute below 7.
                bytes.Add((byte)((int)u.PlateUnitType * 21 + (int)u.Attribute * 3 + (int)u.BoardType));
            }
        }
        V(s.SeparateNum);
        V(s.PlateSeparateNum);
        Z(s.RequiredKiren);
        Z(s.ShowHintNum);
        V(s.FixedPlateInfos.Length);
        foreach (FixedPlateInfo f in s.FixedPlateInfos)
        {
            // Plates sit on the board, so their cell uses SeparateNum, unlike the unit cells
            // above, which use PlateSeparateNum. Their heading counts in steps of 90.
            V(f.FixedInfo.Position.y * s.SeparateNum + f.FixedInfo.Position.x);
            H(f.FixedInfo.Rotation, 90f);
            Plate(f.PlateInfo);
        }
        V(s.SourcePlateInfos.Length);
        foreach (PlateInfo p in s.SourcePlateInfos) Plate(p);
        V(s.AnserPlateInfos.Length);
        foreach (AnswerPlateInfo a in s.AnserPlateInfos)
        {
            V(a.FixedInfo.Position.y * s.SeparateNum + a.FixedInfo.Position.x);
            H(a.FixedInfo.Rotation, 90f);
            V(a.AnserIndex);
        }
        return [.. bytes];
    }

    private static byte[] Envelope(byte version, byte packing, byte[] body)
    {
        // The four zeros reserve room for the checksum and are left out of the hashed span.
        byte[] envelope = [version, packing, .. body, 0, 0, 0, 0];
        SHA256.HashData(envelope.AsSpan(0, envelope.Length - 4))[..4].CopyTo(envelope, envelope.Length - 4);
        return envelope;
    }

    private static string Code(byte version, byte packing, byte[] body) => Raw(Envelope(version, packing, body));

    /// <summary>
    /// Drops the Base64 padding and swaps + and / for - and _, giving the text form without
    /// changing or checking the bytes.
    /// </summary>
    private static string Raw(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] Flipped(byte[] bytes, int at)
    {
        // Works on a copy so the caller's array keeps its bytes.
        byte[] copy = [.. bytes];
        copy[at] ^= 0x10;
        return copy;
    }

    // A code whose byte count leaves unused bits in its last character, with one of them set.
    private static string UnusedBitsSet(string code)
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        // Needs a length that is not a multiple of 4, or the last character has no spare bits. The
        // row's 7-byte body makes a 13-byte envelope: 104 bits in 18 characters of 6 bits, which
        // leaves 4 bits over.
        Assert.NotEqual(0, code.Length % 4);
        // A canonical encoder leaves the spare bits zero, so setting the lowest one changes the
        // last character but not the decoded bytes.
        return code[..^1] + alphabet[alphabet.IndexOf(code[^1]) | 1];
    }

    private static byte[] Deflated(byte[] data)
    {
        using var output = new MemoryStream();
        // The deflater must be disposed before ToArray, because the final block is written on
        // disposal. ToArray still works on the closed MemoryStream.
        using (var deflater = new DeflateStream(output, CompressionLevel.SmallestSize)) deflater.Write(data);
        return output.ToArray();
    }

    private static byte[] Inflated(byte[] data)
    {
        using var output = new MemoryStream();
        using (var inflater = new DeflateStream(new MemoryStream(data), CompressionMode.Decompress)) inflater.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>
    /// Rounds the length up to a multiple of 4: 18 characters get two =, and the outer % 4 keeps 20
    /// from getting four.
    /// </summary>
    private static string Pad(string s) => s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');

    private static StageInfo Packaged(string level, int stage)
    {
        StageReadResult read = StageFile.Read(File.ReadAllBytes(Path.Combine(Root(), "content", "StageAssets", level, "Stage" + stage + ".json")));
        Assert.True(read.Succeeded, read.Error);
        return read.Stage!.Value;
    }

    /// <summary>
    /// The compiler fills in this source file's path, and three steps up from its folder lead to
    /// the repository root. Moving the file to another depth, or running where the sources are
    /// absent, breaks the lookup of content.
    /// </summary>
    private static string Root([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));
}
