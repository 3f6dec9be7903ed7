namespace DQ.MZ.Scenes.Ui;

/// <summary>A rectangle on the 1080 × 1920 reference canvas: top-left corner and size, y down.</summary>
public readonly record struct RefRect(float X, float Y, float W, float H)
{
    public float CenterX => X + W * 0.5f;

    public float CenterY => Y + H * 0.5f;

    public float Right => X + W;

    public float Bottom => Y + H;

    /// <summary>This rectangle seen from <paramref name="origin"/>'s top-left corner.</summary>
    public RefRect RelativeTo(RefRect origin) => new(X - origin.X, Y - origin.Y, W, H);

    /// <summary>Grown by <paramref name="d"/> on every side (shrunk when negative).</summary>
    public RefRect Inflate(float d) => new(X - d, Y - d, W + 2f * d, H + 2f * d);
}
