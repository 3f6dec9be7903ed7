namespace Nexo.Platform;

/// <summary>
/// What the game asks of the application and the operating system. The desktop build
/// gives a real implementation; tests give their own with temporary folders.
/// </summary>
public interface IAppServices
{
    /// <summary>Per-user folder that survives updates (saves, logs, editor files).</summary>
    string DataPath { get; }

    /// <summary>Per-user folder the system may empty (share images and the like).</summary>
    string CachePath { get; }

    /// <summary>Read-only folder of packaged content (stages, translations, fonts).</summary>
    string AssetsPath { get; }

    /// <summary>A stable identifier of this machine; the save file's key is derived from it.</summary>
    string DeviceId { get; }

    DeviceLanguage SystemLanguage { get; }

    string Version { get; }

    string ProductName { get; }

    /// <summary>Reverse-domain style identifier, also the name of the data folders.</summary>
    string Identifier { get; }

    /// <summary>Opens an address with the system's opener; false when that was not possible.</summary>
    bool OpenUrl(string url);

    /// <summary>Asks the application to quit after the current frame.</summary>
    void Quit();

    /// <summary>Drops cached resources nothing refers to any more.</summary>
    void ReleaseUnusedResources();
}
