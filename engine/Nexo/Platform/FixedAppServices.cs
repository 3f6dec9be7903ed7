namespace Nexo.Platform;

/// <summary>
/// Application services whose every value is given in code: tests, tools and benchmarks use it
/// to run the game against a folder of their own, with a chosen device and language.
/// </summary>
public class FixedAppServices : IAppServices
{
    /// <summary>Cache and assets default to "cache" and "content" inside <paramref name="dataPath"/>.</summary>
    public FixedAppServices(string dataPath)
    {
        DataPath = dataPath;
        CachePath = Path.Combine(dataPath, "cache");
        AssetsPath = Path.Combine(dataPath, "content");
    }

    public string DataPath { get; set; }

    public string CachePath { get; set; }

    public string AssetsPath { get; set; }

    public string DeviceId { get; set; } = "0123456789abcdef0123456789abcdef";

    public DeviceLanguage SystemLanguage { get; set; } = DeviceLanguage.English;

    public string Version { get; set; } = "1.0.0";

    public string ProductName { get; set; } = "Lumaze";

    public string Identifier { get; set; } = "lumaze";

    /// <summary>Addresses asked to be opened, in order; nothing is really opened.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>What <see cref="OpenUrl"/> answers.</summary>
    public bool OpenUrlResult { get; set; }

    public Action? OnQuit { get; set; }

    public Action? OnReleaseUnusedResources { get; set; }

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return OpenUrlResult;
    }

    public void Quit() => OnQuit?.Invoke();

    public void ReleaseUnusedResources() => OnReleaseUnusedResources?.Invoke();
}
