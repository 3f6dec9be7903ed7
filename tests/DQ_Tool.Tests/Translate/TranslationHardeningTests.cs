/*
 * Checks that TranslationLoader.Load copes with hostile or damaged German files while English
 * stays usable. Each test starts a headless host, writes en.json and a bad de.json into a
 * TranslationFolder, loads the folder and looks texts up through Text. The faults are lone
 * surrogates, a symbolic link out of the folder and a named pipe. Where the log matters, its
 * capture starts before the load, because the warnings are written during it.
 */
using System.Diagnostics;
using DQ_Tool.Translate;
using Nexo;
using Nexo.Hosting;
using Nexo.Platform;

namespace DQ_Tool.Tests.Translate;

/// <summary>A bad translation file or key loses only itself; the files are read through the guarded path.</summary>
public sealed class TranslationHardeningTests
{
    private const string English = """{"language":"English","default":{"fontSize":40},"texts":{"A":"One","B":"Two"}}""";

    /// <summary>
    /// The arguments are pasted in as raw JSON, so callers supply the quotes themselves and can
    /// pass an object or a broken escape in place of a plain text.
    /// </summary>
    private static string German(string a, string b = "\"Zwei\"", string native = "\"Deutsch\"") =>
        "{\"language\":\"German\",\"nativeName\":" + native + ",\"default\":{\"fontSize\":40},\"texts\":{\"A\":" + a + ",\"B\":" + b + "}}";

    private static HeadlessHost Host() => new(new LanguageAppServices(DeviceLanguage.English));

    /// <summary>
    /// English is passed as the fallback, so a German lookup yields the English text where German
    /// has none. An unknown key gives null.
    /// </summary>
    private static string? Text(TranslationData data, string key, TranslateLanguage language) =>
        data.Find(key)?.GetTextInfo(language, TranslateLanguage.English)?.TextSet?.Text;

    /// <summary>
    /// The escape is written to the file as plain characters, so the bytes are valid UTF-8 and the
    /// fault shows only once the JSON string is decoded. A bad text or look field costs key A alone
    /// (One, Zwei); a bad native name costs the whole German file (One, Two).
    /// </summary>
    [Theory]
    [InlineData("a text", "\"\\ud800\"", "\"Zwei\"", "\"Deutsch\"", "One", "Zwei")]
    [InlineData("a look field", "{\"text\":\"Eins\",\"font\":\"\\udfff\"}", "\"Zwei\"", "\"Deutsch\"", "One", "Zwei")]
    [InlineData("the file's native name", "\"Eins\"", "\"Zwei\"", "\"\\ud800\"", "One", "Two")]
    public void A_lone_surrogate_loses_only_its_own_key_or_file(string where, string a, string b, string native, string germanA, string germanB)
    {
        using var host = Host();
        using var folder = new TranslationFolder().With("en.json", English).With("de.json", German(a, b, native));
        using LogCapture log = Log.Capture();

        TranslationData data = TranslationLoader.Load(folder.Path);

        Assert.Contains(TranslateLanguage.English, data.LoadedLanguages);
        // The case name is passed as the failure message, so a failing row can be told from the
        // others.
        Assert.True(germanA == Text(data, "A", TranslateLanguage.German), where);
        Assert.Equal(germanB, Text(data, "B", TranslateLanguage.German));
        Assert.Equal("Two", Text(data, "B", TranslateLanguage.English));
        Assert.Contains(log.Warnings, w => w.Contains("not valid Unicode", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_lone_surrogate_in_a_key_loses_that_entry_alone()
    {
        using var host = Host();
        string german = "{\"language\":\"German\",\"default\":{\"fontSize\":40},\"texts\":{\"\\ud800\":\"x\",\"B\":\"Zwei\"}}";
        using var folder = new TranslationFolder().With("en.json", English).With("de.json", german);

        TranslationData data = TranslationLoader.Load(folder.Path);

        Assert.Equal("Zwei", Text(data, "B", TranslateLanguage.German));
        // The German file has no A here, so the English text answers.
        Assert.Equal("One", Text(data, "A", TranslateLanguage.German));
    }

    [Fact]
    public void A_link_that_leads_outside_the_folder_is_refused()
    {
        // On Windows the test returns at once and passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var host = Host();
        using var outside = new TranslationFolder().With("secret.json", German("\"Geheim\""));
        using var folder = new TranslationFolder().With("en.json", English);
        // The link's target exists and is a well-formed German file, so only its location can be
        // the reason for the refusal.
        File.CreateSymbolicLink(Path.Combine(folder.Path, "de.json"), Path.Combine(outside.Path, "secret.json"));
        using LogCapture log = Log.Capture();

        TranslationData data = TranslationLoader.Load(folder.Path);

        Assert.DoesNotContain(TranslateLanguage.German, data.LoadedLanguages);
        Assert.Equal("One", Text(data, "A", TranslateLanguage.German));
        Assert.Contains(log.Warnings, w => w.Contains("de.json was not read: it leads outside", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_fifo_among_the_files_is_refused_without_blocking_the_load()
    {
        if (OperatingSystem.IsWindows()) return;
        using var host = Host();
        using var folder = new TranslationFolder().With("en.json", English);
        // Opening a pipe for reading normally waits for a writer, and none ever comes here. The
        // exit of mkfifo is awaited so that the pipe exists before the load starts.
        using (var mk = Process.Start("mkfifo", Path.Combine(folder.Path, "de.json"))) await mk.WaitForExitAsync();
        using LogCapture log = Log.Capture();

        // The load runs on a pool thread and races a 20 second delay, so a blocked load fails the
        // assertion below instead of hanging the test run.
        Task<TranslationData> load = Task.Run(() => TranslationLoader.Load(folder.Path));
        Task first = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20)));

        Assert.True(first == load, "the load blocked on a FIFO");
        TranslationData data = await load;
        Assert.Equal("One", Text(data, "A", TranslateLanguage.German));
    }
}
