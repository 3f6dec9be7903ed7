namespace Nexo;

/// <summary>Size of the game view in pixels, kept up to date by the host.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 720;

    public static int Height { get; internal set; } = 1280;

    /// <summary>Pixels per inch of the display, as far as the host knows it.</summary>
    public static float Dpi { get; internal set; } = 96f;

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
