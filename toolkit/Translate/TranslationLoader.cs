/*
 * Turns a folder of per-language JSON files into one TranslationData in three stages: read, check,
 * build. Load guards LoadInto, which reads the default language first because its look is the
 * starting point for the other files; ReadFile and ReadBuiltIn both hand their bytes to ParseFile,
 * which goes on to ReadRoot and ReadEntry. Check then removes entries whose placeholders do not
 * fit, so it has to run before Build groups the remaining entries by key. The stages share
 * TranslationFile objects, which Check changes in place, while the class itself keeps only fixed
 * options and names.
 */
using System.Text;
using System.Text.Json;
using DQ_Tool.UI;
using Nexo;
using Nexo.UI;

namespace DQ_Tool.Translate;

/// <summary>
/// Reads the translation files (one JSON file per language, see content/Translations) into the
/// records <see cref="TranslateManager"/> expects. A problem is logged as one line naming the
/// file and the key; the entry is left out, so the lookup falls back to the default language.
/// Nothing here throws.
/// </summary>
/// <remarks>
/// File form: <c>{ "language", "nativeName", "default": {look}, "styles": {name: {look}}, "texts": {key: entry} }</c>.
/// An entry is either a plain string (the text, drawn with the language's default look) or an
/// object with "text", an optional "style" and any look fields of its own. Look fields: "font",
/// "fontStyle", "fontSize", "minFontSize", "maxFontSize", "bestFit", "alignment",
/// "alignByGeometry", "color" ("#RRGGBB" or "#RRGGBBAA"), "richText", "newLine".
/// </remarks>
public static class TranslationLoader
{
    /// <summary>A translation file is a few kilobytes; anything this large is not one.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Files may carry comments and trailing commas. Nesting beyond 16 raises a JsonException,
    /// which ParseFile reports as a malformed file; the form itself needs only three levels, such
    /// as root, "styles" and one style.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    /// <summary>
    /// Throws on invalid bytes instead of putting replacement characters in their place, so
    /// ParseFile can turn down a file saved in another encoding rather than let garbled text
    /// through.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Matched by exact case: a member written "Default" is reported as unknown, and the file then
    /// also counts as having no default look.
    /// </summary>
    private static readonly HashSet<string> TopMembers = new() { "language", "nativeName", "default", "styles", "texts" };

    /// <summary>The file that holds <paramref name="language"/>'s texts.</summary>
    public static string FileNameOf(TranslateLanguage language) => language switch
    {
        TranslateLanguage.English => "en.json",
        TranslateLanguage.Japanese => "ja.json",
        TranslateLanguage.ChineseSimplified => "zh-Hans.json",
        TranslateLanguage.ChineseTraditional => "zh-Hant.json",
        TranslateLanguage.French => "fr.json",
        TranslateLanguage.Italian => "it.json",
        TranslateLanguage.German => "de.json",
        TranslateLanguage.Korean => "ko.json",
        TranslateLanguage.Portuguese => "pt.json",
        TranslateLanguage.Russian => "ru.json",
        TranslateLanguage.Spanish => "es.json",
        TranslateLanguage.Hindi => "hi.json",
        _ => ((int)language).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".json",
    };

    /// <summary>
    /// Reads every language file of <paramref name="folder"/>. Entries are checked against
    /// <paramref name="defaultLanguage"/>'s; <paramref name="expectedKeys"/>, when given, is the
    /// list every language must have (otherwise the default language's file sets it).
    /// <paramref name="builtInDefault"/>, when given, returns the default language's file as
    /// shipped inside the program; it is read when that file is missing or cannot be used, so the
    /// game never comes up without any text.
    /// </summary>
    public static TranslationData Load(string? folder, TranslateLanguage defaultLanguage = TranslateLanguage.English,
        IReadOnlyCollection<string>? expectedKeys = null, Func<byte[]?>? builtInDefault = null)
    {
        // Created before the try, so the caller gets an object even when LoadInto throws.
        var data = new TranslationData();
        try
        {
            LoadInto(data, folder, defaultLanguage, expectedKeys, builtInDefault);
        }
        catch (Exception ex)
        {
            // Last guard: a broken translation must never stop the game from starting.
            Log.Error("Translations: reading " + folder + " stopped early; the texts read so far are used", ex);
        }
        return data;
    }

