namespace Nexo.UI;

/// <summary>
/// Fades, locks or lets the pointer through a whole branch of the UI: the alpha multiplies
/// every graphic below, <see cref="Interactable"/> false disables every control below, and
/// <see cref="BlocksHits"/> false makes every graphic below transparent to the pointer.
/// Groups nest: their effects combine unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : VantaBehavior
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksHits = true;
    private bool _ignoreParentGroups;

    /// <summary>Bumped whenever any group changes, so controls know to look again.</summary>
    internal static int Version { get; private set; }

    /// <summary>0 (invisible) to 1; values outside are clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set { _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); Version++; }
    }

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; Version++; }
    }

    /// <summary>Whether graphics below can catch the pointer.</summary>
    public bool BlocksHits
    {
        get => _blocksHits;
        set { _blocksHits = value; Version++; }
    }

    /// <summary>When set, groups above this one have no effect on this branch.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { _ignoreParentGroups = value; Version++; }
    }

    protected override void OnEnabled() => Version++;

    protected override void OnDisabled() => Version++;

    /// <summary>Combined alpha of the enabled groups on <paramref name="node"/> and above.</summary>
    public static float AlphaAt(Node node)
    {
        float alpha = 1f;
        for (Node? n = node; n != null; n = n.Parent)
        {
            CanvasGroup? g = Find(n);
            if (g == null) continue;
            alpha *= g._alpha;
            if (g._ignoreParentGroups) break;
        }
        return alpha;
    }

    /// <summary>Whether the enabled groups on <paramref name="node"/> and above allow interaction.</summary>
    public static bool InteractableAt(Node node)
    {
        for (Node? n = node; n != null; n = n.Parent)
        {
            CanvasGroup? g = Find(n);
            if (g == null) continue;
            if (!g._interactable) return false;
            if (g._ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>Whether the enabled groups on <paramref name="node"/> and above let graphics catch the pointer.</summary>
    public static bool BlocksHitsAt(Node node)
    {
        for (Node? n = node; n != null; n = n.Parent)
        {
            CanvasGroup? g = Find(n);
            if (g == null) continue;
            if (!g._blocksHits) return false;
            if (g._ignoreParentGroups) break;
        }
        return true;
    }

    internal static CanvasGroup? Find(Node node)
    {
        List<VantaBehavior> list = node.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is CanvasGroup g && g.IsAlive && g.Enabled) return g;
        }
        return null;
    }
}
