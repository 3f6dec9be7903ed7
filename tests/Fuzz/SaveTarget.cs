using System.Security.Cryptography;
using DQ.MZ.Common;
using DQ.MZ.Scenes.Tuning;
using DQ_Tool.Encrypt;
using DQ_Tool.IO;
using Nexo;
using Nexo.Platform;

namespace Fuzz;

/// <summary>
/// Save files through the store's load and the boot's first-launch set-up, then a save. Besides not
/// crashing, nothing readable may be lost: a store the game can read loads as written and its records
/// survive the boot, a damaged one loads the previous good copy and is still in the folder after the save.
/// </summary>
/// <remarks>
/// With <c>plainText</c> the input is the decrypted store text, encrypted before it is written, so the
/// mutations reach the strict reading; otherwise it is the file's bytes as they lie on the disk.
/// </remarks>
public sealed class SaveTarget : IFuzzTarget, IDisposable
{
    // A small game keeps a boot cheap: 3 levels of 12 stages.
    internal static readonly GameTuning Game = GameTuning.Default with { LevelNum = 3, SecretLevelIdx = 3, StageNum = 12, ReleaseNum = 5 };

    private readonly bool _plainText;
    private readonly string _folder = Directory.CreateTempSubdirectory("lumaze-fuzz-save-").FullName;
    private readonly FixedAppServices _services;
    private readonly byte[] _backup;
    private readonly OrderedDictionary<string, string> _backupStore;

    /// <summary>Runs in the one host of the campaign (with its game parameters); its services' data folder is pointed here for each input.</summary>
    public SaveTarget(bool plainText, FixedAppServices services)
    {
        _plainText = plainText;
        _services = services;

        // The seed is what the game itself writes after a first launch and a little play.
        UseFolder();
        Restart();
        PXSaveUtil.InitData();
        PXSaveUtil.SetStageSaveInfo(0, 0, StageState.Clear, 3);
        PXSaveUtil.SetStageSaveInfo(0, 1, StageState.Clear, 1);
        PXSaveUtil.SetKiren(4);
        PXSaveUtil.SetLanguageID(6);
        PXSaveUtil.Save();
        _backup = File.ReadAllBytes(SavePath);
        string text = Decrypt(_backup) ?? throw new InvalidOperationException("the seed save does not read back");
        _backupStore = SaveDataSerializer.ParseStrict(text, PXSaveUtil.IsKnownKey);
        Seeds = [_plainText ? System.Text.Encoding.UTF8.GetBytes(text) : _backup];
    }

    public string Name => _plainText ? "save-text" : "save";

    public IReadOnlyList<byte[]> Seeds { get; }

    private string SavePath => Path.Combine(_folder, SaveUtil.DEFAULT_ENC_FILE_NAME);

