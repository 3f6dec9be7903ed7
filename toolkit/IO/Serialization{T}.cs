using System.Text.Json.Serialization;

namespace DQ_Tool.IO;

/// <summary>Wraps one list so it can be written as a JSON object: {"m_Target":[…]}.</summary>
public class Serialization<T>
{
    [JsonInclude]
    public List<T> m_Target = new();

    public Serialization()
    {
    }

    public Serialization(List<T> target)
    {
        m_Target = target;
    }

    public List<T> ToList() => m_Target;
}
