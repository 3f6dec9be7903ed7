using DQ.MZ.Endless;
using DQ.MZ.Scenes.Dialogs;
using DQ.MZ.Scenes.Ui;
using DQ_Tool.UI;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Scenes.LevelSelect;

/// <summary>
/// The endless dialog, inactive under the level select until its first showing moves it to the dialog
/// layer: a title and close button, the six bands in two rows, the band's streak, the rule of the
/// streak, the spinner with its status line, and Start and Cancel at the bottom.
/// </summary>
public static class EndlessDialogBuilder
{
    public const float Width = 940f;
    public const float Height = 1160f;
    public const float BandW = 260f;
    public const float BandH = 120f;

    /// <summary>The band button <paramref name="band"/>: three to a row.</summary>
    public static RefRect BandRect(int band) => new(70f + band % 3 * (BandW + 20f), 250f + band / 3 * (BandH + 24f), BandW, BandH);

    public static readonly RefRect StreakRect = new(60f, 560f, 820f, 80f);
    public static readonly RefRect RuleRect = new(60f, 650f, 820f, 150f);
    public static readonly RefRect SpinnerRect = new(420f, 820f, 100f, 100f);
    public static readonly RefRect StatusRect = new(60f, 920f, 820f, 70f);
    public static readonly RefRect StartRect = new(90f, 1006f, 360f, 120f);
    public static readonly RefRect CancelRect = new(490f, 1006f, 360f, 120f);

    public static EndlessDialog Build(Node screen)
    {
        const float w = Width, h = Height, close = 96f;
        Node node = DialogsBuilder.Frame(screen, "Endless", w, h);
        RectTransform rect = node.Rect!;

        var dialog = node.Add<EndlessDialog>();
        dialog._selfRectT = rect;
        dialog._title = NeonKit.Text(node, "Title", new RefRect(close + 30f, 34f, w - 2f * (close + 30f), 96f), "", 56, NeonPalette.Accent, TextAlign.Center, FontStyle.Bold);
        dialog.m_CloseButton = NeonKit.IconButton(node, "Close", new RefRect(w - close - 26f, 26f, close, close), NeonIcon.Close);
        dialog._difficultyLabel = NeonKit.Text(node, "Difficulty", new RefRect(60f, 160f, 820f, 70f), "", 40, NeonPalette.TextDim, TextAlign.Center);

        dialog._bandButtons = new Button?[EndlessSource.Bands];
        dialog._bandMarks = new Image?[EndlessSource.Bands];
        for (int band = 0; band < EndlessSource.Bands; band++)
        {
            RefRect r = BandRect(band);
            Button button = NeonKit.Button<Button>(node, "Band " + (band + 1), r, "");
            dialog._bandButtons[band] = button;
            // The chosen band carries a check in its corner.
            dialog._bandMarks[band] = NeonKit.Icon(button.Node, "Chosen", new RefRect(r.W - 46f, 6f, 40f, 40f), NeonIcon.Check, NeonPalette.Yellow);
        }

        dialog._streakLabel = NeonKit.Text(node, "Streak", StreakRect, "", 44, NeonPalette.Yellow, TextAlign.Center, FontStyle.Bold);
        dialog._ruleLabel = NeonKit.Text(node, "Rule", RuleRect, "", 30, NeonPalette.TextDim, TextAlign.Center);
        dialog._ruleLabel.HorizontalOverflow = HorizontalOverflow.Wrap;
        dialog._spinner = NeonKit.Icon(node, "Spinner", SpinnerRect, NeonIcon.Redo, NeonPalette.Accent);
        // It turns about its centre.
        RectTransform spin = dialog._spinner.Node.Rect!;
        spin.Pivot = new Vec2(0.5f, 0.5f);
        spin.AnchoredPosition = new Vec2(SpinnerRect.X + SpinnerRect.W * 0.5f, -(SpinnerRect.Y + SpinnerRect.H * 0.5f));
        dialog._spinner.Node.Active = false;
        dialog._statusLabel = NeonKit.Text(node, "Status", StatusRect, "", 34, NeonPalette.Text, TextAlign.Center);
        dialog._statusLabel.HorizontalOverflow = HorizontalOverflow.Wrap;
        dialog._startButton = NeonKit.Button<BaseDialogButton>(node, "Start", StartRect, "", NeonIcon.Play, NeonTone.Primary);
        dialog._cancelButton = NeonKit.Button<BaseDialogButton>(node, "Cancel", CancelRect, "", NeonIcon.Close, NeonTone.Secondary);
        return dialog;
    }
}
