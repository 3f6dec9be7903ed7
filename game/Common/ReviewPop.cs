using DQ.MZ.Dialog;
using DQ_Tool.Common.Singleton;
using Nexo;
using Nexo.Platform;

namespace DQ.MZ.Common;

/// <summary>
/// Asks whether to rate the game and opens the configured review address with the system opener.
/// Only http(s) addresses count; without one the review is not offered at all.
/// </summary>
public sealed class ReviewPop : LocalSingletonVantaBehavior<ReviewPop>
{
    /// <summary>Address of the game's review page; empty when none is configured.</summary>
    public string _reviewUrl = "";

    /// <summary>Kept for the other platform's store page; not used on the desktop.</summary>
    public string _iosURL = "";

    private static InstanceCache<PXDialogManager> _pxdc;

    /// <summary>Whether a review button should be shown: an http(s) address is configured.</summary>
    public bool IsAvailable => IsReviewAddress(_reviewUrl);

    public static bool IsReviewAddress(string? url) =>
        Uri.TryCreate(url?.Trim(), UriKind.Absolute, out Uri? uri) &&
        (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && !string.IsNullOrEmpty(uri.Host);

    public void RequestReview() => ShowDialog();

    public void ShowDialog()
    {
        if (!IsAvailable)
        {
            Log.Info("review: no review address is configured; nothing to ask");
            return;
        }
        PXDialogManager dc = _pxdc.Get();
        dc.ShowReview(result =>
        {
            if (result == 0) LinkStore();
            dc.HideReview(null);
        });
    }

    /// <summary>Opens the review address; the opener gets it as one argument, no shell.</summary>
    public bool LinkStore()
    {
        if (!IsAvailable || !AppServices.IsSet) return false;
        bool opened = AppServices.Current.OpenUrl(_reviewUrl.Trim());
        Log.Info(opened ? "review: opened " + _reviewUrl.Trim() : "review: could not open " + _reviewUrl.Trim());
        return opened;
    }
}
