using DQ_Tool.Encrypt;
using DQ_Tool.IO;

namespace DQ.MZ.Common;

/// <summary>
/// Brings up what the store needs before the first screen, off the main thread while the window
/// opens: the cipher (the crypto library loads on first use) and the forms of the records the store
/// holds (the achievements at sign-in read stage records; the first record type of a start costs
/// tens of milliseconds). Touches neither the store nor <see cref="PXSaveUtil"/>; without it the
/// same work is done on first use.
/// </summary>
public static class StorePreparation
{
    public static void Prepare()
    {
        EncryptManager.PrepareCipher();
        SaveDataSerializer.PrepareRecordType<StageSaveInfo>();
        SaveDataSerializer.PrepareRecordType<LevelSaveInfo>();
        SaveDataSerializer.PrepareRecordType<StageStatsInfo>();
    }
}
