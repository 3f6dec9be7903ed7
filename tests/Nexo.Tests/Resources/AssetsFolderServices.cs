using Nexo.Platform;

namespace Nexo.Tests.Resources;

/// <summary>Application services over a temporary folder tree; only the folders matter here.</summary>
internal sealed class AssetsFolderServices : FixedAppServices
{
    public AssetsFolderServices(string root)
        : base(Path.Combine(root, "data"))
    {
        CachePath = Path.Combine(root, "cache");
        AssetsPath = Path.Combine(root, "content");
        OnReleaseUnusedResources = Nexo.Resources.ReleaseUnused;
    }
}
