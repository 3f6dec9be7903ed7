namespace Nexo;

/// <summary>Maps the nodes and components of a source tree to their copies during a copy.</summary>
public sealed class NodeCopyMap
{
    internal readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it belongs to the copied tree, else the original.</summary>
    public T Remap<T>(T original) where T : class =>
        Map.TryGetValue(original, out object? copy) ? (T)copy : original;

    public object? RemapObject(object? original) =>
        original != null && Map.TryGetValue(original, out object? copy) ? copy : original;

    internal void Add(object original, object copy) => Map[original] = copy;
}
