using Nexo.Platform;

namespace SaveCrashChild;

/// <summary>Just the folder and the device id the save store needs.</summary>
internal sealed class ChildAppServices(string dataPath, string deviceId) : IAppServices
{
    public string DataPath { get; } = dataPath;
    public string CachePath => DataPath;
    public string AssetsPath => DataPath;
    public string DeviceId { get; } = deviceId;
    public DeviceLanguage SystemLanguage => DeviceLanguage.English;
    public string Version => "0.0.0";
    public string ProductName => "SaveCrashChild";
    public string Identifier => "savecrashchild";
    public bool OpenUrl(string url) => false;
    public void Quit() { }
    public void ReleaseUnusedResources() { }
}
