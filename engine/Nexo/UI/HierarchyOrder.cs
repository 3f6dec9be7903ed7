namespace Nexo.UI;

/// <summary>
/// Order of nodes as the tree is drawn: a parent before its children, siblings in order,
/// the active scene's roots before the kept ones.
/// </summary>
internal static class HierarchyOrder
{
    public static int Compare(Node a, Node b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        Node x = a, y = b;
        while (da > db)
        {
            x = x.Parent!;
            da--;
        }
        if (ReferenceEquals(x, b)) return 1;
        while (db > da)
        {
            y = y.Parent!;
            db--;
        }
        if (ReferenceEquals(y, a)) return -1;
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        if (x.Parent == null)
        {
            int sa = x.Scene.IsKept ? 1 : 0, sb = y.Scene.IsKept ? 1 : 0;
            if (sa != sb) return sa.CompareTo(sb);
            if (!ReferenceEquals(x.Scene, y.Scene)) return x.Id.CompareTo(y.Id);
        }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(Node n)
    {
        int d = 0;
        for (Node? p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
