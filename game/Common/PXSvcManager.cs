using DQ.MZ.Dialog;
using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using DQ_Tool.Svc;
using DQ_Tool.Translate;
using Nexo;

namespace DQ.MZ.Common;

/// <summary>
/// The game's achievements: decides from the stored progress which ones are earned, reports each
/// one, and tells the player when a sign-in or a report failed. An achievement is marked as sent
/// only once the service kept it; one that failed stays unsent and is tried again at the next
/// check, at the latest at the next start's sign-in.
/// </summary>
public sealed class PXSvcManager : SvcManager<PXSvcManager>
{
    private static InstanceCache<PXDialogManager> _pxdc;
    private static InstanceCache<TranslateManager> _tm;

    private readonly HashSet<string> _inFlight = new(StringComparer.Ordinal);
    private bool _failureBoxUp;

    public static PXDialogManager PXDC => _pxdc.Get();

    public static TranslateManager TM => _tm.Get();

    /// <summary>Raised when an achievement was earned and kept, for the toast.</summary>
    public event Action<AchievementInfo>? AchievementEarned;

    protected override void OnCreate()
    {
        base.OnCreate();
        PXSaveUtil.CheckAchievementHook = CheckAchievement;
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        // Signing in at start is what retries the reports a previous run could not make.
        InitSvc();
    }

    protected override void OnDespawn()
    {
        base.OnDespawn();
        if (PXSaveUtil.CheckAchievementHook == CheckAchievement) PXSaveUtil.CheckAchievementHook = null;
    }

    /// <summary>Opens the achievements overlay (signing in first when needed).</summary>
    public static void ShowAchievements() => GetInstance().ShowAchieveMent();

    public override void SignIn(Action<bool>? result)
    {
        base.SignIn(ok =>
        {
            if (ok)
            {
                Log.Info("svc: signed in");
                CheckAchievement();
                EventUtility.SafeInvokeAction(result, true);
                return;
            }
            Log.Warning("svc: sign-in failed");
            ShowFailure("Svc_SigninFailed", () => EventUtility.SafeInvokeAction(result, false));
        });
    }

    public override void Achieve(string achieveID, Action<bool>? result)
    {
        base.Achieve(achieveID, ok =>
        {
            if (ok)
            {
                EventUtility.SafeInvokeAction(result, true);
                return;
            }
            Log.Warning("svc: the report of " + achieveID + " failed; it is tried again later");
            ShowFailure("Svc_AchieveFailed", () => EventUtility.SafeInvokeAction(result, false));
        });
    }

    public static bool IsClearStage(int levelIdx, int stageIdx) => PXSaveUtil.GetStageSaveInfo(levelIdx, stageIdx) is { State: StageState.Clear };

    public static bool IsCompleteLevel(int levelIdx) => PXSaveUtil.GetLevelSaveInfo(levelIdx) is { State: LevelState.Complete };

    /// <summary>
    /// Reports every achievement the progress earns and that is not marked sent yet. The mark and
    /// the save follow the service's success; then the store is saved once more, as after every check.
    /// </summary>
    public void CheckAchievement()
    {
        foreach (AchievementInfo info in AchievementRules.All)
        {
            if (!AchievementRules.Holds(info) || PXSaveUtil.IsAchieved(info.Id) || !_inFlight.Add(info.Id)) continue;
            AchievementInfo current = info;
            Achieve(current.Id, ok =>
            {
                _inFlight.Remove(current.Id);
                if (!ok) return;
                PXSaveUtil.SetAchieved(current.Id);
                PXSaveUtil.Save();
                Log.Info("svc: achievement " + current.Id + " earned");
                AchievementEarned?.Invoke(current);
            });
        }
        PXSaveUtil.Save();
    }

    // One box for a run of failures: a failure while the box is up opens no second one.
    private void ShowFailure(string key, Action after)
    {
        if (_failureBoxUp || !PXDialogManager.CheckExistInstance())
        {
            after();
            return;
        }
        _failureBoxUp = true;
        PXDialogManager dc = PXDC;
        dc.ShowDescribe(TM.GetTextSet(key), TM.GetTextSet("DialogTitle_Error"), _ => dc.HideDescribe(() =>
        {
            _failureBoxUp = false;
            after();
        }));
    }
}
