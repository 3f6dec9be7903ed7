using System.Text;

namespace DQ_Tool.IO;

/// <summary>
/// Knows one folder and one file name and turns its content into a text and back.
/// The file work itself is done by <see cref="FileIOManager"/>.
/// </summary>
public abstract class BaseDataSerializer
{
    protected string m_FolderPath = string.Empty;
    protected string m_FileName = string.Empty;
    protected readonly StringBuilder m_Builder = new();
    protected readonly object m_LockObject = new();

    /// <summary>Folder of the file, without a trailing separator.</summary>
    public string FolderPath
    {
        get => m_FolderPath;
        set => m_FolderPath = value ?? string.Empty;
    }

    /// <summary>File name with its extension.</summary>
    public string FileName
    {
        get => m_FileName;
        set => m_FileName = value ?? string.Empty;
    }

    /// <summary>The whole content as one text.</summary>
    public abstract string Serialize();

    /// <summary>Replaces the content from a text; throws and keeps the old content when the text does not parse.</summary>
    public abstract void Deserialize(string rawData);

    public string GetFileFullPath()
    {
        lock (m_LockObject)
        {
            m_Builder.Clear();
            m_Builder.Append(m_FolderPath).Append('/').Append(m_FileName);
            return m_Builder.ToString();
        }
    }

    public void Save(Action? onSuccess, Action? onFailure) =>
        FileIOManager.GetInstance().Save(GetFileFullPath(), this, onSuccess, onFailure);

    public void Load(Action? onSuccess, Action? onFailure) =>
        FileIOManager.GetInstance().Load(GetFileFullPath(), this, onSuccess, onFailure);

    public void EncryptSave(Action? onSuccess, Action? onFailure) =>
        FileIOManager.GetInstance().EncryptSave(GetFileFullPath(), this, onSuccess, onFailure);

    public void EncryptLoad(Action? onSuccess, Action? onFailure) =>
        FileIOManager.GetInstance().EncryptLoad(GetFileFullPath(), this, onSuccess, onFailure);
}
