using System.Globalization;
using System.Text.Json;

namespace DQ_Tool.IO;

/// <summary>
/// The key-value store behind <see cref="SaveUtil"/>: text keys to text values, kept in insertion
/// order and written as {"m_Keys":[…],"m_Values":[…]}.
/// </summary>
/// <remarks>
/// Numbers are written with the invariant culture so a file reads the same under every locale.
/// Files from before that wrote floats with the device's separator, so reading tries the invariant
/// culture first and the current one second.
/// </remarks>
public class SaveDataSerializer : BaseDataSerializer
{
    private const string INVALID_KEY = "invalid key!!";

    // Seven significant digits, trailing zeros dropped: 80 is "80", 2.5 is "2.5".
    private const string FLOAT_FORMAT = "G7";

    private OrderedDictionary<string, string> m_SaveDictionary = new();

    public SaveDataSerializer(string folderPath, string fileName)
    {
        FolderPath = folderPath;
        FileName = fileName;
    }

    public override string Serialize()
    {
        var wrapper = new Serialization<string, string>(m_SaveDictionary);
        wrapper.OnBeforeSerialize();
        return JsonSerializer.Serialize(wrapper, ToolkitJson.Options);
    }

    /// <summary>Replaces the whole store; a text that does not parse throws and leaves the store as it was.</summary>
    public override void Deserialize(string rawData)
    {
        Serialization<string, string> wrapper =
            JsonSerializer.Deserialize<Serialization<string, string>>(rawData, ToolkitJson.Options)
            ?? throw new JsonException("the text holds no store object");
        wrapper.OnAfterDeserialize();
        OrderedDictionary<string, string> loaded = wrapper.ToDictionary();
        // A hand-edited null value reads as an empty text rather than failing the whole store.
        for (int i = 0; i < loaded.Count; i++)
        {
            if (loaded.GetAt(i).Value is null) loaded.SetAt(i, string.Empty);
        }
        m_SaveDictionary = loaded;
    }

    public void SetString(string key, string value)
    {
        CheckKey(key);
        m_SaveDictionary[key] = value ?? string.Empty;
    }

    public string GetString(string key, string _default)
    {
        CheckKey(key);
        return m_SaveDictionary.TryGetValue(key, out string? value) ? value : _default;
    }

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public int GetInt(string key, int _default)
    {
        CheckKey(key);
        if (!m_SaveDictionary.TryGetValue(key, out string? text)) return _default;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value) ? value : _default;
    }

    public void SetFloat(string key, float value) =>
        SetString(key, value.ToString(FLOAT_FORMAT, CultureInfo.InvariantCulture));

    public float GetFloat(string key, float _default)
    {
        CheckKey(key);
        if (!m_SaveDictionary.TryGetValue(key, out string? text)) return _default;
        // No group separators: invariant "2,5" must fail here so a comma-locale file reads as 2.5 below, not 25.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)) return value;
        return float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value) ? value : _default;
    }

    public void SetBool(string key, bool value) => SetString(key, value ? bool.TrueString : bool.FalseString);

    public bool GetBool(string key, bool _default)
    {
        CheckKey(key);
        if (!m_SaveDictionary.TryGetValue(key, out string? text)) return _default;
        return bool.TryParse(text, out bool value) ? value : _default;
    }

    public void SetClass<T>(string key, T obj) where T : class
    {
        CheckKey(key);
        m_SaveDictionary[key] = JsonSerializer.Serialize(obj, ToolkitJson.Options);
    }

    /// <summary>A new record parsed from the stored JSON; a stored text that is not JSON throws.</summary>
    public T? GetClass<T>(string key, T? _default) where T : class
    {
        CheckKey(key);
        if (!m_SaveDictionary.TryGetValue(key, out string? text)) return _default;
        return JsonSerializer.Deserialize<T>(text, ToolkitJson.Options) ?? _default;
    }

    public void SetList<T>(string key, List<T> list)
    {
        CheckKey(key);
        m_SaveDictionary[key] = JsonSerializer.Serialize(new Serialization<T>(list), ToolkitJson.Options);
    }

    public List<T>? GetList<T>(string key, List<T>? _default)
    {
        CheckKey(key);
        if (!m_SaveDictionary.TryGetValue(key, out string? text)) return _default;
        Serialization<T>? wrapper = JsonSerializer.Deserialize<Serialization<T>>(text, ToolkitJson.Options);
        return wrapper?.ToList() ?? _default;
    }

    public void SetStruct<T>(string key, T obj) where T : struct
    {
        CheckKey(key);
        m_SaveDictionary[key] = JsonSerializer.Serialize(obj, ToolkitJson.Options);
    }

    public T GetStruct<T>(string key, T _default) where T : struct
    {
        CheckKey(key);
        if (!m_SaveDictionary.TryGetValue(key, out string? text)) return _default;
        return JsonSerializer.Deserialize<T>(text, ToolkitJson.Options);
    }

    public void Remove(string key)
    {
        CheckKey(key);
        m_SaveDictionary.Remove(key);
    }

    public bool ContainsKey(string? _key) => _key != null && m_SaveDictionary.ContainsKey(_key);

    public List<string> GetKeys() => new(m_SaveDictionary.Keys);

    public void Clear() => m_SaveDictionary.Clear();

    /// <summary>The raw stored text, or null when the key is absent.</summary>
    public string? GetJsonString(string key)
    {
        CheckKey(key);
        return m_SaveDictionary.TryGetValue(key, out string? text) ? text : null;
    }

    private static void CheckKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException(INVALID_KEY);
    }
}