    /// <summary>
    /// Writes into data only through Build, the last step on both paths. With neither a folder nor
    /// a usable built-in file, data stays empty.
    /// </summary>
    private static void LoadInto(TranslationData data, string? folder, TranslateLanguage defaultLanguage,
        IReadOnlyCollection<string>? expectedKeys, Func<byte[]?>? builtInDefault)
    {
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            // With no folder there is nothing to read for the other languages, so the built-in
            // file of the default language becomes the only one.
            TranslationFile? builtIn = ReadBuiltIn(builtInDefault, defaultLanguage);
            if (builtIn == null)
            {
                Log.Error("Translations: the folder " + (folder ?? "(none)") + " does not exist; no texts can be shown.");
                return;
            }
            Log.Error("Translations: the folder " + (folder ?? "(none)") + " does not exist; only the " + defaultLanguage + " texts built into the game can be shown.");
            List<string> keys = ReferenceKeys(expectedKeys, builtIn, [builtIn]);
            // The built-in file is passed as its own model, so Check tests its braces and the
            // missing keys but compares no placeholders; unknown keys are looked for only when the
            // caller gave expected keys.
            Check(builtIn, builtIn, defaultLanguage, new HashSet<string>(keys), keys, expectedKeys != null);
            Build(data, [builtIn], keys);
            return;
        }

        // The default language is read first: the others are checked against it and build on its look.
        var order = new List<TranslateLanguage> { defaultLanguage };
        // Adds the remaining languages in enum order. With French as the default, the order is
        // French, English, Japanese and so on, without French a second time.
        foreach (TranslateLanguage language in Enum.GetValues<TranslateLanguage>())
        {
            if (language != defaultLanguage) order.Add(language);
        }

        // This only logs; whatever it finds, the loop below opens just the names that FileNameOf
        // gives.
        ReportStrayFiles(folder);
        var files = new List<TranslationFile>();
        TranslationFile? defaultFile = null;
        foreach (TranslateLanguage language in order)
        {
            string name = FileNameOf(language);
            string path = Path.Combine(folder, name);
            TranslationFile? file = null;
            if (!File.Exists(path))
            {
                Log.Warning(language == defaultLanguage
                    ? "Translations: " + name + " is missing; " + language + " is the fallback language, so keys other languages lack show no text."
                    : "Translations: " + name + " is missing; every " + language + " text falls back to " + defaultLanguage + ".");
            }
            else
            {
                // The default language comes first, while defaultFile is still null, so it starts
                // from the neutral look. Later files start from its look and need to list only the
                // fields that differ; if it gave no look, they start from the neutral one too.
                TextSet baseLook = defaultFile?.DefaultLook ?? NeutralLook();
                file = ReadFile(path, name, language, defaultLanguage, baseLook);
            }
            // Without the fallback language nothing at all could be shown, the privacy question included.
            if (file == null && language == defaultLanguage) file = ReadBuiltIn(builtInDefault, defaultLanguage);
            // A language without a usable file is left out of the list, so it gets no entries and
            // does not appear in LoadedLanguages.
            if (file == null) continue;
            files.Add(file);
            // Set in the first pass of the loop, so the files read after it can build on its look.
            if (language == defaultLanguage) defaultFile = file;
        }

