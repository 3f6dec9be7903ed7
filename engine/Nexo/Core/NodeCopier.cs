using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Nexo;

/// <summary>
/// Deep copy of a node tree: nodes with their names, tags, layers, active flags and local
/// placement, and components with their fields.
/// </summary>
/// <remarks>
/// Field rules: values, strings and shared assets are copied as they are; references to
/// nodes, transforms and components inside the copied tree point at the copies; lists and
/// arrays are new collections; classes marked [Serializable] are deep-copied; delegates and
/// fields marked [NonCopied] or [NonSerialized] are left at their defaults; values that
/// implement <see cref="ICopyable"/> copy themselves.
/// </remarks>
internal static class NodeCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static Node Copy(Node source, Node? parent)
    {
        World world = source.World;
        var map = new NodeCopyMap();
        using (world.BuildBatch())
        {
            Node copy = CopyNodes(world, source, parent, map);
            CopyComponents(source, map);
            return copy;
        }
    }

    private static Node CopyNodes(World world, Node source, Node? parent, NodeCopyMap map)
    {
        var copy = new Node(world, source.Name, parent, source.Transform is RectTransform);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.CopyLocalFrom(source.Transform);
        if (source.Transform is RectTransform srcRect && copy.Transform is RectTransform dstRect) dstRect.CopyRectFrom(srcRect);
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        foreach (Node child in source.ChildList)
        {
            if (child.IsAlive) CopyNodes(world, child, copy, map);
        }
        // Active flags last, so children copied under an inactive copy still get their own flag.
        copy.Active = source.Active;
        return copy;
    }

    private static void CopyComponents(Node source, NodeCopyMap map)
    {
        // Create every component first so references between them can be remapped.
        var pairs = new List<(VantaBehavior From, VantaBehavior To)>();
        CreateComponents(source, map, pairs);
        foreach ((VantaBehavior from, VantaBehavior to) in pairs)
        {
            foreach (FieldInfo f in FieldsOf(from.GetType()))
            {
                f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map, depth: 0));
            }
            to.EnabledRaw = from.Enabled;
        }
    }

    private static void CreateComponents(Node source, NodeCopyMap map, List<(VantaBehavior, VantaBehavior)> pairs)
    {
        var copy = (Node)map.Map[source];
        foreach (VantaBehavior c in source.ComponentList)
        {
            if (!c.IsAlive) continue;
            // The constructor runs so the copy's own field initialisers do too.
            var clone = (VantaBehavior)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AddComponent(clone);
            map.Add(c, clone);
            pairs.Add((c, clone));
        }
        foreach (Node child in source.ChildList)
        {
            if (child.IsAlive) CreateComponents(child, map, pairs);
        }
    }

    internal static object? CopyValue(object? value, Type declared, NodeCopyMap map, int depth)
    {
        if (value == null) return null;
        if (depth > 32) return value;
        Type type = value.GetType();
        if (type.IsValueType || value is string) return value;
        if (value is NexoObject or Transform) return map.RemapObject(value);
        if (value is Delegate) return null;
        if (value is ICopyable copyable) return copyable.CopyFor(map);
        if (map.Map.TryGetValue(value, out object? already)) return already;

        if (value is Array array)
        {
            Type element = type.GetElementType()!;
            var result = Array.CreateInstance(element, array.Length);
            map.Add(value, result);
            for (int i = 0; i < array.Length; i++) result.SetValue(CopyValue(array.GetValue(i), element, map, depth + 1), i);
            return result;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map.Add(value, list);
            Type element = type.GetGenericArguments()[0];
            foreach (object? item in (IList)value) list.Add(CopyValue(item, element, map, depth + 1));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            map.Add(value, dict);
            Type valueType = type.GetGenericArguments()[1];
            foreach (DictionaryEntry e in (IDictionary)value) dict[e.Key] = CopyValue(e.Value, valueType, map, depth + 1);
            return dict;
        }
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Type).IsAssignableFrom(type))
        {
            object result = RuntimeHelpers.GetUninitializedObject(type);
            map.Add(value, result);
            for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NonCopiedAttribute))) continue;
                    f.SetValue(result, CopyValue(f.GetValue(value), f.FieldType, map, depth + 1));
                }
            }
            return result;
        }
        // Assets (materials, clips, fonts, curves shared on purpose) stay shared.
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out FieldInfo[]? fields)) return fields;
            var list = new List<FieldInfo>();
            for (Type? t = type; t != null && t != typeof(VantaBehavior); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NonCopiedAttribute))) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            fields = list.ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }
}
