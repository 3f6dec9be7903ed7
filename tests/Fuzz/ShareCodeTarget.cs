using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using DQ.MZ.DataModel;

namespace Fuzz;

/// <summary>
/// Share codes through the decoder. A code that reads must give a stage the stage reader accepts
/// and that codes back to the very same text; one that does not must say why in one line.
/// </summary>
/// <remarks>
/// Almost every change to a code breaks its checksum, so the "share-code-body" flavour mutates the
/// stage's compact form instead and seals each input in a good envelope (raw and deflated), so the
/// body reader itself meets hostile counts, cells and kinds.
/// </remarks>
public sealed class ShareCodeTarget : IFuzzTarget
{
    private readonly bool _sealBody;

    public ShareCodeTarget(bool sealBody)
    {
        _sealBody = sealBody;
        byte[][] codes = [CodeOf(Fuzz.Seeds.Read("stage0.json")), CodeOf(Fuzz.Seeds.Read("stage1.json")), CodeOf(Fuzz.Seeds.Read("stage2.json"))];
        Seeds = sealBody ? [.. codes.Select(BodyOf)] : codes;
    }

    public string Name => _sealBody ? "share-code-body" : "share-code";

    public IReadOnlyList<byte[]> Seeds { get; }

    public void Run(byte[] input)
    {
        if (!_sealBody)
        {
            Check(Encoding.UTF8.GetString(input), sealedBody: false);
            return;
        }
        // Bodies larger than any code can carry are refused by length before the checksum; keep them in range.
        byte[] body = input.Length > 3000 ? input[..3000] : input;
        Check(Seal(0, body), sealedBody: true);
        Check(Seal(1, Deflated(body)), sealedBody: true);
    }

    private static void Check(string text, bool sealedBody)
    {
        StageReadResult result = StageCode.Decode(text);
        if (!result.Succeeded)
        {
            if (string.IsNullOrWhiteSpace(result.Error) || result.Error.Contains('\n')) throw new FuzzFailure("a bad code without a one-line message: \"" + result.Error + "\"");
            return;
        }
        StageInfo stage = result.Stage!.Value;
        if (StageValidator.Validate(stage).Count > 0) throw new FuzzFailure("a code gave a stage that fails validation");
        if (!StageCode.TryEncode(stage, out string again, out string error)) throw new FuzzFailure("a decoded stage has no code: " + error);
        StageReadResult reread = StageCode.Decode(again);
        if (!reread.Succeeded || StageFile.WriteStage(reread.Stage!.Value) != StageFile.WriteStage(stage))
            throw new FuzzFailure("a stage changed on its way through its own code: " + again);
        // A sealed body may be packed another way than the game would pack it; a game's own code has one form only.
        string canonical = string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
        if (!sealedBody && again != canonical) throw new FuzzFailure("two codes read as one stage: " + canonical + " and " + again);
    }

    private static string Seal(byte packing, byte[] body)
    {
        byte[] envelope = [StageCode.Version, packing, .. body, 0, 0, 0, 0];
        SHA256.HashData(envelope.AsSpan(0, envelope.Length - 4))[..4].CopyTo(envelope, envelope.Length - 4);
        return Convert.ToBase64String(envelope).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    private static byte[] BodyOf(byte[] code)
    {
        string text = Encoding.ASCII.GetString(code).Replace('-', '+').Replace('_', '/');
        byte[] envelope = Convert.FromBase64String(text.PadRight(text.Length + (4 - text.Length % 4) % 4, '='));
        byte[] packed = envelope[2..^4];
        if (envelope[1] == 0) return packed;
        using var output = new MemoryStream();
        using (var inflater = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress)) inflater.CopyTo(output);
        return output.ToArray();
    }

    private static byte[] Deflated(byte[] data)
    {
        using var output = new MemoryStream();
        using (var deflater = new DeflateStream(output, CompressionLevel.Fastest)) deflater.Write(data);
        return output.ToArray();
    }

    private static byte[] CodeOf(byte[] stageFile)
    {
        StageReadResult read = StageFile.Read(stageFile);
        return Encoding.ASCII.GetBytes(StageCode.Encode(read.Stage ?? throw new InvalidOperationException("a seed stage does not read: " + read.Error)));
    }
}
