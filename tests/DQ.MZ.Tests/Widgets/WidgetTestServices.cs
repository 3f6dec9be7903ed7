/*
 * Creates a fresh temporary directory per instance, derives the cache and content paths from it
 * and deletes it on Dispose. Identity values are constants, and calls that would reach the system
 * do nothing.
 */
using Nexo.Platform;

namespace DQ.MZ.Tests.Widgets;

/// <summary>Application services over a temporary data folder, so the audio manager's volume lookup never touches a real save.</summary>
internal sealed class WidgetTestServices : IAppServices, IDisposable
{
    public string DataPath { get; } = Directory.CreateTempSubdirectory("lumaze-widgets-").FullName;
    public string CachePath => Path.Combine(DataPath, "cache");
    public string AssetsPath => Path.Combine(DataPath, "content");
    public string DeviceId => "0123456789abcdef0123456789abcdef";
    public DeviceLanguage SystemLanguage => DeviceLanguage.English;
    public string Version => "1.0.0";
    public string ProductName => "Lumaze";
    public string Identifier => "lumaze";
    public bool OpenUrl(string url) => false;
    public void Quit() { }
    public void ReleaseUnusedResources() { }

    public void Dispose()
    {
        // A file still held open raises an IOException, which is dropped so that cleaning up does
        // not fail a test; other exception types still surface.
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
    }
}
