namespace Nexo.Raylib.Text;

/// <summary>One uploaded layer of a text picture: the texture and where it sits relative to the box's top-left.</summary>
internal readonly record struct TextPictureLayer(uint TextureId, int OffsetX, int OffsetY, int Width, int Height)
{
    public long Bytes => (long)Width * Height * 4;
}
