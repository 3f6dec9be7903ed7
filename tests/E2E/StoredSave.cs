using DQ_Tool.Encrypt;
using DQ_Tool.IO;
using Nexo.Platform;

namespace E2E;

/// <summary>Reads the save file a game run left in a home folder, decrypted with this machine's key as the game does.</summary>
internal static class StoredSave
{
    private static readonly object Gate = new();

    public static Dictionary<string, string> Read(string home)
    {
        lock (Gate)
        {
            string data = Path.Combine(home, "data");
            var options = new DesktopAppServicesOptions
            {
                HomeFolder = home,
                GetEnvironmentVariable = name => name == "XDG_DATA_HOME" ? data : null,
            };
            AppServices.Current = new DesktopAppServices(options: options);
            SaveUtil.ResetInstance();
            FileIOManager.ResetInstance();
            EncryptManager.ResetInstance();
            try
            {
                return SaveUtil.GetKeys().ToDictionary(k => k, k => SaveUtil.GetString(k, "<absent>"));
            }
            finally
            {
                SaveUtil.ResetInstance();
                FileIOManager.ResetInstance();
                EncryptManager.ResetInstance();
            }
        }
    }
}
