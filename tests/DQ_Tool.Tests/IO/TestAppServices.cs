using Nexo.Platform;

namespace DQ_Tool.Tests.IO;

/// <summary>Application services with a temporary data folder and a chosen device id.</summary>
internal sealed class TestAppServices(string dataPath, string deviceId) : IAppServices
{
    public string DataPath { get; } = dataPath;
    public string CachePath => Path.Combine(DataPath, "cache");
    public string AssetsPath => Path.Combine(DataPath, "content");
    public string DeviceId { get; set; } = deviceId;
    public DeviceLanguage SystemLanguage => DeviceLanguage.English;
    public string Version => "1.0.0";
    public string ProductName => "Lumaze";
    public string Identifier => "lumaze";
    public bool OpenUrl(string url) => false;
    public void Quit() { }
    public void ReleaseUnusedResources() { }
}
