namespace DQ.MZ.App.Showcase;

/// <summary>A rectangle on the 1080 × 1920 reference canvas: top-left corner and size, y down.</summary>
internal readonly record struct RefRect(float X, float Y, float W, float H)
{
    public float CenterX => X + W * 0.5f;

    public float CenterY => Y + H * 0.5f;

    public float Right => X + W;

    public float Bottom => Y + H;
}
