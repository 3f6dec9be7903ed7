using Nexo.Platform;

namespace SaveCrashChild;

/// <summary>Just the folder and the device id the save store needs.</summary>
internal sealed class ChildAppServices : FixedAppServices
{
    public ChildAppServices(string dataPath, string deviceId)
        : base(dataPath)
    {
        CachePath = dataPath;
        AssetsPath = dataPath;
        DeviceId = deviceId;
    }
}
