using Nexo.Platform;

namespace DQ_Tool.Tests.IO;

/// <summary>Application services with a temporary data folder and a chosen device id.</summary>
internal sealed class TestAppServices : FixedAppServices
{
    public TestAppServices(string dataPath, string deviceId)
        : base(dataPath) => DeviceId = deviceId;
}
