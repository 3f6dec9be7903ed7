/*
 * Paints a picture of fixed size from back to front: background and frame, the board with its
 * plates and units, three stars and, last, the text. Paint sets that order and the helpers write
 * straight into its one texture, so later drawing covers or blends over earlier. Pixel rows grow
 * downward while cells and units count from the bottom, so Board flips y for both. Rect and Blit
 * mix colours through Over; Star writes its colour unblended.
 */
using Nexo;
using DQ.MZ.DataModel;
using DQ.MZ.Scenes.Board;
using Nexo.Platform;
using Nexo.Rendering;
using Nexo.UI;

namespace DQ.MZ.Platform;

/// <summary>
/// Draws the result card in code: the board with its fixed plates and their units, the stars,
/// the stage's name and the game's name (text only where a text painter is at hand).
/// </summary>
public static class ShareCardPainter
{
    public const int Width = 600;
    public const int Height = 800;
    private const int BoardTop = 170;
    /// <summary>
    /// The board ends at 170 + 440 = 610, clear of the stars, whose tips reach up to 680 - 34 =
    /// 646.
    /// </summary>
    private const int BoardSide = 440;

    private static readonly Rgba Back = BoardPalette.Navy;
    private static readonly Rgba Gold = Rgba.Hex("#FFD54A");
    private static readonly Rgba Dim = Rgba.Hex("#3A4470");

    public static Texture Paint(ShareCard card, string gameName, ITextPainter? text)
    {
        var texture = new Texture(Width, Height, "Share card");
        texture.Fill(Back);
        Frame(texture, 8, BoardPalette.BoardEdge);
        if (card.Stage is { } stage) Board(texture, stage);
        // The centres fall at x = 210, 300 and 390. A count above three simply gilds all three.
        for (int i = 0; i < 3; i++) Star(texture, Width / 2 + (i - 1) * 90, 680, 34, i < card.Stars ? Gold : Dim);
        if (text != null)
        {
            Blit(texture, text.Paint(gameName, 56f, FontStyle.Bold, Width - 60), 40, BoardPalette.Wall);
            Blit(texture, text.Paint(card.StageName, 38f, FontStyle.Normal, Width - 60), 110, Rgba.White);
        }
        return texture;
    }

    private static void Board(Texture t, StageInfo stage)
    {
        // The lower bound keeps the divisions below from dividing by zero; the upper one keeps
        // cells at least 17 pixels wide, so the 4-pixel gap still leaves something to draw.
        int cells = Math.Clamp(stage.SeparateNum, 1, 25);
        int units = Math.Clamp(stage.PlateSeparateNum, 1, 25);
        int left = (Width - BoardSide) / 2;
        // Kept as a fraction so that rounding does not add up: with 7 cells the last starts at
        // 377, where whole 62-pixel cells would put it at 372.
        float cell = BoardSide / (float)cells;
        Rect(t, left - 4, BoardTop - 4, BoardSide + 8, BoardSide + 8, BoardPalette.BoardEdge);
        Rect(t, left, BoardTop, BoardSide, BoardSide, BoardPalette.BoardBack);
        for (int cx = 0; cx < cells; cx++)
            for (int cy = 0; cy < cells; cy++)
                Rect(t, left + (int)(cx * cell) + 2, BoardTop + (int)((cells - 1 - cy) * cell) + 2, (int)cell - 4, (int)cell - 4, BoardPalette.Cell);
        foreach (FixedPlateInfo plate in stage.FixedPlateInfos ?? [])
        {
            Vec2i at = plate.FixedInfo.Position;
            // Rect clips to the texture, not to the board, so a plate outside the grid has to be
            // skipped here.
            if (at.x < 0 || at.y < 0 || at.x >= cells || at.y >= cells) continue;
            int px = left + (int)(at.x * cell), py = BoardTop + (int)((cells - 1 - at.y) * cell);
            Rect(t, px + 2, py + 2, (int)cell - 4, (int)cell - 4, BoardPalette.PlateFixed);
            float unit = (cell - 4) / units;
            // Rounds to quarter turns and wraps into 0 to 3, negatives included: -90 gives -1,
            // then 3.
            int turns = ((int)MathF.Round(plate.FixedInfo.Rotation / 90f) % 4 + 4) % 4;
            foreach (UnitInfo u in plate.PlateInfo.UnitInfos ?? [])
            {
                if (u == null) continue;
                (int ux, int uy) = Turn(u.Position.x, u.Position.y, units, turns);
                // Tiny units still get 2 pixels; at 25 cells of 25 units the size would otherwise
                // truncate to 0.
                int size = Math.Max(2, (int)(unit * 0.7f));
                int x = px + 2 + (int)(ux * unit + (unit - size) / 2), y = py + 2 + (int)((units - 1 - uy) * unit + (unit - size) / 2);
                Rect(t, x, y, size, size, BoardPalette.Hue(u.Attribute));
            }
        }
    }

