namespace Nexo.Rendering;

/// <summary>
/// What a world gives the backend to draw: every renderer that exists, and the bloom setting.
/// </summary>
public sealed class DrawModel
{
    private readonly List<Renderer> _renderers = new();

    internal DrawModel()
    {
    }

    /// <summary>The glow post-process of this world; the game sets its intensity from the settings.</summary>
    public BloomSettings Bloom { get; } = new();

    /// <summary>Every existing renderer, in no particular order (drawn or not; ask <see cref="Renderer.IsDrawn"/>).</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>
    /// Fills <paramref name="into"/> with the renderers drawn this frame, back to front. Reuse the
    /// list from frame to frame: this allocates nothing once it is large enough.
    /// </summary>
    public void CollectDrawOrder(List<Renderer> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (Renderer r in _renderers)
        {
            if (r.IsDrawn) into.Add(r);
        }
        // A Comparison made once: sorting through an IComparer wraps it in a new delegate on every call.
        into.Sort(DrawOrderComparer.Comparison);
    }

    internal void Register(Renderer renderer)
    {
        if (renderer.RegistryIndex >= 0) return;
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void Unregister(Renderer renderer)
    {
        int i = renderer.RegistryIndex;
        if (i < 0 || i >= _renderers.Count || !ReferenceEquals(_renderers[i], renderer)) return;
        // Order does not matter here, so the last one fills the gap.
        int last = _renderers.Count - 1;
        Renderer moved = _renderers[last];
        _renderers[i] = moved;
        moved.RegistryIndex = i;
        _renderers.RemoveAt(last);
        renderer.RegistryIndex = -1;
    }

    private sealed class DrawOrderComparer : IComparer<Renderer>
    {
        public static readonly DrawOrderComparer Instance = new();

        public static readonly Comparison<Renderer> Comparison = Instance.Compare;

        public int Compare(Renderer? a, Renderer? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a == null) return -1;
            if (b == null) return 1;
            int byDepth = b.Depth.CompareTo(a.Depth);
            if (byDepth != 0) return byDepth;
            int byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
            return byOrder != 0 ? byOrder : a.Id.CompareTo(b.Id);
        }
    }
}
