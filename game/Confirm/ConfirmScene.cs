using System.Collections;
using DQ.MZ.Common;
using DQ.MZ.Title;
using Nexo;
using Nexo.Platform;
using Nexo.Routines;

namespace DQ.MZ.Confirm;

/// <summary>
/// The first screen of every start: once the language is settled it asks for agreement to the
/// privacy policy, unless it was given before, and then hands over to the title. Disagreeing
/// ends the game after a message; the next start asks again.
/// </summary>
public sealed class ConfirmScene : PXScene
{
    /// <summary>Nothing: the question is a dialog, which writes its own texts.</summary>
    public override void OnTranslate()
    {
    }

    // Deliberately not the base version: this screen has no 3D objects to show.
    public override void OnChangeEnableAfter()
    {
        if (PXSaveUtil.IsConfirmPrivacyPolicy())
        {
            PXSC.ChangeScene<TitleScene>();
            return;
        }
        StartRoutine(StayInitLanguage());
    }

    public IEnumerator StayInitLanguage()
    {
        // The root may choose the language after this screen was enabled.
        yield return new WaitUntil(() => TM.IsInit);
        PXDC.ShowPrivacyPolicyConfirm(OnPolicyResult);
    }

    private void OnPolicyResult(int result)
    {
        if (result == 0)
        {
            PXSaveUtil.SetConfirmPrivacyPolicy(true);
            PXGameRoot.SetAnalyticsEnabled(true);
            PXSaveUtil.Save();
            PXDC.HidePrivacyPolicyConfirm(() => PXSC.ChangeScene<TitleScene>());
            return;
        }
        PXDC.ShowDescribe(TM.GetTextSet("PrivacyPolicy_GameOver"), _ =>
        {
            PXDC.HidePrivacyPolicyConfirm(null);
            PXDC.HideDescribe(() =>
            {
                Log.Info("boot: the privacy policy was declined; quitting");
                if (AppServices.IsSet) AppServices.Current.Quit();
            });
        });
    }
}
