/*
 * Throws generated input at StageFile's parsers, where any escaping exception fails the sample.
 * Raw bytes mostly exercise early rejection, while a good stage text with one to four
 * single-character edits gets deeper into the parser. Edited texts that still parse are validated,
 * written, read again and compared.
 */
using CsCheck;
using DQ.MZ.DataModel;

namespace DQ.MZ.Tests.DataModel;

/// <summary>The reader never throws, whatever the bytes; whatever it accepts round-trips.</summary>
public class StageFileFuzzTests
{
    [Fact]
    public void Random_bytes_never_throw()
    {
        Gen.Byte.Array[0, 300].Sample(bytes =>
        {
            StageFile.TryParseStage(bytes, out _, out _);
            StageFile.TryParsePlate(bytes, out _, out _);
        }, iter: 5000);
    }

    [Fact]
    public void Mutated_stage_files_never_throw_and_round_trip_when_accepted()
    {
        string source = Fixtures.Read("editor_line.json").Trim();
        const string alphabet = "{}[],:\"-.0123456789eE xyn";
        var gen = Gen.Select(Gen.Int[0, source.Length - 1], Gen.Int[0, alphabet.Length - 1], Gen.Int[0, 2]).Array[1, 4];
        gen.Sample(edits =>
        {
            var text = new System.Text.StringBuilder(source);
            foreach (var (at, c, kind) in edits)
            {
                // The position was drawn for the original length, so it is clamped after removals;
                // an emptied text gives −1 and ends the edits.
                int i = Math.Min(at, text.Length - 1);
                if (i < 0) break;
                if (kind == 0) text[i] = alphabet[c];
                else if (kind == 1) text.Insert(i, alphabet[c]);
                else text.Remove(i, 1);
            }
            if (!StageFile.TryParseStage(text.ToString(), out var stage, out string error))
            {
                Assert.False(string.IsNullOrEmpty(error));
                return;
            }
            // The result is ignored on purpose: a parsed stage may break the rules, but validating
            // it must not throw.
            StageValidator.Validate(stage);
            string written = StageFile.WriteStage(stage);
            Assert.True(StageFile.TryParseStage(written, out var again, out error), error);
            RecordAssert.Equal(stage, again);
        }, iter: 5000);
    }
}
