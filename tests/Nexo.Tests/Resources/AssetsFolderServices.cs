using Nexo.Platform;

namespace Nexo.Tests.Resources;

/// <summary>Application services over a temporary folder tree; only the folders matter here.</summary>
internal sealed class AssetsFolderServices(string root) : IAppServices
{
    public string DataPath => Path.Combine(root, "data");

    public string CachePath => Path.Combine(root, "cache");

    public string AssetsPath => Path.Combine(root, "content");

    public string DeviceId => "test-device";

    public DeviceLanguage SystemLanguage => DeviceLanguage.English;

    public string Version => "1.0.0";

    public string ProductName => "Test";

    public string Identifier => "test.nexo";

    public bool OpenUrl(string url) => false;

    public void Quit()
    {
    }

    public void ReleaseUnusedResources() => Nexo.Resources.ReleaseUnused();
}
