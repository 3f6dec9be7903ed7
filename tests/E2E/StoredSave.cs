using DQ_Tool.Encrypt;
using DQ_Tool.IO;
using Nexo.Platform;

namespace E2E;

/// <summary>
/// Reads the save file a game run left in a home folder, decrypted with this machine's key as the
/// game does; and writes one there before a start, through the game's own store code.
/// </summary>
internal static class StoredSave
{
    private static readonly object Gate = new();

    public static Dictionary<string, string> Read(string home) =>
        WithStore(home, () => SaveUtil.GetKeys().ToDictionary(k => k, k => SaveUtil.GetString(k, "<absent>")));

    /// <summary>
    /// Runs <paramref name="fill"/> on the store of <paramref name="home"/> (the game's PXSaveUtil and
    /// SaveUtil calls) and writes the file; what the game finds missing at its start it fills in itself.
    /// </summary>
    public static void Write(string home, Action fill)
    {
        WithStore(home, () =>
        {
            Directory.CreateDirectory(AppServices.Current.DataPath);
            fill();
            bool saved = false;
            SaveUtil.Save(() => saved = true, null);
            if (!saved) throw new InvalidOperationException("The seeded save could not be written to " + home + ".");
            return 0;
        });
    }

    private static T WithStore<T>(string home, Func<T> work)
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
                return work();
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
