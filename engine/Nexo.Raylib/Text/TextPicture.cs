namespace Nexo.Raylib.Text;

/// <summary>A request's text, laid out and uploaded: up to two layers and the size of the text block.</summary>
internal sealed class TextPicture
{
    public TextPicture(TextPictureKey key, Vec2 blockSize, TextPictureLayer? tinted, TextPictureLayer? colored)
    {
        Key = key;
        BlockSize = blockSize;
        Tinted = tinted;
        Colored = colored;
    }

    public TextPictureKey Key { get; }

    public Vec2 BlockSize { get; }

    public TextPictureLayer? Tinted { get; }

    public TextPictureLayer? Colored { get; }

    public long Bytes => (Tinted?.Bytes ?? 0) + (Colored?.Bytes ?? 0);

    public long LastUsedFrame { get; set; }
}