    private static (int, int) Turn(int x, int y, int n, int turns)
    {
        // One counter-clockwise quarter turn per pass, with y upward: for n = 3, (0, 0) goes to
        // (2, 0), then (2, 2), then (0, 2).
        for (int i = 0; i < turns; i++) (x, y) = (n - 1 - y, x);
        return (x, y);
    }

    private static void Frame(Texture t, int width, Rgba color)
    {
        Rect(t, 0, 0, Width, width, color);
        Rect(t, 0, Height - width, Width, width, color);
        Rect(t, 0, 0, width, Height, color);
        Rect(t, Width - width, 0, width, Height, color);
    }

    private static void Rect(Texture t, int x, int y, int w, int h, Rgba color)
    {
        // Clipped to the texture on all sides; a width or height of zero or less draws nothing.
        int x1 = Math.Min(t.Width, x + w), y1 = Math.Min(t.Height, y + h);
        for (int yy = Math.Max(0, y); yy < y1; yy++)
            for (int xx = Math.Max(0, x); xx < x1; xx++)
                t.SetPixel(xx, yy, Over(t.GetPixel(xx, yy), color));
    }

    // A five-pointed star: inside when the point lies within the star polygon (even-odd).
    private static void Star(Texture t, int cx, int cy, int r, Rgba color)
    {
        var pts = new Vec2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top, since y grows downward, and steps 36 degrees, alternating outer
            // tips with inner corners.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = new Vec2(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
        }
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
                if (x >= 0 && y >= 0 && x < t.Width && y < t.Height && Inside(pts, x + 0.5f, y + 0.5f)) t.SetPixel(x, y, color);
    }

    private static bool Inside(Vec2[] poly, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // Counts the edges crossed to the right of the point; an odd count means inside. The
            // first test also rules out horizontal edges, which would divide by zero.
            if ((poly[i].Y > y) != (poly[j].Y > y) &&
                x < (poly[j].X - poly[i].X) * (y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }

    private static void Blit(Texture t, Texture? ink, int top, Rgba color)
    {
        if (ink == null) return;
        int left = (t.Width - ink.Width) / 2;
        for (int y = 0; y < ink.Height && top + y < t.Height; y++)
            for (int x = 0; x < ink.Width; x++)
            {
                // Only the alpha of the ink is used, as a mask; the colour comes from the caller.
                // Ink wider than the texture gets a negative left and loses both ends.
                float a = ink.GetPixel(x, y).a;
                if (a <= 0f || left + x < 0 || left + x >= t.Width) continue;
                t.SetPixel(left + x, top + y, Over(t.GetPixel(left + x, top + y), color.WithAlpha(a * color.a)));
            }
    }

    /// <summary>
    /// A linear mix by the upper colour's alpha; the result is opaque whatever lay beneath.
    /// </summary>
    private static Rgba Over(Rgba under, Rgba over) =>
        new(under.r + (over.r - under.r) * over.a, under.g + (over.g - under.g) * over.a, under.b + (over.b - under.b) * over.a, 1f);
}
