/*
 * Turns each event into one line of JSON and appends it to a local file, opening and closing that
 * file on each call. Send does nothing until IsEnabled is set; then it builds the line, rotates
 * the file if needed and appends. File errors are swallowed, so a caller gets no sign that an
 * event was lost.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Nexo;

namespace DQ.MZ.Platform;

/// <summary>
/// Usage events as JSON lines (name, UTC time, parameters) appended to a file in the data folder,
/// never sent anywhere. The file is rotated at <see cref="RotateBytes"/>, keeping one old file.
/// </summary>
public sealed class DesktopAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const long RotateBytes = 1024 * 1024;

    private readonly string _path;
    private bool _failureLogged;

    public DesktopAnalytics(string dataFolder)
    {
        _path = Path.Combine(dataFolder, FileName);
    }

    public bool IsEnabled { get; set; }

    public string FilePath => _path;

    public void Send(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        if (!IsEnabled) return;
        try
        {
            string line = Line(eventName, parameters);
            var info = new FileInfo(_path);
            // Checked before the append: 1,048,500 bytes plus a line of 100 passes 1,048,576, so
            // the full file replaces the old ".1" and the line starts a new one. The JSON writer
            // escapes non-ASCII characters by default, so the line's length equals its byte count.
            if (info.Exists && info.Length + line.Length > RotateBytes) File.Move(_path, _path + ".1", overwrite: true);
            File.AppendAllText(_path, line, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Analytics never stands in the player's way: log once and go on.
            if (_failureLogged) return;
            _failureLogged = true;
            Log.Warning("analytics: could not write " + _path + ": " + ex.Message);
        }
    }

    internal static string Line(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so this inner block must end, flushing it, before the
        // stream is read.
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("name", eventName);
            json.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteStartObject("parameters");
            foreach (KeyValuePair<string, object> p in parameters)
            {
                // Only int and long stay JSON numbers; other values become culture-independent
                // text, so a double 1.5 is written as "1.5" in quotes.
                if (p.Value is int i) json.WriteNumber(p.Key, i);
                else if (p.Value is long l) json.WriteNumber(p.Key, l);
                else json.WriteString(p.Key, Convert.ToString(p.Value, CultureInfo.InvariantCulture));
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }
}
