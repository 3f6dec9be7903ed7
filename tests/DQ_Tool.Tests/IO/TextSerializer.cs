using DQ_Tool.IO;

namespace DQ_Tool.Tests.IO;

/// <summary>A serializer whose content is one text, taken as it is; it can be told to refuse texts.</summary>
internal sealed class TextSerializer : BaseDataSerializer
{
    public TextSerializer(string folderPath, string fileName)
    {
        FolderPath = folderPath;
        FileName = fileName;
    }

    public string Content { get; set; } = string.Empty;

    /// <summary>Texts starting with this are refused like a parse error.</summary>
    public string? RejectPrefix { get; set; }

    /// <summary>Stands in for Serialize, for instance to make it throw.</summary>
    public Func<string>? SerializeOverride { get; set; }

    public override string Serialize() => SerializeOverride?.Invoke() ?? Content;

    public override void Deserialize(string rawData)
    {
        if (RejectPrefix != null && rawData.StartsWith(RejectPrefix, StringComparison.Ordinal))
        {
            throw new FormatException("refused");
        }
        Content = rawData;
    }
}
