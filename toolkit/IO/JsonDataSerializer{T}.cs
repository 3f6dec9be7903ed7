using System.Text.Json;

namespace DQ_Tool.IO;

/// <summary>One record of type T as a compact JSON file; the editors use it with the plain file operations.</summary>
public class JsonDataSerializer<T> : BaseDataSerializer
{
    private T? m_JsonData;

    public JsonDataSerializer()
    {
    }

    public JsonDataSerializer(string folderPath, string fileName)
    {
        FolderPath = folderPath;
        FileName = fileName;
    }

    public T? JsonData
    {
        get => m_JsonData;
        set => m_JsonData = value;
    }

    public override string Serialize() => JsonSerializer.Serialize(m_JsonData, ToolkitJson.Options);

    /// <summary>Replaces the record; a text that does not parse, or parses to nothing, throws and keeps the old one.</summary>
    public override void Deserialize(string rawData)
    {
        T? parsed = JsonSerializer.Deserialize<T>(rawData, ToolkitJson.Options);
        if (parsed is null) throw new JsonException("the text holds no " + typeof(T).Name);
        m_JsonData = parsed;
    }
}
