using Nexo.Platform;

namespace DQ_Tool.Bench;

/// <summary>A temporary data folder and a fixed device id for the store.</summary>
internal sealed class BenchAppServices(string dataPath) : IAppServices
{
    public string DataPath { get; } = dataPath;
    public string CachePath => DataPath;
    public string AssetsPath => DataPath;
    public string DeviceId => "be4c4be4c4be4c4be4c4be4c4be4c4be";
    public DeviceLanguage SystemLanguage => DeviceLanguage.English;
    public string Version => "1.0.0";
    public string ProductName => "Lumaze";
    public string Identifier => "lumaze";
    public bool OpenUrl(string url) => false;
    public void Quit() { }
    public void ReleaseUnusedResources() { }
}
