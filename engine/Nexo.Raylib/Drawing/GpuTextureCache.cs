using Nexo.Rendering;

namespace Nexo.Raylib.Drawing;

/// <summary>
/// The GPU copies of the engine's textures: uploaded when first drawn, uploaded again when the
/// texture's version moves on, released when not drawn for a while.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    private readonly ITextureStore _store;
    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly int _keepFrames;
    private long _frame;

    public GpuTextureCache(ITextureStore store, int keepFrames = 600)
    {
        _store = store;
        _keepFrames = keepFrames;
    }

    public int Count => _entries.Count;

    /// <summary>The GPU id of the texture as it is now; 0 when it could not be uploaded.</summary>
    public uint Get(Texture texture)
    {
        if (_entries.TryGetValue(texture, out Entry? e))
        {
            e.LastUsed = _frame;
            if (e.Version != texture.Version && e.Id != 0)
            {
                _store.Update(e.Id, texture.Width, texture.Height, texture.Pixels);
                e.Version = texture.Version;
            }
            return e.Id;
        }
        uint id = _store.Upload(texture.Width, texture.Height, texture.Pixels, texture.Filter == TextureFilter.Bilinear);
        if (id == 0) Log.Warning("Could not upload " + texture + "; it is not drawn.");
        _entries[texture] = new Entry { Id = id, Version = texture.Version, LastUsed = _frame };
        return id;
    }

    public void EndFrame()
    {
        _frame++;
        List<Texture>? stale = null;
        foreach ((Texture t, Entry e) in _entries)
        {
            if (_frame - e.LastUsed > _keepFrames) (stale ??= new List<Texture>()).Add(t);
        }
        if (stale == null) return;
        foreach (Texture t in stale)
        {
            _store.Release(_entries[t].Id);
            _entries.Remove(t);
        }
    }

    /// <summary>Lets go of every GPU copy; each is uploaded again when next drawn.</summary>
    public void Clear()
    {
        foreach (Entry e in _entries.Values) _store.Release(e.Id);
        _entries.Clear();
    }

    public void Dispose() => Clear();

    private sealed class Entry
    {
        public uint Id;
        public int Version;
        public long LastUsed;
    }
}
