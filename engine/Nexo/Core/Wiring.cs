/*
 * Finds marked component fields that hold no usable value. World passes live components to Check
 * one by one with a shared problem list and logs that list afterwards. Check gets the type's
 * marked fields from WiredFields, whose reflection scan is cached per type, and tests each value
 * with IsMissing.
 */
using System.Reflection;

namespace Nexo;

/// <summary>Reads the <see cref="WiredAttribute"/> fields of components and tells which are missing.</summary>
internal static class Wiring
{
    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>
    /// The list is created on the first problem, so null still means nothing is missing, which
    /// World tests for.
    /// </summary>
    public static void Check(VantaBehavior component, ref List<string>? problems)
    {
        foreach (FieldInfo field in WiredFields(component.GetType()))
        {
            if (!IsMissing(field.GetValue(component))) continue;
            problems ??= new List<string>();
            problems.Add("wiring: " + component.GetType().Name + " on " + PathOf(component.Node) + " is missing " + field.Name);
        }
    }

    /// <summary>The node's names from its root down, joined by slashes ("Root/Board/Holder").</summary>
    public static string PathOf(Node node)
    {
        var names = new List<string>();
        for (Node? n = node; n != null; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>
    /// A destroyed object is still a non-null reference, hence the IsAlive test; a number left at 0
    /// counts as set.
    /// </summary>
    private static bool IsMissing(object? value) => value switch
    {
        null => true,
        NexoObject obj => !obj.IsAlive,
        string text => text.Length == 0,
        _ => false,
    };

    private static FieldInfo[] WiredFields(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out FieldInfo[]? cached)) return cached;
            var fields = new List<FieldInfo>();
            // Private fields of base classes are only seen on the type that declares them.
            for (Type? t = type; t != null && t != typeof(VantaBehavior); t = t.BaseType)
            {
                // DeclaredOnly keeps an inherited public field from being listed again at each
                // derived level.
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(WiredAttribute), inherit: false)) fields.Add(f);
                }
            }
            FieldInfo[] result = fields.ToArray();
            Cache[type] = result;
            return result;
        }
    }
}
