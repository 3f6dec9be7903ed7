using Nexo.Platform;

namespace DQ_Tool.Tests.Translate;

/// <summary>Application services of a machine set to the given system language.</summary>
internal sealed class LanguageAppServices(DeviceLanguage systemLanguage) : IAppServices
{
    public string DataPath => Path.GetTempPath();
    public string CachePath => Path.GetTempPath();
    public string AssetsPath => Path.GetTempPath();
    public string DeviceId => "translate-tests";
    public DeviceLanguage SystemLanguage { get; } = systemLanguage;
    public string Version => "1.0.0";
    public string ProductName => "Lumaze";
    public string Identifier => "lumaze";
    public bool OpenUrl(string url) => false;
    public void Quit() { }
    public void ReleaseUnusedResources() { }
}
