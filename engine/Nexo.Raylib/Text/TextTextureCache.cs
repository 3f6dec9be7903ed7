using Nexo.Raylib.Drawing;

namespace Nexo.Raylib.Text;

/// <summary>
/// One texture per distinct text picture (text, style, size, box), reused for as long as it is
/// drawn. Pictures not drawn for a while, or the oldest ones once the memory budget is passed,
/// are released at the end of a frame.
/// </summary>
internal sealed class TextTextureCache : IDisposable
{
    private readonly TextLayoutEngine _engine;
    private readonly ITextureStore _store;
    private readonly Dictionary<TextPictureKey, TextPicture> _pictures = new();
    private readonly List<TextPicture> _stale = new();
    private long _frame;
    private long _bytes;

    public TextTextureCache(TextLayoutEngine engine, ITextureStore store, int keepFrames = 240, long byteBudget = 64L * 1024 * 1024)
    {
        _engine = engine;
        _store = store;
        KeepFrames = keepFrames;
        ByteBudget = byteBudget;
    }

    /// <summary>Frames a picture survives without being drawn.</summary>
    public int KeepFrames { get; }

    public long ByteBudget { get; }

    public int Count => _pictures.Count;

    public long Bytes => _bytes;

    /// <summary>Pictures made since the start (a new one means shaping and an upload).</summary>
    public int Misses { get; private set; }

    public TextPicture Get(ITextPictureRequest request)
    {
        TextPictureKey key = request.Key;
        if (_pictures.TryGetValue(key, out TextPicture? known))
        {
            known.LastUsedFrame = _frame;
            return known;
        }
        Misses++;
        // The request's key may read the caller's reused runs; the cache keeps its own.
        key = key.Snapshot();
        GlyphLayout layout = request.LayOut(_engine);
        TextPictureLayer? tinted = Upload(TextRasterizer.Rasterize(layout, request.Box, TextLayer.Tinted));
        TextPictureLayer? colored = request.HasColoredRuns ? Upload(TextRasterizer.Rasterize(layout, request.Box, TextLayer.Colored)) : null;
        var picture = new TextPicture(key, layout.Size, tinted, colored) { LastUsedFrame = _frame };
        _pictures[key] = picture;
        _bytes += picture.Bytes;
        return picture;
    }

    /// <summary>Ends a frame: releases pictures unused for <see cref="KeepFrames"/>, then the oldest while over budget.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_pictures.Count == 0) return;
        _stale.Clear();
        foreach (TextPicture p in _pictures.Values)
        {
            if (_frame - p.LastUsedFrame > KeepFrames) _stale.Add(p);
        }
        foreach (TextPicture p in _stale) Remove(p);
        _stale.Clear();
        if (_bytes <= ByteBudget) return;
        // Never drop what this frame drew; it would be made again at once.
        foreach (TextPicture p in _pictures.Values.Where(p => p.LastUsedFrame < _frame - 1).OrderBy(p => p.LastUsedFrame).ToList())
        {
            if (_bytes <= ByteBudget) break;
            Remove(p);
        }
    }

    private void Remove(TextPicture p)
    {
        _pictures.Remove(p.Key);
        _bytes -= p.Bytes;
        if (p.Tinted is TextPictureLayer t) _store.Release(t.TextureId);
        if (p.Colored is TextPictureLayer c) _store.Release(c.TextureId);
    }

    private TextPictureLayer? Upload(TextBitmap? bitmap)
    {
        if (bitmap == null) return null;
        uint id = _store.Upload(bitmap.Width, bitmap.Height, bitmap.Pixels, smooth: true);
        return id == 0 ? null : new TextPictureLayer(id, bitmap.OffsetX, bitmap.OffsetY, bitmap.Width, bitmap.Height);
    }

    /// <summary>Lets go of every picture; each is made again when next drawn.</summary>
    public void Clear()
    {
        foreach (TextPicture p in _pictures.Values.ToList()) Remove(p);
    }

    public void Dispose() => Clear();
}
