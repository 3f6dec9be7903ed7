using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using DQ_Tool.Encrypt;
using Nexo;
using Nexo.Platform;

namespace DQ_Tool.IO;

/// <summary>
/// The static front of the one save store: every value the game keeps lives in memory here and
/// reaches "save.dat" in the data folder only when <see cref="Save"/> is called.
/// </summary>
/// <remarks>
/// The first store call loads the file. When that file cannot be read, or is missing while its
/// previous good copy "save.dat.bak" is there, that copy is loaded instead (so at most the last
/// save is lost), and a damaged file is left where it is until the first save that would replace
/// it; that save first moves it aside as "save.dat.unreadable-&lt;UTC time&gt;" (at most three such
/// copies are kept). A copy that cannot be read either is moved aside the same way, so no later
/// save replaces it. Every save first keeps the file it replaces as "save.dat.bak", once that file
/// has been read back as a good store.
/// </remarks>
public sealed class SaveUtil : Singleton<SaveUtil>
{
    public const string DEFAULT_FILE_NAME = "save.json";
    public const string DEFAULT_ENC_FILE_NAME = "save.dat";
    public const string UNREADABLE_TAG = "unreadable";
    public const string BACKUP_SUFFIX = ".bak";

    private static Action? m_OnCompleteLoad;
    private static Action? m_OnFailureLoad;
    private static Action? m_OnCompleteSave;
    private static Action? m_OnFailureSave;
    private static Action? m_OnRestoreFromBackup;
    private static Func<string, bool>? m_KeyPolicy;

    private string m_FileName = string.Empty;
    private string m_EncryptFileName = string.Empty;
    private SaveDataSerializer? m_DataBase;

    // The store file that the last load found but could not read, until it has been moved aside.
    private string? m_UnreadableFilePath;

    // Its previous copy when that could not be read either, until it has been moved aside.
    private string? m_UnreadableBackupPath;

    // Set when a load fell back to the backup; taken once by whoever tells the player.
    private bool m_BackupNoticePending;

    // Set when the first load found a save but neither it nor its copy could be read.
    private bool m_UnreadableNoticePending;

    // A file that cannot be moved aside fails every save the same way; it is reported once.
    private readonly HashSet<string> m_ReportedAsideFailures = new(StringComparer.Ordinal);

    private SaveUtil()
    {
    }

    public static event Action? OnCompleteLoad
    {
        add => m_OnCompleteLoad += value;
        remove => m_OnCompleteLoad -= value;
    }

    public static event Action? OnFailureLoad
    {
        add => m_OnFailureLoad += value;
        remove => m_OnFailureLoad -= value;
    }

    public static event Action? OnCompleteSave
    {
        add => m_OnCompleteSave += value;
        remove => m_OnCompleteSave -= value;
    }

    public static event Action? OnFailureSave
    {
        add => m_OnFailureSave += value;
        remove => m_OnFailureSave -= value;
    }

    /// <summary>Fired after a load found the store file damaged and read the previous good copy instead.</summary>
    public static event Action? OnRestoreFromBackup
    {
        add => m_OnRestoreFromBackup += value;
        remove => m_OnRestoreFromBackup -= value;
    }

    /// <summary>
    /// Which keys the store may hold; none means any non-empty key. The game sets its own before
    /// the first store call, so a file with a key it does not know is damaged, not half read.
    /// </summary>
    public static Func<string, bool>? KeyPolicy
    {
        get => m_KeyPolicy;
        set
        {
            m_KeyPolicy = value;
            SaveUtil? instance = HasInstance ? GetInstance() : null;
            if (instance?.m_DataBase != null) instance.m_DataBase.KeyPolicy = value;
        }
    }

    /// <summary>True once after a load fell back to "save.dat.bak", so the player is told one time.</summary>
    public static bool TakeBackupNotice()
    {
        SaveUtil instance = GetInstance();
        instance.GetDataBase();
        bool pending = instance.m_BackupNoticePending;
        instance.m_BackupNoticePending = false;
        return pending;
    }

    /// <summary>
    /// True once after the first load found a save (the file or its previous copy) that could not
    /// be read, so the store started empty; the unreadable files are kept aside at the next save.
    /// </summary>
    public static bool TakeUnreadableNotice()
    {
        SaveUtil instance = GetInstance();
        instance.GetDataBase();
        bool pending = instance.m_UnreadableNoticePending;
        instance.m_UnreadableNoticePending = false;
        return pending;
    }

    /// <summary>Name of a plain store file; no operation writes one.</summary>
    public string FileName => m_FileName;

    /// <summary>Name of the store file in the data folder.</summary>
    public string EncryptFileName => m_EncryptFileName;

    public static void SetString(string key, string value) => GetInstance().GetDataBase().SetString(key, value);

