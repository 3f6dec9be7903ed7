using DQ.MZ.Dialog;
using DQ.MZ.Platform;
using DQ_Tool.IO;
using DQ_Tool.Translate;
using Nexo;
using Nexo.Hosting;

namespace DQ.MZ.Common;

/// <summary>
/// Brings the game up: initialises the stored data, applies the stored settings to the engine and
/// the parameters, settles the language and saves; saves again when the application quits.
/// Analytics stays off until the stored agreement to the privacy policy has been read.
/// </summary>
public sealed class PXGameRoot : VantaBehavior
{
    /// <summary>Screens at least this much taller than wide get both camera sizes enlarged.</summary>
    public const float TallScreenRatio = 1.8f;

    public const float TallScreenCameraFactor = 1.12f;

    // A save that fails is told once; the next one that succeeds makes a later failure worth telling again.
    private bool _saveFailureTold;
    private bool _quitting;

    protected override void OnSpawn()
    {
        base.OnSpawn();
        SetAnalyticsEnabled(false);
        SaveUtil.OnFailureSave += OnSaveFailed;
        SaveUtil.OnCompleteSave += OnSaveCompleted;
    }

    protected override void OnDespawn()
    {
        SaveUtil.OnFailureSave -= OnSaveFailed;
        SaveUtil.OnCompleteSave -= OnSaveCompleted;
        base.OnDespawn();
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        InitSetting();
    }

    protected override void OnAppQuit()
    {
        base.OnAppQuit();
        _quitting = true;
        PXSaveUtil.Save(() => Log.Info("app: saved at quit"), () => Log.Warning("app: the save at quit failed; progress since the last good save is lost"));
    }

    private void OnSaveCompleted() => _saveFailureTold = false;

    private void OnSaveFailed()
    {
        if (_saveFailureTold || _quitting || !PXDialogManager.CheckExistInstance() || !TranslateManager.CheckExistInstance()) return;
        _saveFailureTold = true;
        PXDialogManager dc = PXDialogManager.GetInstance();
        dc.ShowDescribe(TranslateManager.GetInstance().GetTextSet("Save_WriteFailed"), TranslateManager.GetInstance().GetTextSet("DialogTitle_Error"), _ => dc.HideDescribe(null));
    }

    /// <summary>The one switch of usage analytics (the tracker's service).</summary>
    public static void SetAnalyticsEnabled(bool enabled)
    {
        if (EventTracker.Service is not { } service) return;
        service.IsEnabled = enabled;
        // The launch is told once analytics may speak, not before the player agreed.
        if (enabled && EventTracker.CheckExistInstance()) EventTracker.GetInstance().TrackGameLaunchOnce();
    }

    /// <summary>Once, after a damaged save was replaced by the copy before it: the player learns that recent progress may be gone.</summary>
    private static void TellOfRestoredSave(TranslateManager tm)
    {
        if (!PXDialogManager.CheckExistInstance()) return;
        string? key = PXSaveUtil.TakeRestoredFromBackupNotice() ? "Save_RestoredFromBackup" : PXSaveUtil.TakeUnreadableSaveNotice() ? "Save_Unreadable" : null;
        if (key == null) return;
        PXDialogManager dc = PXDialogManager.GetInstance();
        dc.ShowDescribe(tm.GetTextSet(key), tm.GetTextSet("DialogTitle_Error"), _ => dc.HideDescribe(null));
    }

    public void InitSetting()
    {
        GameParameterManager gm = GameParameterManager.GetInstance();
        PXSaveUtil.InitData();
        // Consent given at an earlier start switches analytics on for this one.
        if (PXSaveUtil.IsConfirmPrivacyPolicy()) SetAnalyticsEnabled(true);

        if ((float)Screen.Height / Screen.Width >= TallScreenRatio)
        {
            gm.NormalCameraSize *= TallScreenCameraFactor;
            gm.GameCameraSize *= TallScreenCameraFactor;
        }
        gm.OnBloomIntensityChanged(PXSaveUtil.GetBloomIntensity());
        gm.OnDDThresholdChanged(PXSaveUtil.GetDragThreshold());
        gm.LightBallSpeed = PXSaveUtil.GetBallSpeed();
        if (gm.EventSystem != null) gm.EventSystem.MultiTouchEnabled = false;

        TranslateManager tm = TranslateManager.GetInstance();
        tm.Init(PXSaveUtil.GetLanguageID(-1));
        PXSaveUtil.SetLanguageID(tm.GetIDFromLanguage(tm.CurrentTranslateLanguage));
        PXSaveUtil.Save();
        TellOfRestoredSave(tm);
        Log.Info("boot: language " + tm.CurrentTranslateLanguage + ", privacy policy " + (PXSaveUtil.IsConfirmPrivacyPolicy() ? "agreed" : "not agreed yet"));
    }
}
