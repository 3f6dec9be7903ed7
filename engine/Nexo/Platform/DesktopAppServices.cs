using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Nexo.Platform;

/// <summary>
/// The application services of the desktop build: per-user folders following the system's
/// conventions (XDG on Linux), the machine identifier, the locale, the version and the system opener.
/// </summary>
public sealed class DesktopAppServices : IAppServices
{
    public const string PRODUCT_NAME = "Lumaze";
    public const string IDENTIFIER = "lumaze";

    /// <summary>File in the data folder that keeps the generated identifier where the system has none.</summary>
    public const string DEVICE_ID_FILE = "device-id";

    private static readonly string[] LocaleVariables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];
    private static readonly string[] OpenableSchemes = ["http", "https", "mailto"];

    private readonly DesktopAppServicesOptions _options;
    private readonly Action? _quit;
    private readonly Action? _releaseUnusedResources;
    private readonly Lazy<string> _deviceId;
    private readonly Lazy<string> _version;

    public DesktopAppServices(Action? quit = null, Action? releaseUnusedResources = null, DesktopAppServicesOptions? options = null)
    {
        _options = options ?? new DesktopAppServicesOptions();
        _quit = quit;
        _releaseUnusedResources = releaseUnusedResources;
        DataPath = ResolveDataPath();
        CachePath = ResolveCachePath();
        AssetsPath = Path.Combine(_options.BaseDirectory, "content");
        // The device id may create a file, so it is looked up only when first asked for.
        _deviceId = new Lazy<string>(ResolveDeviceId);
        _version = new Lazy<string>(ResolveVersion);
    }

    public string DataPath { get; }

    public string CachePath { get; }

    public string AssetsPath { get; }

    /// <summary>The machine id of the system, or an identifier generated once and kept in the data folder.</summary>
    public string DeviceId => _deviceId.Value;

    /// <summary>The first locale variable that is set (LANGUAGE, LC_ALL, LC_MESSAGES, LANG), else the desktop's language.</summary>
    public DeviceLanguage SystemLanguage
    {
        get
        {
            foreach (string variable in LocaleVariables)
            {
                string? value = _options.GetEnvironmentVariable(variable);
                if (LocaleLanguage.IsSet(value)) return LocaleLanguage.Parse(value);
            }
            // Linux without any locale variable runs in the C locale; the other systems keep
            // their language in their own settings, which .NET reads into the UI culture.
            return _options.Platform == DesktopPlatform.Linux
                ? DeviceLanguage.English
                : LocaleLanguage.Parse(_options.UiCultureName());
        }
    }

    public string Version => _version.Value;

    public string ProductName => PRODUCT_NAME;

    public string Identifier => IDENTIFIER;

    /// <summary>Opens an http, https or mailto address with the system opener; any other address is refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!TryGetOpenableAddress(url, out string address))
        {
            Log.Warning("Refused to open \"" + url + "\": only http, https and mailto addresses are opened.");
            return false;
        }
        ProcessStartInfo startInfo = CreateOpenerStartInfo(address);
        try
        {
            if (_options.Launcher(startInfo)) return true;
            Log.Warning("The system opener did not start for " + address + ".");
            return false;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warning("Could not open " + address + " with " + startInfo.FileName + " (" + ex.Message + ").");
            return false;
        }
    }

    public void Quit()
    {
        if (_quit == null)
        {
            Log.Info("Quit was asked for, but no host handles it.");
            return;
        }
        _quit();
    }

    public void ReleaseUnusedResources()
    {
        if (_releaseUnusedResources == null)
        {
            Log.Info("Releasing unused resources was asked for, but no host handles it.");
            return;
        }
        _releaseUnusedResources();
    }

    internal static bool TryGetOpenableAddress(string? url, out string address)
    {
        address = string.Empty;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? uri)) return false;
        if (!OpenableSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        if (uri.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(uri.Host)) return false;
        address = uri.AbsoluteUri;
        return true;
    }

    // The address is one argument of the opener itself; no shell ever sees it.
    private ProcessStartInfo CreateOpenerStartInfo(string address)
    {
        if (_options.Platform == DesktopPlatform.Windows)
        {
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }
        var startInfo = new ProcessStartInfo(_options.Platform == DesktopPlatform.MacOS ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        startInfo.ArgumentList.Add(address);
        return startInfo;
    }

    private string ResolveDataPath() => _options.Platform switch
    {
        DesktopPlatform.Windows => Path.Combine(_options.WindowsAppDataFolder, IDENTIFIER),
        DesktopPlatform.MacOS => Path.Combine(_options.HomeFolder, "Library", "Application Support", IDENTIFIER),
        _ => Path.Combine(XdgFolder("XDG_DATA_HOME") ?? Path.Combine(_options.HomeFolder, ".local", "share"), IDENTIFIER),
    };

    private string ResolveCachePath() => _options.Platform switch
    {
        DesktopPlatform.Windows => Path.Combine(_options.WindowsAppDataFolder, IDENTIFIER, "Cache"),
        DesktopPlatform.MacOS => Path.Combine(_options.HomeFolder, "Library", "Caches", IDENTIFIER),
        _ => Path.Combine(XdgFolder("XDG_CACHE_HOME") ?? Path.Combine(_options.HomeFolder, ".cache"), IDENTIFIER),
    };

    // The XDG rules say a relative value is invalid and must be ignored.
    private string? XdgFolder(string variable)
    {
        string? value = _options.GetEnvironmentVariable(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : null;
    }

    private string ResolveDeviceId()
    {
        foreach (string file in _options.MachineIdFiles)
        {
            string? id = ReadIdFile(file);
            // systemd writes "uninitialized" while the machine id is not set up yet.
            if (id != null && id != "uninitialized") return id;
        }
        return LoadOrCreateKeptId();
    }

    private string LoadOrCreateKeptId()
    {
        string path = Path.Combine(DataPath, DEVICE_ID_FILE);
        string? kept = ReadIdFile(path);
        if (kept != null) return kept;
        // A blank file left by an earlier crash holds nothing worth keeping.
        bool replaceBlank = File.Exists(path);

        string id = Guid.NewGuid().ToString("N");
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(DataPath);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.ASCII.GetBytes(id + "\n"));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: replaceBlank);
            Log.Info("The system has no machine id; created the device id kept in " + path + ".");
            return id;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // Another copy of the game may have kept its id first; then that one is the id.
            string? winner = ReadIdFile(path);
            if (winner != null) return winner;
            Log.Warning("Could not keep the device id in " + path + " (" + ex.Message +
                        "); files saved in this run will not open in the next one.");
            return id;
        }
    }

    /// <summary>The first line of an id file, trimmed; null when the file is missing, blank or unreadable.</summary>
    private static string? ReadIdFile(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var reader = new StreamReader(path);
            string? line = reader.ReadLine()?.Trim();
            return string.IsNullOrEmpty(line) ? null : line;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info("Could not read " + path + " (" + ex.Message + ").");
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info("Could not remove " + path + " (" + ex.Message + ").");
        }
    }

    // Build metadata after "+" (the commit the SDK appends) is dropped: the stored version text
    // decides whether the first-launch set-up runs again, and a rebuild is not an update.
    private string ResolveVersion()
    {
        Assembly? assembly = _options.VersionAssembly;
        string? informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            int plus = informational.IndexOf('+');
            return (plus >= 0 ? informational[..plus] : informational).Trim();
        }
        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
