using DQ_Tool.Encrypt;
using DQ_Tool.IO;
using Nexo.Platform;

namespace DQ_Tool.Tests.IO;

/// <summary>
/// A clean process state for one test: new application services over a temporary data folder
/// and fresh singletons, so the store's first call loads from that folder.
/// </summary>
internal sealed class StoreFixture : IDisposable
{
    public const string DEVICE_ID = "0123456789abcdef0123456789abcdef";

    private readonly TempFolder _folder = new();

    public StoreFixture(string deviceId = DEVICE_ID)
    {
        Services = new TestAppServices(_folder.Path, deviceId);
        AppServices.Current = Services;
        ResetSingletons();
    }

    public TestAppServices Services { get; }

    public string DataPath => _folder.Path;

    public string SavePath => _folder.File(SaveUtil.DEFAULT_ENC_FILE_NAME);

    public string File(string name) => _folder.File(name);

    /// <summary>As after a restart: the next store call loads the file again.</summary>
    public static void ResetSingletons()
    {
        SaveUtil.ResetInstance();
        FileIOManager.ResetInstance();
        EncryptManager.ResetInstance();
    }

    public void Dispose()
    {
        ResetSingletons();
        _folder.Dispose();
    }
}