    public void Run(byte[] input)
    {
        UseFolder();
        foreach (string file in Directory.GetFiles(_folder)) File.Delete(file);
        byte[] fileBytes = _plainText ? Encrypt(input) : input;
        File.WriteAllBytes(SavePath, fileBytes);
        File.WriteAllBytes(SavePath + SaveUtil.BACKUP_SUFFIX, _backup);
        Restart();

        OrderedDictionary<string, string>? written = null;
        string? text = Decrypt(fileBytes);
        if (text != null)
        {
            try
            {
                written = SaveDataSerializer.ParseStrict(text, PXSaveUtil.IsKnownKey);
            }
            catch (Exception ex) when (ex is InvalidDataException or System.Text.Json.JsonException)
            {
            }
        }

        ReadEverything();
        OrderedDictionary<string, string> expected = written ?? _backupStore;
        var loaded = SaveUtil.GetKeys();
        if (loaded.Count != expected.Count || loaded.Any(k => !expected.TryGetValue(k, out string? v) || v != SaveUtil.GetString(k, "\0")))
            throw new FuzzFailure(written != null ? "a readable store did not load as written" : "a damaged store did not load its previous good copy");

        var readable = ReadableRecords();
        PXSaveUtil.InitData();
        PXSaveUtil.Save();
        ReadEverything();
        foreach ((string key, string value) in readable)
        {
            if (SaveUtil.GetString(key, "") != value) throw new FuzzFailure("the boot changed the readable record " + key);
        }
        // A readable store lives on in the new save (its records are checked above); a damaged file is kept aside as it was.
        if (written == null && !Directory.GetFiles(_folder).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(fileBytes)))
            throw new FuzzFailure("the damaged file found at the start is gone after the save");
        Restart();
        if (SaveUtil.TakeBackupNotice()) throw new FuzzFailure("the store written by the save does not read back");
    }

    /// <summary>Every getter the boot and the screens use.</summary>
    private static void ReadEverything()
    {
        _ = PXSaveUtil.GetKiren();
        _ = PXSaveUtil.GetLanguageID(-1);
        _ = PXSaveUtil.GetBGMVolume();
        _ = PXSaveUtil.GetSEVolume();
        _ = PXSaveUtil.GetDragThreshold();
        _ = PXSaveUtil.GetBallSpeed();
        _ = PXSaveUtil.GetBloomIntensity();
        _ = PXSaveUtil.GetGameLaunchNum();
        _ = PXSaveUtil.GetVersion();
        _ = PXSaveUtil.IsInitParameter();
        _ = PXSaveUtil.IsDoneTutorial();
        _ = PXSaveUtil.IsConfirmPrivacyPolicy();
        foreach (string id in AchievementIds.All) _ = PXSaveUtil.IsAchieved(id);
        for (int l = 0; l < Game.LevelNum; l++)
        {
            _ = PXSaveUtil.GetLevelSaveInfo(l);
            _ = PXSaveUtil.CheckLevelRelease(l);
            _ = PXSaveUtil.GetClearStageNum(l);
            for (int s = 0; s < Game.StageNum; s++)
            {
                _ = PXSaveUtil.GetStageSaveInfo(l, s);
                _ = PXSaveUtil.CheckStageRelease(l, s);
            }
        }
    }

    private static List<(string Key, string Value)> ReadableRecords()
    {
        var records = new List<(string, string)>();
        for (int l = 0; l < Game.LevelNum; l++)
        {
            if (PXSaveUtil.GetLevelSaveInfo(l) != null) records.Add((PXSaveUtil.GetLevelStateKey(l), SaveUtil.GetString(PXSaveUtil.GetLevelStateKey(l), "")));
            for (int s = 0; s < Game.StageNum; s++)
            {
                string key = PXSaveUtil.GetStageStateKey(l, s);
                if (PXSaveUtil.GetStageSaveInfo(l, s) != null) records.Add((key, SaveUtil.GetString(key, "")));
            }
        }
        return records;
    }

    private void UseFolder()
    {
        _services.DataPath = _folder;
        AppServices.Current = _services;
    }

    private static void Restart()
    {
        SaveUtil.ResetInstance();
        FileIOManager.ResetInstance();
        EncryptManager.ResetInstance();
        PXSaveUtil.ResetInstance();
    }

    private string? Decrypt(byte[] bytes)
    {
        try
        {
            return FileIOManager.DecryptText(bytes, EncryptManager.GetPassword(_services.DeviceId));
        }
        catch (Exception ex) when (ex is CryptographicException or System.Text.DecoderFallbackException or ArgumentException)
        {
            return null;
        }
    }

    private byte[] Encrypt(byte[] text)
    {
        using Aes aes = Aes.Create();
        aes.Key = Rfc2898DeriveBytes.Pbkdf2(EncryptManager.GetPassword(_services.DeviceId), EncryptManager.GetSalt(), 1000, HashAlgorithmName.SHA1, 16);
        byte[] iv = RandomNumberGenerator.GetBytes(16);
        return [.. iv, .. aes.EncryptCbc(text, iv, PaddingMode.PKCS7)];
    }

    public void Dispose()
    {
        Restart();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
