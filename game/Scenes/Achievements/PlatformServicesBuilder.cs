/*
 * Wires four platform services together at start-up and connects the events of two of them to one
 * shared toast. Build picks the games service first, because both the achievements overlay and the
 * manager depend on it, then creates the toast and a node of its own for each service. Overlay
 * lays out one row of empty labels per achievement rule, taking positions from Row and the frame
 * size from Height. The event handlers keep hold of the toast and the settings after Build
 * returns.
 */
using DQ.MZ.Common;
using DQ.MZ.Dialog;
using DQ.MZ.Platform;
using DQ.MZ.Scenes.Dialogs;
using DQ.MZ.Scenes.Ui;
using DQ_Tool.Svc;
using Nexo;
using Nexo.Platform;
using Nexo.UI;

namespace DQ.MZ.Scenes.Achievements;

/// <summary>
/// Builds the platform services (achievements, reminder, review, share) with the achievements
/// overlay under the dialog layer and one toast at the top of the screen for earned achievements
/// and written share cards.
/// </summary>
public static class PlatformServicesBuilder
{
    public const float Width = 980f;

    /// <summary>The toast, at the foot of the screen: the top is where the result shows "Stage Clear!" as the toast comes.</summary>
    public static readonly RefRect ToastRect = new(190f, 1785f, 700f, 110f);

    public const float RowHeight = 118f;
    private const float Top = 150f;
    private const float CloseSide = 96f;

    public static PXSvcManager Build(PXDialogManager dialogs, Node dialogLayer, PlatformSettings? settings)
    {
        settings ??= new PlatformSettings();
        string? data = AppServices.IsSet ? AppServices.Current.DataPath : null;
        // A service given in the settings wins. Otherwise a local one is made over the app's data
        // path, and with no app services set either, games stays null and is passed on as null.
        IGamesService? games = settings.Games ?? (data != null ? new LocalGamesService(data) : null);

        // The cast gives null for any service other than the local one, so the overlay then has no
        // profile, and ShowScreen is not hooked up to open it.
        AchievementsDialog overlay = Overlay(dialogLayer, games as LocalGamesService);
        if (games is LocalGamesService local) local.ShowScreen = () => dialogs.ShowDialog(overlay, null, null);
        NeonToast toast = NeonKit.Toast(NeonKit.Fill(dialogLayer, "Platform Toast"), ToastRect);
        if (toast.Message is { } message)
        {
            // A card's path can be long; it shrinks to fit rather than run out of the pill.
            message.MaxFontSize = message.FontSize;
            message.MinFontSize = 18;
            message.BestFit = true;
        }

        PXSvcManager svc = new Node(nameof(PXSvcManager)).Add<PXSvcManager>();
        svc.m_Client = games;
        svc.AchievementEarned += info =>
        {
            // The font is looked up at each earned achievement, not once at build. Share messages
            // use the same label and keep whatever font was set last.
            if (toast.Message is { } message) message.Font = AchievementRules.DisplayFont();
            toast.Show(AchievementRules.EarnedText(info), settings.ToastSeconds);
        };

        LocalNotification reminder = new Node(nameof(LocalNotification)).Add<LocalNotification>();
        reminder._delay = settings.ReminderDelay;
        reminder._notifier = settings.Notifications ?? new DBusNotifications(AppServices.IsSet ? AppServices.Current.ProductName : "Lumaze");

        ReviewPop review = new Node(nameof(ReviewPop)).Add<ReviewPop>();
        review._reviewUrl = settings.ReviewUrl;

        SNSShare share = new Node(nameof(SNSShare)).Add<SNSShare>();
        share.Toast += path => toast.Show(path, settings.ToastSeconds);
        return svc;
    }

    /// <summary>Row <paramref name="index"/> of the overlay, in the overlay (top-left origin).</summary>
    public static RefRect Row(int index) => new(40f, Top + index * RowHeight, Width - 80f, RowHeight - 10f);

    /// <summary>
    /// The frame grows with the rule count: 10 rules give 150 + 10 * 118 + 40 = 1370. Rows are 10
    /// shorter than their pitch, so 50 stays free under the last one.
    /// </summary>
    public static float Height => Top + AchievementRules.All.Count * RowHeight + 40f;

    private static AchievementsDialog Overlay(Node layer, LocalGamesService? profile)
    {
        float w = Width, h = Height;
        Node node = DialogsBuilder.Frame(layer, "Achievements", w, h);
        RectTransform rect = node.Rect!;

        var dialog = node.Add<AchievementsDialog>();
        dialog._selfRectT = rect;
        dialog._profile = profile;
        // The inset is equal on both sides to keep the title centred in the frame. It spans 126 to
        // 854, just clear of the close button, which starts at 858.
        dialog._title = NeonKit.Text(node, "Title", new RefRect(CloseSide + 30f, 34f, w - 2f * (CloseSide + 30f), 96f), AchievementsDialog.Title, 56, NeonPalette.Accent, TextAlign.Center, FontStyle.Bold);
        dialog.m_CloseButton = NeonKit.IconButton(node, "Close", new RefRect(w - CloseSide - 26f, 26f, CloseSide, CloseSide), NeonIcon.Close);
        dialog.m_DialogButtons = [];

        // The three arrays run parallel: index i is the same row in each, and the count matches
        // the one Height uses, so the rows fit the frame.
        int n = AchievementRules.All.Count;
        dialog._names = new Label?[n];
        dialog._conditions = new Label?[n];
        dialog._states = new Label?[n];
        for (int i = 0; i < n; i++)
        {
            RefRect r = Row(i);
            Node row = NeonKit.Place(node, "Row " + i, r);
            NeonKit.RoundedFill(row, NeonPalette.ControlFill.WithAlpha(0.6f)).HitTarget = false;
            dialog._names[i] = NeonKit.Text(row, "Name", new RefRect(24f, 8f, r.W * 0.6f, 52f), "", 38, NeonPalette.Text, TextAlign.Left, FontStyle.Bold);
            dialog._conditions[i] = NeonKit.Text(row, "Condition", new RefRect(24f, 60f, r.W * 0.66f, 40f), "", 28, NeonPalette.TextDim, TextAlign.Left);
            // Right-aligned, ending 24 before the row's edge: in a 900 wide row it starts at 558
            // and is 318 wide, so it ends at 876.
            dialog._states[i] = NeonKit.Text(row, "State", new RefRect(r.W * 0.62f, 8f, r.W * 0.38f - 24f, r.H - 16f), "", 34, NeonPalette.Text, TextAlign.Right);
        }
        return dialog;
    }
}
