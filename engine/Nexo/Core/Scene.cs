namespace Nexo;

/// <summary>
/// An engine scene: a set of root nodes that live and die together. The world keeps one
/// active scene and one scene of kept nodes that survive scene changes.
/// </summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = new();

    internal Scene(string name, bool isKept)
    {
        Name = name;
        IsKept = isKept;
    }

    public string Name { get; }

    /// <summary>True for the scene that holds nodes kept across scene changes.</summary>
    public bool IsKept { get; }

    /// <summary>False once the world has unloaded it.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<Node> Roots => RootList;

    public override string ToString() => Name;
}
