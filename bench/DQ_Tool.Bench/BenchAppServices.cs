using Nexo.Platform;

namespace DQ_Tool.Bench;

/// <summary>A temporary data folder and a fixed device id for the store.</summary>
internal sealed class BenchAppServices : FixedAppServices
{
    public BenchAppServices(string dataPath)
        : base(dataPath)
    {
        CachePath = dataPath;
        AssetsPath = dataPath;
        DeviceId = "be4c4be4c4be4c4be4c4be4c4be4c4be";
    }
}
