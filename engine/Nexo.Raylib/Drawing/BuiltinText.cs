using System.Numerics;
using System.Text;
using Nexo.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib.Drawing;

/// <summary>
/// Text with raylib's own bitmap font, for a system without any font: ASCII only (anything
/// else shows as '?'), so the game stays usable. Says so once.
/// </summary>
internal sealed class BuiltinText : ITextMeasurer
{
    private bool _warned;

    public void WarnOnce()
    {
        if (_warned) return;
        _warned = true;
        Log.Warning("No font was found (none bundled, none from the system); text is drawn with the built-in font, ASCII only.");
    }

    public static string Ascii(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char ch in text) sb.Append(ch is >= ' ' and <= '~' || ch == '\n' ? ch : '?');
        return sb.ToString();
    }

    public Vec2 Measure(string text, string? font, FontStyle style, float fontSize, float maxWidth)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f)) return Vec2.Zero;
        string ascii = Ascii(text);
        float spacing = Spacing(fontSize);
        // raylib measures a lone space as nothing; the layout places spaces one by one, so a
        // space counts as what it adds between two letters when drawn.
        int spaces = ascii.Count(c => c == ' ');
        string letters = ascii.Replace(" ", "");
        float width = letters.Length == 0 ? 0f : RL.MeasureTextEx(RL.GetFontDefault(), letters, fontSize, spacing).X + spacing;
        if (spaces > 0)
        {
            float space = RL.MeasureTextEx(RL.GetFontDefault(), "a a", fontSize, spacing).X - RL.MeasureTextEx(RL.GetFontDefault(), "aa", fontSize, spacing).X;
            width += spaces * space;
        }
        return new Vec2(width, LineHeight(font, style, fontSize));
    }

    public float LineHeight(string? font, FontStyle style, float fontSize) => fontSize * 1.2f;

    public void DrawLabel(Label label, in Matrix3x2 localToWindow, Rgba color)
    {
        Vec2 scale = label.Rect!.GetScreenScale();
        // Raylib draws these itself: what was batched before them goes first.
        Gfx.Flush();
        foreach (UI.TextRun run in label.Layout.Runs)
        {
            Vec2 at = Vector2.Transform(new Vec2(run.X, run.Y), localToWindow);
            float size = run.Size * scale.Y;
            Color c = Gfx.ToColor(run.ResolveColor(color));
            RL.DrawTextEx(RL.GetFontDefault(), Ascii(run.Text), new Vector2(MathF.Round(at.X), MathF.Round(at.Y + size * 0.1f)), size, Spacing(size), c);
        }
    }

    private static float Spacing(float size) => MathF.Max(1f, size / 10f);
}
