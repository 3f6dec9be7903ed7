namespace Nexo.Raylib;

/// <summary>
/// Fits the game's portrait view into a window of any shape: the largest rectangle of the
/// view's aspect that fits, centred, with bars on the long sides. The game sees only that
/// rectangle: its size is the screen size and pointer positions are relative to its corner.
/// </summary>
public static class Letterbox
{
    /// <summary>The game's aspect, width over height (9:16 portrait).</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>The view rectangle inside a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/>.</summary>
    public static ViewRect Fit(int windowWidth, int windowHeight, float aspect = Aspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new ViewRect(0, 0, 1, 1);
        int w, h;
        if (windowWidth >= windowHeight * aspect)
        {
            h = windowHeight;
            w = Math.Clamp((int)MathF.Round(windowHeight * aspect), 1, windowWidth);
        }
        else
        {
            w = windowWidth;
            h = Math.Clamp((int)MathF.Round(windowWidth / aspect), 1, windowHeight);
        }
        return new ViewRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point in view pixels (may lie outside the view, on a bar).</summary>
    public static Vec2 ToView(ViewRect view, Vec2 windowPoint) => new(windowPoint.X - view.X, windowPoint.Y - view.Y);

    /// <summary>A view point back in window pixels.</summary>
    public static Vec2 ToWindow(ViewRect view, Vec2 viewPoint) => new(viewPoint.X + view.X, viewPoint.Y + view.Y);

    /// <summary>
    /// The window size to open: the wanted size, shrunk (keeping its shape) to at most
    /// <paramref name="screenShare"/> of the monitor on either side, never below a usable minimum.
    /// </summary>
    public static (int Width, int Height) FitWindow(int wantWidth, int wantHeight, int monitorWidth, int monitorHeight, float screenShare = 0.9f)
    {
        if (wantWidth <= 0 || wantHeight <= 0) throw new ArgumentOutOfRangeException(nameof(wantWidth), "The wanted window size must be positive.");
        if (monitorWidth <= 0 || monitorHeight <= 0) return (wantWidth, wantHeight);
        float k = Math.Min(1f, Math.Min(monitorWidth * screenShare / wantWidth, monitorHeight * screenShare / wantHeight));
        int w = Math.Max(MinWidth, (int)MathF.Floor(wantWidth * k));
        int h = Math.Max(MinHeight, (int)MathF.Floor(wantHeight * k));
        return (w, h);
    }

    public const int MinWidth = 180;

    public const int MinHeight = 320;
}