    public static string GetString(string key, string _default) => GetInstance().GetDataBase().GetString(key, _default);

    public static void SetInt(string key, int value) => GetInstance().GetDataBase().SetInt(key, value);

    public static int GetInt(string key, int _default) => GetInstance().GetDataBase().GetInt(key, _default);

    public static void SetFloat(string key, float value) => GetInstance().GetDataBase().SetFloat(key, value);

    public static float GetFloat(string key, float _default) => GetInstance().GetDataBase().GetFloat(key, _default);

    public static void SetBool(string key, bool value) => GetInstance().GetDataBase().SetBool(key, value);

    public static bool GetBool(string key, bool _default) => GetInstance().GetDataBase().GetBool(key, _default);

    public static void SetClass<T>(string key, T obj) where T : class => GetInstance().GetDataBase().SetClass(key, obj);

    public static T? GetClass<T>(string key, T? _default) where T : class =>
        GetInstance().GetDataBase().GetClass(key, _default);

    public static void SetList<T>(string key, List<T> list) => GetInstance().GetDataBase().SetList(key, list);

    public static List<T>? GetList<T>(string key, List<T>? _default) => GetInstance().GetDataBase().GetList(key, _default);

    public static void SetStruct<T>(string key, T obj) where T : struct => GetInstance().GetDataBase().SetStruct(key, obj);

    public static T GetStruct<T>(string key, T _default) where T : struct =>
        GetInstance().GetDataBase().GetStruct(key, _default);

    public static void Remove(string key) => GetInstance().GetDataBase().Remove(key);

    public static bool ContainsKey(string? _key) => GetInstance().GetDataBase().ContainsKey(_key);

    public static List<string> GetKeys() => GetInstance().GetDataBase().GetKeys();

    public static void Clear() => GetInstance().GetDataBase().Clear();

    /// <summary>Writes the whole store; <paramref name="onComplete"/> or <paramref name="onFailure"/> runs first, then the event.</summary>
    public static void Save(Action? onComplete = null, Action? onFailure = null)
    {
        SaveUtil instance = GetInstance();
        instance.GetDataBase();
        instance.PrivateSave(onComplete, onFailure);
    }

    /// <summary>Reads the file into the store; a failed read leaves the store as it was.</summary>
    public static void Load(Action? onComplete = null, Action? onFailure = null)
    {
        SaveUtil instance = GetInstance();
        instance.GetDataBase();
        instance.PrivateLoad(onComplete, onFailure, firstLoad: false);
    }

    protected override void OnConstructor()
    {
        // The first load runs in GetDataBase, after construction, so a load listener that reads
        // the store finds the singleton already there.
        CheckFileName();
    }

    private void CheckFileName()
    {
        if (string.IsNullOrEmpty(m_FileName)) m_FileName = DEFAULT_FILE_NAME;
        if (string.IsNullOrEmpty(m_EncryptFileName)) m_EncryptFileName = DEFAULT_ENC_FILE_NAME;
    }

    private void InitDataBase()
    {
        if (m_DataBase != null) return;
        CheckFileName();
        string folder = Path.TrimEndingDirectorySeparator(AppServices.Current.DataPath);
        m_DataBase = new SaveDataSerializer(folder, m_EncryptFileName) { KeyPolicy = m_KeyPolicy };
        PrivateLoad(null, null, firstLoad: true);
    }

    private SaveDataSerializer GetDataBase()
    {
        InitDataBase();
        return m_DataBase!;
    }

    /// <remarks>
    /// Only the first load falls back to the backup: a later reload of a damaged file must not swap
    /// the progress held in memory for an older copy, so it fails and leaves the store as it is.
    /// </remarks>
    private void PrivateLoad(Action? onComplete, Action? onFailure, bool firstLoad)
    {
        SaveDataSerializer dataBase = m_DataBase!;
        string path = dataBase.GetFileFullPath();
        bool loaded = false;
        dataBase.EncryptLoad(() => loaded = true, null);
        if (loaded)
        {
            m_UnreadableFilePath = null;
            CallBackEvent(onComplete, m_OnCompleteLoad);
            return;
        }
        // One that is there but failed must be kept. A missing one is a first launch, unless its
        // previous copy is there: then the copy is the progress, and a save must not push it out.
        bool present = File.Exists(path);
        m_UnreadableFilePath = present ? path : null;
        if (!firstLoad || (!present && !File.Exists(path + BACKUP_SUFFIX)))
        {
            CallBackEvent(onFailure, m_OnFailureLoad);
            return;
        }
        if (TryLoadBackup(dataBase, path, present))
        {
            m_BackupNoticePending = true;
            CallBackEvent(onComplete, m_OnCompleteLoad);
            EventUtility.SafeInvokeAction(m_OnRestoreFromBackup);
            return;
        }
        m_UnreadableNoticePending = true;
        CallBackEvent(onFailure, m_OnFailureLoad);
    }

