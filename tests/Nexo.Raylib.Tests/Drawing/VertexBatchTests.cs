/*
 * Checks how a vertex batch divides reserved vertices into runs and how its buffer grows. The
 * theory feeds short piece codes through Reserve and turns the resulting Runs back into similar
 * codes to compare. The other test writes through a returned index, forces growth, then discards
 * everything.
 */
using Nexo.Raylib.Drawing;
using Xunit;

namespace Nexo.Raylib.Tests.Drawing;

public sealed class VertexBatchTests
{
    [Theory]
    // texture, blend, vertices of each piece; runs expected as (texture, blend, start, count)
    [InlineData("1A6 1A3 1A12", "1A0:21")]
    [InlineData("1A6 1D6 1A6", "1A0:6 1D6:6 1A12:6")]
    [InlineData("1A6 2A6 2A6 1A3", "1A0:6 2A6:12 1A18:3")]
    [InlineData("1P3", "1P0:3")]
    public void Pieces_of_one_texture_and_blend_in_a_row_share_a_draw_call_and_keep_their_order(string pieces, string expected)
    {
        using var batch = new VertexBatch();
        foreach (string piece in pieces.Split(' '))
        {
            // "1A6" is texture 1, blend A, 6 vertices; the texture is one digit. In the third row
            // both 2A6 pieces merge into 12 vertices, while the closing 1A3 opens a new run at 18.
            batch.Reserve(uint.Parse(piece[..1]), Blend(piece[1]), int.Parse(piece[2..]));
        }
        string runs = string.Join(' ', batch.Runs.ToArray().Select(r => r.Texture + "" + Letter(r.Blend) + r.Start + ":" + r.Count));
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void A_pass_larger_than_the_buffer_grows_it_and_keeps_what_was_written()
    {
        using var batch = new VertexBatch();
        int first = batch.Reserve(1, BlendKind.Alpha, 3);
        batch.Vertices[first] = new BatchVertex(7f, 8f, 0f, 0f, 0xff0000ffu);
        int big = batch.Vertices.Length;
        // With 3 vertices in use, asking for the buffer's whole length cannot fit, so this call
        // must grow it.
        int start = batch.Reserve(1, BlendKind.Additive, big);
        Assert.Equal(3, start);
        Assert.True(batch.Vertices.Length >= big + 3);
        Assert.Equal(7f, batch.Vertices[first].X);
        Assert.Equal(big + 3, batch.Count);
        batch.Discard();
        Assert.Equal(0, batch.Count);
        Assert.Equal(0, batch.Runs.Length);
    }

    private static BlendKind Blend(char c) => c switch { 'D' => BlendKind.Additive, 'P' => BlendKind.Premultiplied, 'O' => BlendKind.Opaque, _ => BlendKind.Alpha };

    private static char Letter(BlendKind b) => b switch { BlendKind.Additive => 'D', BlendKind.Premultiplied => 'P', BlendKind.Opaque => 'O', _ => 'A' };
}
