/*
 * Keeps the player's achievements in a dictionary that mirrors one JSON file. The constructor
 * fills it through Load; from then on ReportProgress alone changes it, calling Write after an
 * addition to save the whole dictionary and taking the addition back when that fails. The
 * signed-in flag lives only in memory, starts false and gates nothing but reporting, so
 * Authenticate has to come before the first report. Reading the earned dates works without it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using DQ_Tool.Svc;
using Nexo;

namespace DQ.MZ.Platform;

/// <summary>
/// The games service of the desktop: a local profile. Sign-in always succeeds for the local
/// player; each earned achievement is kept with the moment it was earned in one JSON file in the
/// data folder, rewritten atomically, so a report only counts once it is on disk.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string FileName = "achievements.json";

    private readonly string _path;
    /// <summary>
    /// Ids are compared ordinally, so two that differ only in case are separate achievements.
    /// </summary>
    private readonly Dictionary<string, DateTime> _earned = new(StringComparer.Ordinal);
    private bool _signedIn;

    public LocalGamesService(string dataFolder, Func<DateTime>? utcNow = null)
    {
        _path = Path.Combine(dataFolder, FileName);
        // A clock passed in has to return UTC: Write appends a literal Z without converting, so a
        // local time would come back shifted after a restart.
        UtcNow = utcNow ?? (() => DateTime.UtcNow);
        Load();
    }

    public Func<DateTime> UtcNow { get; }

    public string FilePath => _path;

    public bool IsSignedIn => _signedIn;

    /// <summary>What the achievements screen does; the game points it at its overlay.</summary>
    public Action? ShowScreen { get; set; }

    /// <summary>
    /// A live view, not a snapshot: later reports show up in it.
    /// </summary>
    public IReadOnlyDictionary<string, DateTime> Earned => _earned;

    public DateTime? EarnedAt(string achievementId) => _earned.TryGetValue(achievementId, out DateTime at) ? at : null;

    public void Authenticate(Action<bool> onResult)
    {
        _signedIn = true;
        onResult(true);
    }

    public void SignOut() => _signedIn = false;

    public void ReportProgress(string achievementId, double percent, Action<bool> onResult)
    {
        if (!_signedIn || string.IsNullOrEmpty(achievementId))
        {
            onResult(false);
            return;
        }
        // Partial progress is not kept by the local profile; the overlay counts it from the save.
        if (percent < 100.0 || _earned.ContainsKey(achievementId))
        {
            // Both cases answer success with nothing written: 99.5 percent is accepted and
            // dropped, and a repeated report keeps the first date.
            onResult(true);
            return;
        }
        // Entered before Write because Write saves the whole dictionary. The removal on failure
        // lets a later report of the same id try again.
        _earned[achievementId] = UtcNow();
        if (Write()) onResult(true);
        else
        {
            _earned.Remove(achievementId);
            onResult(false);
        }
    }

    public void ShowAchievementsUI()
    {
        if (ShowScreen == null) Log.Warning("svc: the achievements screen is not built.");
        ShowScreen?.Invoke();
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(_path, Encoding.UTF8));
            // The root's kind is tested first because TryGetProperty throws another exception type
            // on a non-object. Valid JSON of the wrong shape, such as [], is thrown into the same
            // handling as unreadable text.
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("earned", out JsonElement earned) || earned.ValueKind != JsonValueKind.Object)
                throw new JsonException("no \"earned\" object");
            foreach (JsonProperty p in earned.EnumerateObject())
            {
                // A date without an offset is taken as UTC and one with an offset is converted, so
                // 12:00+02:00 becomes 10:00. A bad entry costs only itself.
                if (p.Value.ValueKind == JsonValueKind.String &&
                    DateTime.TryParse(p.Value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime at))
                    _earned[p.Name] = at;
                else Log.Warning("svc: " + _path + ": the date of \"" + p.Name + "\" is not a date; that achievement is reported again.");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // Keep the broken file for a look later; the save's flags bring the record back.
            string aside = _path + ".broken";
            Log.Warning("svc: the achievements file " + _path + " could not be read (" + ex.Message + "); it is kept as " + aside + " and the record starts anew.");
            // An earlier .broken file is replaced. If the move fails, the unreadable file stays
            // until the next successful Write overwrites it.
            try { File.Move(_path, aside, overwrite: true); }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException) { Log.Warning("svc: could not move it aside: " + moveEx.Message); }
        }
    }

    private bool Write()
    {
        // The temporary file sits beside the target, so the final move is a rename within one
        // folder and a failure before it leaves the old record untouched.
        string temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    json.WriteStartObject("earned");
                    // Sorting makes the file's order independent of the order of earning.
                    // Fractions of a second are lost here, though the dictionary keeps them until
                    // the next load.
                    foreach (KeyValuePair<string, DateTime> e in _earned.OrderBy(e => e.Key, StringComparer.Ordinal))
                        json.WriteString(e.Key, e.Value.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
                    json.WriteEndObject();
                    json.WriteEndObject();
                }
                // The JSON writer is disposed by now, so its buffered text has reached the stream.
                // The stream itself must close before the move, as it is opened without sharing.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("svc: could not keep the achievement in " + _path + ": " + ex.Message);
            try { File.Delete(temp); }
            catch (Exception delEx) when (delEx is IOException or UnauthorizedAccessException) { Log.Info("svc: " + delEx.Message); }
            return false;
        }
    }
}
