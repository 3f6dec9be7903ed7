using System.Buffers;
using System.Globalization;
using System.Text;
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

    public const string KEYS_MEMBER = "m_Keys";
    public const string VALUES_MEMBER = "m_Values";

    // Comments and trailing commas are not part of the store's form; the depth of a store is 2.
    private static readonly JsonDocumentOptions StrictDocument = new() { MaxDepth = 8 };

    // Seven significant digits, trailing zeros dropped: 80 is "80", 2.5 is "2.5".
    private const string FLOAT_FORMAT = "G7";

    private OrderedDictionary<string, string> m_SaveDictionary = new();

    public SaveDataSerializer(string folderPath, string fileName)
    {
        FolderPath = folderPath;
        FileName = fileName;
    }

    /// <summary>
    /// The store as {"m_Keys":[…],"m_Values":[…]}, written straight from the dictionary: the same
    /// text the serializer gives for a <see cref="Serialization{TKey, TValue}"/> of it, without
    /// building its type by reflection at the first save of a start.
    /// </summary>
    public override string Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256 + m_SaveDictionary.Count * 48);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = ToolkitJson.Options.Encoder }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray(KEYS_MEMBER);
            foreach (string key in m_SaveDictionary.Keys) writer.WriteStringValue(key);
            writer.WriteEndArray();
            writer.WriteStartArray(VALUES_MEMBER);
            foreach (string? value in m_SaveDictionary.Values)
            {
                if (value == null) writer.WriteNullValue();
                else writer.WriteStringValue(value);
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Which keys a loaded file may hold; none means any non-empty key. The game sets the keys it
    /// knows, so a file with a key it does not know counts as damaged instead of being half read.
    /// </summary>
    public Func<string, bool>? KeyPolicy { get; set; }

    /// <summary>
    /// Replaces the whole store. The text must be exactly {"m_Keys":[…],"m_Values":[…]}: both
    /// members once, nothing else, arrays of strings of equal length, no repeated or unknown key.
    /// Anything else throws <see cref="InvalidDataException"/> (or <see cref="JsonException"/>) and
    /// leaves the store as it was: a damaged file must never load as a silently emptier store.
    /// </summary>
    public override void Deserialize(string rawData)
    {
        ArgumentNullException.ThrowIfNull(rawData);
        m_SaveDictionary = ParseStrict(rawData, KeyPolicy);
    }

    /// <summary>The store a text holds, checked as <see cref="Deserialize"/> describes.</summary>
    public static OrderedDictionary<string, string> ParseStrict(string rawData, Func<string, bool>? keyPolicy)
    {
        List<string> keys;
        List<string> values;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(rawData, StrictDocument);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Damaged("the store must be one JSON object, found " + root.ValueKind);
            List<string>? keyList = null;
            List<string>? valueList = null;
            foreach (JsonProperty member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case KEYS_MEMBER when keyList == null:
                        keyList = ReadStrings(member.Value, KEYS_MEMBER);
                        break;
                    case VALUES_MEMBER when valueList == null:
                        valueList = ReadStrings(member.Value, VALUES_MEMBER);
                        break;
                    case KEYS_MEMBER or VALUES_MEMBER:
                        throw Damaged("the member \"" + member.Name + "\" appears twice");
                    default:
                        throw Damaged("the member \"" + JsonErrorText.Quote(member.Name) + "\" is not part of a store");
                }
            }
            keys = keyList ?? throw Damaged("the member \"" + KEYS_MEMBER + "\" is missing");
            values = valueList ?? throw Damaged("the member \"" + VALUES_MEMBER + "\" is missing");
        }
        catch (InvalidOperationException ex)
        {
            // A lone surrogate escape ("\ud800") cannot become a .NET string.
            throw Damaged("a text is not valid Unicode (" + ex.Message + ")");
        }
        if (keys.Count != values.Count)
            throw Damaged("\"" + KEYS_MEMBER + "\" holds " + keys.Count + " keys but \"" + VALUES_MEMBER + "\" " + values.Count + " values");

        var loaded = new OrderedDictionary<string, string>(keys.Count, StringComparer.Ordinal);
        for (int i = 0; i < keys.Count; i++)
        {
            string key = keys[i];
            if (key.Length == 0) throw Damaged("the key at index " + i + " is empty");
            if (keyPolicy != null && !keyPolicy(key)) throw Damaged("the key \"" + JsonErrorText.Quote(key) + "\" is not one the game stores");
            if (!loaded.TryAdd(key, values[i])) throw Damaged("the key \"" + JsonErrorText.Quote(key) + "\" appears twice");
        }
        return loaded;
    }

    private static List<string> ReadStrings(JsonElement array, string member)
    {
        if (array.ValueKind != JsonValueKind.Array) throw Damaged("\"" + member + "\" must be an array, found " + array.ValueKind);
        var list = new List<string>(array.GetArrayLength());
        int index = 0;
        foreach (JsonElement item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                throw Damaged("\"" + member + "\"[" + index + "] must be a string, found " + item.ValueKind);
            list.Add(item.GetString()!);
            index++;
        }
        return list;
    }

    private static InvalidDataException Damaged(string why) => new("damaged store: " + why);

    public void SetString(string key, string value)
    {
        CheckKey(key);
        CheckKnown(key);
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

    /// <summary>
    /// Writes and reads a blank <typeparamref name="T"/> once, so that the first record of that
    /// type stored or read later does not pay for working out its form (tens of milliseconds for
    /// the first type of a start). Touches no store, so it may run on any thread.
    /// </summary>
    public static void PrepareRecordType<T>() where T : class, new() =>
        JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(new T(), ToolkitJson.Options), ToolkitJson.Options);

    public void SetClass<T>(string key, T obj) where T : class
    {
        CheckKey(key);
        CheckKnown(key);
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
        CheckKnown(key);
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
        CheckKnown(key);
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

    // A key the policy does not know would make the next load refuse the whole file, so it is refused here.
    private void CheckKnown(string key)
    {
        if (KeyPolicy != null && !KeyPolicy(key))
            throw new ArgumentException("unknown key \"" + JsonErrorText.Quote(key) + "\": the store keeps only the keys the game knows");
    }

    private static void CheckKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException(INVALID_KEY);
    }
}
