using BenchmarkDotNet.Attributes;
using DQ_Tool.IO;
using Nexo;
using Nexo.Platform;

namespace DQ_Tool.Bench;

/// <summary>
/// Saving and loading a full store: six levels of 100 stages, the level records and the settings,
/// filled up to 700 entries with flags. The 1000 PBKDF2 rounds of the key derivation run on every save and load.
/// </summary>
[MemoryDiagnoser]
public class SaveStoreBenchmarks
{
    private const int ENTRY_COUNT = 700;

    private string _folder = string.Empty;

    [GlobalSetup]
    public void SetUp()
    {
        Log.ConsoleEnabled = false;
        _folder = Directory.CreateTempSubdirectory("lumaze-bench-").FullName;
        AppServices.Current = new BenchAppServices(_folder);
        for (int level = 0; level < 6; level++)
        {
            SaveUtil.SetString("MZ_L" + level + "_S", "{\"State\":2,\"Star1Num\":0,\"Star2Num\":0,\"Star3Num\":0}");
            for (int stage = 0; stage < 100; stage++)
            {
                SaveUtil.SetString("MZ_L" + level + "_S" + stage + "_S", "{\"State\":" + (stage < 10 ? 3 : 1) + ",\"StarNum\":" + stage % 4 + "}");
            }
        }
        string[] flags = ["MZ_IS_INIT", "MZ_TUTORIAL", "MZ_PRIVACY_POLICY_CONFIRM", "achievement", "achievement_easy", "achievement_easy_10"];
        foreach (string flag in flags) SaveUtil.SetBool(flag, true);
        SaveUtil.SetString("MZ_VER", "1.0.0");
        SaveUtil.SetInt("MZ_KIREN", 42);
        SaveUtil.SetInt("MZ_LANGUAGE", 1);
        SaveUtil.SetFloat("MZ_BGM_VOL", 80f);
        SaveUtil.SetFloat("MZ_SE_VOL", -62.5f);
        SaveUtil.SetFloat("MZ_DRAG_THRESH", 10f);
        SaveUtil.SetFloat("MZ_BALL_SPD", 20f);
        SaveUtil.SetFloat("MZ_BLOOM_INT", 3f);
        SaveUtil.SetInt("MZ_GAME_LAUNCH_NUM", 7);
        // Room for more achievements and flags: the store the benchmark measures holds 700 entries.
        for (int i = 0; SaveUtil.GetKeys().Count < ENTRY_COUNT; i++) SaveUtil.SetBool("achievement_extra_" + i, false);
        SaveUtil.Save(null, () => throw new InvalidOperationException("the benchmark store could not be saved"));
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public void Save() => SaveUtil.Save(null, () => throw new InvalidOperationException("save failed"));

    [Benchmark]
    public void Load() => SaveUtil.Load(null, () => throw new InvalidOperationException("load failed"));
}
