using System.Text.Json.Serialization;

namespace DQ_Tool.IO;

/// <summary>
/// Wraps a dictionary as two parallel lists, {"m_Keys":[…],"m_Values":[…]}; index i of both
/// lists is one pair. The dictionary keeps insertion order, so the file does too.
/// </summary>
public class Serialization<TKey, TValue> where TKey : notnull
{
    [JsonInclude]
    public List<TKey> m_Keys = new();

    [JsonInclude]
    public List<TValue> m_Values = new();

    private OrderedDictionary<TKey, TValue> m_Target;

    public Serialization()
    {
        m_Target = new OrderedDictionary<TKey, TValue>();
    }

    public Serialization(OrderedDictionary<TKey, TValue> target)
    {
        m_Target = target;
    }

    public void OnBeforeSerialize()
    {
        m_Keys = new List<TKey>(m_Target.Keys);
        m_Values = new List<TValue>(m_Target.Values);
    }

    /// <summary>
    /// Builds a new dictionary from the pairs both lists have; a null or repeated key throws,
    /// so a damaged file fails to load instead of loading half.
    /// </summary>
    public void OnAfterDeserialize()
    {
        List<TKey> keys = m_Keys ?? new List<TKey>();
        List<TValue> values = m_Values ?? new List<TValue>();
        int count = Math.Min(keys.Count, values.Count);
        var target = new OrderedDictionary<TKey, TValue>(count);
        for (int i = 0; i < count; i++)
        {
            TKey key = keys[i] ?? throw new ArgumentException("the key at index " + i + " is null");
            target.Add(key, values[i]);
        }
        m_Target = target;
    }

    public OrderedDictionary<TKey, TValue> ToDictionary() => m_Target;
}