        // Must wait until all files are read: with neither expected keys nor a default file, the
        // list is the union of the keys in all of them.
        List<string> referenceKeys = ReferenceKeys(expectedKeys, defaultFile, files);
        var reference = new HashSet<string>(referenceKeys);
        foreach (TranslationFile file in files)
        {
            Check(file, defaultFile, defaultLanguage, reference, referenceKeys, expectedKeys != null);
        }
        // Has to follow the checks, since it takes over whatever entries they left in the files.
        Build(data, files, referenceKeys);
    }

    // A translator's "pl.json" would otherwise be ignored without a word.
    private static void ReportStrayFiles(string folder)
    {
        // The set holds the exact names from FileNameOf and serves both the test below and the
        // list printed in the warning.
        var known = new HashSet<string>(Enum.GetValues<TranslateLanguage>().Select(FileNameOf));
        try
        {
            foreach (string path in Directory.EnumerateFiles(folder, "*.json"))
            {
                string name = Path.GetFileName(path);
                if (!known.Contains(name))
                    Log.Warning("Translations: " + name + " is not the file of any of the game's languages (" + string.Join(", ", known) + ") and is ignored.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Failing to list the folder costs only the warnings about stray files; loading goes
            // on, because each language file is opened by its own path.
            Log.Warning("Translations: the folder " + folder + " could not be listed (" + ex.Message + ").");
        }
    }

    /// <summary>
    /// Chooses the keys each language is measured against: the caller's list if given, else the
    /// default file's keys, else those of all files together. The order matters, as Build creates
    /// its records in it.
    /// </summary>
    private static List<string> ReferenceKeys(IReadOnlyCollection<string>? expectedKeys, TranslationFile? defaultFile,
        List<TranslationFile> files)
    {
        var keys = new List<string>();
        var seen = new HashSet<string>();
        IEnumerable<string> source = expectedKeys
            ?? (defaultFile != null ? defaultFile.Entries.Select(e => e.Key) : files.SelectMany(f => f.Entries.Select(e => e.Key)));
        foreach (string key in source)
        {
            // The set filters repeats while the list keeps the order of first appearance: "a",
            // "b", "a", "" gives "a", "b".
            if (!string.IsNullOrEmpty(key) && seen.Add(key)) keys.Add(key);
        }
        return keys;
    }

    // ---- reading one file ----

    private static TranslationFile? ReadBuiltIn(Func<byte[]?>? builtInDefault, TranslateLanguage language)
    {
        // A missing delegate, like a null result from it below, means there is no built-in copy;
        // the method then returns none without logging, since its callers report the missing file
        // themselves.
        if (builtInDefault == null) return null;
        byte[]? bytes;
        try
        {
            bytes = builtInDefault();
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            // Only these three kinds of exception are handled here; another kind would travel up
            // to the guard in Load and end the whole loading.
            Log.Warning("Translations: the " + language + " texts built into the game could not be read (" + ex.Message + ").");
            return null;
        }
        if (bytes == null) return null;
        // The suffix lets log lines about the built-in copy be told apart from those about the
        // file in the folder.
        string name = FileNameOf(language) + " (built in)";
        // The language is passed twice, as target and as default, so warnings say the key shows no
        // text instead of promising a fallback. The neutral look is the base because no other file
        // comes before it.
        TranslationFile? file = ParseFile(bytes, name, language, language, NeutralLook(), "no " + language + " text can be shown");
        // Logged only once parsing has succeeded, so the log does not claim the built-in texts are
        // in use when they could not be read.
        if (file != null) Log.Warning("Translations: the " + language + " texts built into the game are used instead of " + FileNameOf(language) + ".");
        return file;
    }

    private static TranslationFile? ReadFile(string path, string name, TranslateLanguage language,
        TranslateLanguage defaultLanguage, TextSet baseLook)
    {
        // Words the consequence once, so that each warning on the way down through ParseFile and
        // ReadRoot can end with it. The default language has no further language to fall back to,
        // hence the two forms.
        string fallback = language == defaultLanguage
            ? "no " + language + " text can be shown"
            : "every " + language + " text falls back to " + defaultLanguage;
        // The guarded read: a regular file inside the translation folder once links are followed, read
        // without a blocking open (a FIFO would hang the boot) and never past the size limit.
        if (!GuardedFile.TryReadAllBytesInside(Path.GetDirectoryName(path) ?? ".", path, MaxFileBytes, out byte[] bytes, out string reason))
        {
            Log.Warning("Translations: " + name + " was not read: " + reason + "; " + fallback + ".");
            return null;
        }
        return ParseFile(bytes, name, language, defaultLanguage, baseLook, fallback);
    }

    /// <summary>
    /// Returns none when the file as a whole cannot be used: wrong encoding, broken JSON, a wrong
    /// overall shape, or invalid Unicode outside the single texts. Smaller problems are logged
    /// further down and leave the rest of the file usable.
    /// </summary>
    private static TranslationFile? ParseFile(byte[] bytes, string name, TranslateLanguage language,
        TranslateLanguage defaultLanguage, TextSet baseLook, string fallback)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
            // GetString keeps a leading byte order mark as a character, and the JSON parser would
            // refuse it as the start of a value.
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        }
        catch (DecoderFallbackException)
        {
            Log.Warning("Translations: " + name + " is not UTF-8 text; " + fallback + ".");
            return null;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, ReadOptions);
            // Everything kept must be taken out as strings, numbers or looks before this returns,
            // because JsonElement values cannot be used once doc is disposed.
            return ReadRoot(doc.RootElement, name, language, defaultLanguage, baseLook, fallback);
        }
        catch (JsonException ex)
        {
            string where = ex.LineNumber.HasValue
                ? " (line " + (ex.LineNumber + 1) + ", position " + (ex.BytePositionInLine + 1) + ")"
                : "";
            Log.Warning("Translations: " + name + " is malformed" + where + ": " + DQ_Tool.IO.JsonErrorText.Clip(FirstSentence(ex.Message)) + "; " + fallback + ".");
            return null;
        }
        catch (InvalidOperationException ex)
        {
            // A lone surrogate ("\ud800") outside any one text: only this file is lost.
            Log.Warning("Translations: " + name + " holds text that is not valid Unicode (" + ex.Message + "); " + fallback + ".");
            return null;
        }
    }

    private static TranslationFile? ReadRoot(JsonElement root, string name, TranslateLanguage language,
        TranslateLanguage defaultLanguage, TextSet baseLook, string fallback)
    {
        // This check must come first, because TryGetProperty throws on an element that is not an
        // object.
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Warning("Translations: " + name + " is malformed: it must hold one JSON object; " + fallback + ".");
            return null;
        }
        // If "texts" itself is repeated, TryGetProperty matches the last one, unlike repeated keys
        // inside it, where the first is used.
        if (!root.TryGetProperty("texts", out JsonElement texts) || texts.ValueKind != JsonValueKind.Object)
        {
            Log.Warning("Translations: " + name + " is malformed: it has no \"texts\" object; " + fallback + ".");
            return null;
        }

        var file = new TranslationFile(language, name);
        foreach (JsonProperty member in root.EnumerateObject())
        {
            if (!TopMembers.Contains(member.Name))
                Log.Warning("Translations: " + name + ": the member \"" + member.Name + "\" is not part of a translation file and is ignored.");
        }
        if (root.TryGetProperty("language", out JsonElement declared))
        {
            // The expected value is the enum name, for example "ChineseSimplified" in
            // zh-Hans.json, not the code from the file name. A mismatch only warns.
            if (declared.ValueKind != JsonValueKind.String || declared.GetString() != language.ToString())
                Log.Warning("Translations: " + name + ": \"language\" should be \"" + language + "\"; the file name decides, so it is read as " + language + ".");
        }
        if (root.TryGetProperty("nativeName", out JsonElement native))
        {
            if (native.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(native.GetString()))
                file.NativeName = native.GetString();
            else
                Log.Warning("Translations: " + name + ": \"nativeName\" must be a text; the language is listed by its English name.");
        }

        // Works on a clone because baseLook can be the default language's own DefaultLook object,
        // which the other files start from as well; changing it here would carry this language's
        // font or sizes into theirs.
        TextSet look = baseLook.Clone();
        if (root.TryGetProperty("default", out JsonElement defaults) && defaults.ValueKind == JsonValueKind.Object)
        {
            ApplyLook(look, defaults, name, "\"default\"", allowText: false);
            look.Text = "";
            // Set only when the file has its own "default" object. Without it Build adds no
            // default record for this language, and a lookup falls back to the default language's
            // record.
            file.DefaultLook = look;
        }
        else
        {
            Log.Warning("Translations: " + name + " has no \"default\" look; " + language + " texts use " +
                (language == defaultLanguage ? "a plain look" : defaultLanguage + "'s") + ".");
        }

        // Must come after "default" has been applied, since each style starts from the finished
        // look.
        var styles = ReadStyles(root, name, look);
        var seen = new HashSet<string>();
        int index = 0;
        foreach (JsonProperty entry in texts.EnumerateObject())
        {
            // Counts each entry from 1, left-out ones included, because an entry whose key cannot
            // be decoded can only be named by its position.
            index++;
            string key;
            try
            {
                // Reading the name decodes its escapes and throws on a lone surrogate; catching
                // that here loses one entry instead of the whole file.
                key = entry.Name;
            }
            catch (InvalidOperationException)
            {
                Log.Warning("Translations: " + name + ": the key of entry " + index + " of \"texts\" is not valid Unicode; the entry is left out.");
                continue;
            }
            // The key is marked as seen before its entry is read, so a second entry is passed over
            // even if the first one turns out to be unusable.
            if (!seen.Add(key))
            {
                Log.Warning("Translations: " + name + " \"" + key + "\": the key appears twice; the first entry is used.");
                continue;
            }
            TranslateTextInfo? info;
            try
            {
                info = ReadEntry(entry.Value, name, key, language, defaultLanguage, look, styles);
            }
            catch (InvalidOperationException)
            {
                // A lone surrogate ("\ud800") in one text loses that text alone.
                Log.Warning("Translations: " + name + " \"" + key + "\": the entry holds text that is not valid Unicode; " +
                            (language == defaultLanguage ? "the key shows no text" : "the " + defaultLanguage + " text is used") + ".");
                info = null;
            }
            // A null info has already been logged. Noting the key in DroppedKeys keeps Check from
            // reporting it again as missing.
            if (info != null) file.Entries.Add(new KeyValuePair<string, TranslateTextInfo>(key, info));
            else file.DroppedKeys.Add(key);
        }
        return file;
    }

    /// <summary>
    /// Returns the named looks that entries can refer to. "styles" is optional, so its absence
    /// gives an empty dictionary without a warning.
    /// </summary>
    private static Dictionary<string, TextSet> ReadStyles(JsonElement root, string name, TextSet look)
    {
        var styles = new Dictionary<string, TextSet>();
        if (!root.TryGetProperty("styles", out JsonElement element)) return styles;
        if (element.ValueKind != JsonValueKind.Object)
        {
            Log.Warning("Translations: " + name + ": \"styles\" must be an object of named looks; entries that name a style use the default look.");
            return styles;
        }
        foreach (JsonProperty style in element.EnumerateObject())
        {
            if (style.Value.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Translations: " + name + ": the style \"" + style.Name + "\" must be an object; entries that name it use the default look.");
                continue;
            }
            // A style refused above for not being an object does not take up its name, so a later
            // valid one with the same name is still accepted.
            if (styles.ContainsKey(style.Name))
            {
                Log.Warning("Translations: " + name + ": the style \"" + style.Name + "\" appears twice; the first is used.");
                continue;
            }
            // Each style gets its own clone and overrides only what it lists: with a default size
            // of 40, a style holding just "fontSize": 60 keeps the default font and colour.
            TextSet styled = look.Clone();
            ApplyLook(styled, style.Value, name, "style \"" + style.Name + "\"", allowText: false);
            styles[style.Name] = styled;
        }
        return styles;
    }

    /// <summary>
    /// Turns one member of "texts" into an entry, or returns none after logging why. In both forms
    /// a text made only of white space counts as missing, so the default language's text is used
    /// instead of a blank label.
    /// </summary>
    private static TranslateTextInfo? ReadEntry(JsonElement value, string name, string key, TranslateLanguage language,
        TranslateLanguage defaultLanguage, TextSet look, Dictionary<string, TextSet> styles)
    {
        string fallback = language == defaultLanguage
            ? "the key shows no text"
            : "the " + defaultLanguage + " text is used";
        string where = name + " \"" + key + "\"";
        if (value.ValueKind == JsonValueKind.String)
        {
            string text = value.GetString()!;
            if (string.IsNullOrWhiteSpace(text))
            {
                Log.Warning("Translations: " + where + ": the text is empty; " + fallback + ".");
                return null;
            }
            // The entry keeps the full default look too, so it still reads right where no shared default record exists.
            TextSet plain = look.Clone();
            plain.Text = text;
            // With the flag set, TranslateManager takes only the text from here and the look from
            // the language's shared default record.
            return new TranslateTextInfo(language, useDefaultTextSet: true, plain);
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            Log.Warning("Translations: " + where + ": an entry must be a text or an object with \"text\"; " + fallback + ".");
            return null;
        }
        // The text is required even when the entry has look fields; an object with only a size or
        // colour is refused as a whole.
        if (!value.TryGetProperty("text", out JsonElement textElement) || textElement.ValueKind != JsonValueKind.String)
        {
            Log.Warning("Translations: " + where + ": the entry has no \"text\"; " + fallback + ".");
            return null;
        }
        string entryText = textElement.GetString()!;
        if (string.IsNullOrWhiteSpace(entryText))
        {
            Log.Warning("Translations: " + where + ": the text is empty; " + fallback + ".");
            return null;
        }

        // The look is built in layers, each overriding the one before: default look, named style,
        // then the entry's own fields. With sizes 40, 60 and 50 in that order the result is 50;
        // without the entry's own size it is 60.
        TextSet set = look.Clone();
        if (value.TryGetProperty("style", out JsonElement styleElement))
        {
            // The style is cloned because several entries can name it and each one writes its own
            // fields and text. An unknown style leaves the default look in place, and the entry's
            // own fields still apply.
            if (styleElement.ValueKind == JsonValueKind.String && styles.TryGetValue(styleElement.GetString()!, out TextSet? styled))
                set = styled.Clone();
            else
                Log.Warning("Translations: " + where + ": there is no style " + styleElement.GetRawText() + "; the default look is used.");
        }
        // The whole entry object is passed, "text" and "style" included, so allowText is needed to
        // keep those two from being reported as unknown fields.
        ApplyLook(set, value, name, "\"" + key + "\"", allowText: true);
        set.Text = entryText;
        // With the flag off, TranslateManager returns this very TextSet, so it has to hold the
        // complete look and not just the differences.
        return new TranslateTextInfo(language, useDefaultTextSet: false, set);
    }

    // ---- look fields ----

    private static void ApplyLook(TextSet set, JsonElement obj, string name, string where, bool allowText)
    {
        // Names the file and the place in it, so that each warning below can be traced back to one
        // object.
        string prefix = "Translations: " + name + " " + where + ": ";
        // Fields are applied one at a time, and a bad value is logged and leaves the inherited one
        // standing, so one mistake does not cost the other fields.
        foreach (JsonProperty field in obj.EnumerateObject())
        {
            JsonElement v = field.Value;
            switch (field.Name)
            {
                // The condition covers both names. In "default" and in styles, where allowText is
                // false, they drop to the last case and are reported as not being look fields.
                case "text" or "style" when allowText:
                    break;
                case "font":
                    if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) set.Font = v.GetString()!;
                    else Log.Warning(prefix + "\"font\" must be a font family name; " + Kept(set.Font) + ".");
                    break;
                case "fontStyle":
                    if (TryEnum(v, out FontStyle style)) set.FontStyle = style;
                    else Log.Warning(prefix + "\"fontStyle\" must be one of " + string.Join(", ", Enum.GetNames<FontStyle>()) + "; " + Kept(set.FontStyle) + ".");
                    break;
                case "fontSize":
                    if (TryInt(v, out int size)) set.FontSize = size;
                    else Log.Warning(prefix + "\"fontSize\" must be a whole number from 1 to 1000; " + Kept(set.FontSize) + ".");
                    break;
                case "minFontSize":
                    if (TryInt(v, out int min)) set.MinFontSize = min;
                    else Log.Warning(prefix + "\"minFontSize\" must be a whole number from 1 to 1000; " + Kept(set.MinFontSize) + ".");
                    break;
                case "maxFontSize":
                    if (TryInt(v, out int max)) set.MaxFontSize = max;
                    else Log.Warning(prefix + "\"maxFontSize\" must be a whole number from 1 to 1000; " + Kept(set.MaxFontSize) + ".");
                    break;
                case "bestFit":
                    if (TryBool(v, out bool fit)) set.IsUseBestFit = fit;
                    else Log.Warning(prefix + "\"bestFit\" must be true or false; " + Kept(set.IsUseBestFit) + ".");
                    break;
                case "alignment":
                    if (TryEnum(v, out TextAlign anchor)) set.Alignment = anchor;
                    else Log.Warning(prefix + "\"alignment\" must be one of " + string.Join(", ", Enum.GetNames<TextAlign>()) + "; " + Kept(set.Alignment) + ".");
                    break;
                case "alignByGeometry":
                    if (TryBool(v, out bool geometry)) set.IsAlignmentByGeometry = geometry;
                    else Log.Warning(prefix + "\"alignByGeometry\" must be true or false; " + Kept(set.IsAlignmentByGeometry) + ".");
                    break;
                case "color":
                    if (v.ValueKind == JsonValueKind.String && Rgba.TryParseHex(v.GetString(), out Rgba color)) set.Color = color;
                    else Log.Warning(prefix + "\"color\" must be \"#RRGGBB\" or \"#RRGGBBAA\"; " + Kept(set.Color) + ".");
                    break;
                case "richText":
                    if (TryBool(v, out bool rich)) set.IsRichText = rich;
                    else Log.Warning(prefix + "\"richText\" must be true or false; " + Kept(set.IsRichText) + ".");
                    break;
                case "newLine":
                    if (TryBool(v, out bool newLine)) set.IsUseNewLine = newLine;
                    else Log.Warning(prefix + "\"newLine\" must be true or false; " + Kept(set.IsUseNewLine) + ".");
                    break;
                default:
                    Log.Warning(prefix + "\"" + field.Name + "\" is not a look field and is ignored.");
                    break;
            }
        }
        // Compared only after the loop, because the two fields may come in either order and one
        // may be inherited. An inherited maximum of 48 with an own minimum of 60 ends up as 48 to
        // 60.
        if (set.MinFontSize > set.MaxFontSize)
        {
            Log.Warning(prefix + "\"minFontSize\" " + set.MinFontSize + " is above \"maxFontSize\" " + set.MaxFontSize + "; the two are swapped.");
            (set.MinFontSize, set.MaxFontSize) = (set.MaxFontSize, set.MinFontSize);
        }
    }

    /// <summary>
    /// Called only after a value was refused, when the look still holds the earlier one, so the
    /// warning shows what stays in effect.
    /// </summary>
    private static string Kept(object value) => "the value " + value + " is kept";

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. 40 passes,
    /// while 40.5, 0 and 1001 do not. After a refusal value may still hold the number out of range,
    /// so callers use it only on true.
    /// </summary>
    private static bool TryInt(JsonElement v, out int value)
    {
        value = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= 1 && value <= 1000;
    }

    /// <summary>
    /// Accepts only the JSON literals; the string "true" and the number 1 are refused. On refusal
    /// value is false, which callers must not take for a setting.
    /// </summary>
    private static bool TryBool(JsonElement v, out bool value)
    {
        value = v.ValueKind == JsonValueKind.True;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    /// <summary>
    /// Matches names without regard to case, so "normal" is read as Normal.
    /// </summary>
    private static bool TryEnum<T>(JsonElement v, out T value) where T : struct, Enum
    {
        value = default;
        if (v.ValueKind != JsonValueKind.String) return false;
        string? s = v.GetString();
        // Names only: a number would silently pick whatever value happens to sit there.
        if (string.IsNullOrEmpty(s) || !char.IsLetter(s[0])) return false;
        // TryParse also accepts several names joined by commas and combines their values;
        // IsDefined refuses a combination that is no named value.
        return Enum.TryParse(s, ignoreCase: true, out value) && Enum.IsDefined(value);
    }

    // ---- checks against the default language ----

    private static void Check(TranslationFile file, TranslationFile? defaultFile, TranslateLanguage defaultLanguage,
        HashSet<string> reference, List<string> referenceKeys, bool keysGiven)
    {
        // The default language is judged more leniently below, because there is no other text to
        // put in place of its own.
        bool isDefault = file.Language == defaultLanguage;
        string fallback = isDefault ? "the key shows no text in languages that lack it" : "the " + defaultLanguage + " text is used";
        // Runs backwards because RemoveAt moves the later entries down by one; going this way, the
        // positions still to be visited stay valid.
        for (int i = file.Entries.Count - 1; i >= 0; i--)
        {
            string key = file.Entries[i].Key;
            // TextSet is set on each entry here, since ReadEntry creates entries only with a
            // filled one.
            string text = file.Entries[i].Value.TextSet!.Text;
            string where = "Translations: " + file.FileName + " \"" + key + "\": ";
            if (!FormatPlaceholders.TryRead(text, out SortedSet<int> own))
            {
                if (isDefault)
                {
                    // A default text with a bad brace is kept, as removing it would leave the key
                    // with no fallback in any language.
                    Log.Warning(where + "a brace does not form a placeholder such as {0}; write {{ or }} for a brace itself. The text is kept as it is.");
                    continue;
                }
                Log.Warning(where + "a brace does not form a placeholder such as {0}; " + fallback + ".");
                file.DroppedKeys.Add(key);
                file.Entries.RemoveAt(i);
                continue;
            }
            if (isDefault || defaultFile == null) continue;
            TranslateTextInfo? model = defaultFile.Find(key);
            // With no default text for the key, or one whose own braces cannot be read, there is
            // nothing to compare with, and the entry stays.
            if (model == null || !FormatPlaceholders.TryRead(model.TextSet!.Text, out SortedSet<int> expected)) continue;
            // Compares sets of numbers, so order and repetition are free: "{1} of {0}" matches
            // "{0} / {1}", but "{0}" alone does not and is removed in favour of the default text.
            if (!own.SetEquals(expected))
            {
                Log.Warning(where + "the placeholders " + FormatPlaceholders.Describe(own) + " differ from " + defaultLanguage + "'s " +
                    FormatPlaceholders.Describe(expected) + "; " + fallback + ".");
                file.DroppedKeys.Add(key);
                file.Entries.RemoveAt(i);
            }
        }

        // Collected after the removals above, so a key whose entry was just dropped counts as
        // absent and WasReported decides whether it is mentioned.
        var present = new HashSet<string>(file.Entries.Select(e => e.Key));
        foreach (string key in referenceKeys)
        {
            if (!present.Contains(key) && !WasReported(file, key))
                Log.Warning("Translations: " + file.FileName + " has no text for \"" + key + "\"; " + fallback + ".");
        }
        // Without given keys the default file itself defines the reference, so none of its keys
        // can be unknown.
        if (!keysGiven && isDefault) return;
        foreach (KeyValuePair<string, TranslateTextInfo> entry in file.Entries)
        {
            if (!reference.Contains(entry.Key))
                Log.Warning("Translations: " + file.FileName + " \"" + entry.Key + "\": no text of the game uses this key" +
                    (keysGiven ? "" : " (" + defaultLanguage + " has no such key)") + "; it is kept but never shown.");
        }
    }

    // A key dropped for a bad entry was reported then; a second "missing" line would only repeat it.
    private static bool WasReported(TranslationFile file, string key) => file.DroppedKeys.Contains(key);

    /// <summary>
    /// Regroups the entries from one list per language into one record per key, and fills the
    /// language lists and the default looks along the way.
    /// </summary>
    private static void Build(TranslationData data, List<TranslationFile> files, List<string> referenceKeys)
    {
        // The files arrive with the default language first; sorting puts LoadedLanguages and the
        // entries of each record into enum order. It reorders the caller's list, which is harmless
        // only because nothing after Build relies on the order.
        files.Sort((a, b) => a.Language.CompareTo(b.Language));
        // A copy, so the extra keys added below do not end up in the caller's reference list.
        var keys = new List<string>(referenceKeys);
        var known = new HashSet<string>(referenceKeys);
        foreach (TranslationFile file in files)
        {
            data.LoadedLanguages.Add(file.Language);
            if (file.NativeName != null) data.NativeNames[file.Language] = file.NativeName;
            foreach (KeyValuePair<string, TranslateTextInfo> entry in file.Entries)
            {
                // Keys outside the reference list follow after it, in the order they first turn up
                // across the sorted files.
                if (known.Add(entry.Key)) keys.Add(entry.Key);
            }
        }
        foreach (string key in keys)
        {
            var infos = new List<TranslateTextInfo>();
            foreach (TranslationFile file in files)
            {
                TranslateTextInfo? info = file.Find(key);
                if (info != null) infos.Add(info);
            }
            // A key that no language has gets no record at all, so TranslateManager finds none for
            // it and returns no text set.
            if (infos.Count > 0) data.TextSets.Add(new TranslateTextSet(key, infos.ToArray()));
        }
        // Replaces the array inside the existing record, since the property has no setter. The
        // looks are cloned because TranslateManager writes the text of the requested key into
        // these shared records. Languages without a look of their own get no entry.
        data.DefaultTextSet.m_TranslateTextInfos = files
            .Where(f => f.DefaultLook != null)
            .Select(f => new TranslateTextInfo(f.Language, useDefaultTextSet: false, f.DefaultLook!.Clone()))
            .ToArray();
    }

    /// <summary>The look used when not even the default language's file gives one: plain white text that fits its label.</summary>
    private static TextSet NeutralLook() => new()
    {
        Text = "",
        Font = "",
        FontStyle = FontStyle.Normal,
        IsUseBestFit = true,
        FontSize = 40,
        MinFontSize = 16,
        MaxFontSize = 48,
        Alignment = TextAlign.Center,
        Color = Rgba.White,
    };

    /// <summary>
    /// Cuts a parser message at the first full stop followed by a space, which drops the position
    /// details that ParseFile words itself: "Bad token. LineNumber: 0" becomes "Bad token". Closing
    /// full stops are removed because the caller continues the sentence with a semicolon.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.');
    }
}