    /// <summary>
    /// Loads "save.dat.bak" into the store after the main file failed or was missing; false when
    /// the copy is missing or damaged too (a damaged copy is then marked to be kept aside).
    /// </summary>
    private bool TryLoadBackup(SaveDataSerializer dataBase, string path, bool present)
    {
        string backup = path + BACKUP_SUFFIX;
        string main = present ? "The save file " + path + " is damaged" : "The save file " + path + " is missing";
        if (!File.Exists(backup))
        {
            Log.Warning(main + " and there is no previous copy " + backup + "; the store starts empty and the damaged file is kept aside at the next save.");
            return false;
        }
        try
        {
            string text = FileIOManager.ReadEncryptedText(backup, EncryptManager.GetPassword());
            dataBase.Deserialize(text);
        }
        catch (Exception ex)
        {
            m_UnreadableBackupPath = backup;
            Log.Warning(main + " and its previous copy " + backup + " could not be read either (" + ex.GetType().Name + ": " +
                        JsonErrorText.Clip(ex.Message) + "); the store starts empty and " + (present ? "both files are" : "the copy is") +
                        " kept aside at the next save.");
            return false;
        }
        Log.Warning(main + "; the previous good copy " + backup + " was loaded, so only the last save is lost.");
        return true;
    }

    private void PrivateSave(Action? onComplete, Action? onFailure)
    {
        if (!SetAsideUnreadableFile())
        {
            CallBackEvent(onFailure, m_OnFailureSave);
            return;
        }
        KeepBackup();
        m_DataBase!.EncryptSave(
            () => CallBackEvent(onComplete, m_OnCompleteSave),
            () => CallBackEvent(onFailure, m_OnFailureSave));
    }

    /// <summary>
    /// Copies the file about to be replaced to "save.dat.bak", atomically, but only once it reads
    /// back as a good store: a damaged file must never push out the last good copy.
    /// </summary>
    private void KeepBackup()
    {
        string path = m_DataBase!.GetFileFullPath();
        // A copy that could not be read and is still there is kept as it is.
        if (!File.Exists(path) || m_UnreadableBackupPath != null) return;
        byte[] bytes;
        try
        {
            bytes = FileIOManager.ReadGuarded(path);
            SaveDataSerializer.ParseStrict(FileIOManager.DecryptText(bytes, EncryptManager.GetPassword()), m_KeyPolicy);
        }
        catch (Exception ex)
        {
            // It turned bad since it was read; keep it aside like any damaged store file.
            Log.Warning("The save file " + path + " no longer reads as a store (" + ex.GetType().Name + ": " + JsonErrorText.Clip(ex.Message) +
                        "); it is kept aside and the previous copy stays.");
            m_UnreadableFilePath = path;
            SetAsideUnreadableFile();
            return;
        }
        try
        {
            FileIOManager.ReplaceFile(path + BACKUP_SUFFIX, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not keep the previous save as " + path + BACKUP_SUFFIX + " (" + ex.Message + "); the save goes on without it.");
        }
    }

    /// <summary>
    /// Moves an unreadable store file (and an unreadable previous copy) out of the way; false when
    /// the store file is still in the way.
    /// </summary>
    private bool SetAsideUnreadableFile()
    {
        SetAsideUnreadableBackup();
        string? path = m_UnreadableFilePath;
        if (path == null) return true;
        if (!File.Exists(path))
        {
            m_UnreadableFilePath = null;
            return true;
        }
        try
        {
            string aside = FileAside.Move(path, UNREADABLE_TAG);
            m_UnreadableFilePath = null;
            Log.Warning("The save file could not be read and was kept as " + aside + "; a new save file is written.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (m_ReportedAsideFailures.Add(path))
                Log.Error("The unreadable save file " + path + " could not be moved aside, so it is not replaced and saving fails until it can be", ex);
            return false;
        }
    }

    // The copy is not in the way of a save, so a failure only keeps it from being replaced.
    private void SetAsideUnreadableBackup()
    {
        string? backup = m_UnreadableBackupPath;
        if (backup == null) return;
        if (!File.Exists(backup))
        {
            m_UnreadableBackupPath = null;
            return;
        }
        try
        {
            string aside = FileAside.Move(backup, UNREADABLE_TAG);
            m_UnreadableBackupPath = null;
            Log.Warning("The previous save copy could not be read and was kept as " + aside + ".");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (m_ReportedAsideFailures.Add(backup))
                Log.Error("The unreadable save copy " + backup + " could not be moved aside, so it is left as it is and no save replaces it", ex);
        }
    }

    private static void CallBackEvent(Action? action, Action? uEvent)
    {
        EventUtility.SafeInvokeAction(action);
        EventUtility.SafeInvokeAction(uEvent);
    }
}
