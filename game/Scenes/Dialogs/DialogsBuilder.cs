/*
 * Build is the entry: it registers the shade, gives the manager its layer and slide settings, then
 * makes one node per dialog and stores each dialog in the manager's field for it. Every dialog
 * starts from Frame, which returns a centred, inactive node with a panel; the dialog's own builder
 * then adds the component, fills its fields and lays out texts and buttons from the box's top-left
 * corner. PlaneButton and PrivacyButton hold the button positions used for that layout, and
 * OnCanvas shifts a rectangle in a dialog to the reference canvas.
 */
using DQ.MZ.Common;
using DQ.MZ.Dialog;
using DQ.MZ.Scenes.Tuning;
using DQ.MZ.Scenes.Ui;
using DQ_Tool.Translate;
using DQ_Tool.UI;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Scenes.Dialogs;

/// <summary>
/// Builds every dialog of the game, inactive, under the dialog layer, and wires them into the
/// dialog service: the message box, the question box, the review request, the privacy question,
/// the language chooser and the game menu. Also registers the shade every dialog puts behind it.
/// </summary>
public static class DialogsBuilder
{
    public const float PlaneWidth = 900f;
    public const float PlaneHeight = 760f;
    private const float ButtonHeight = 120f;
    private const float CloseSide = 96f;

    /// <summary>
    /// Each call appends another shade entry to the templates and builds a new set of dialogs,
    /// whose references replace those the manager held. A null loaded leaves every language
    /// selectable, while an empty collection disables them all.
    /// </summary>
    public static void Build(PXDialogManager manager, Node layer, PXTemplateManager templates, ShellTuning tuning, IReadOnlyDictionary<TranslateLanguage, string> nativeNames, IReadOnlyDictionary<TranslateLanguage, string> fonts,
        IReadOnlyCollection<TranslateLanguage>? loaded = null)
    {
        RegisterShade(templates, tuning);
        manager._dialogLayer = layer;
        manager._showTranslateY = tuning.DialogShowCurve;
        manager._showCoefficient = tuning.DialogShowCoefficient;
        manager._hideTranslateY = tuning.DialogHideCurve;
        manager._hideCoefficient = tuning.DialogHideCoefficient;
        manager._describe = Plane<PlaneDialog>(layer, "Describe", PlaneWidth, PlaneHeight, 1, close: true);
        manager._confirm = Plane<PlaneDialog>(layer, "Confirm", PlaneWidth, PlaneHeight, 2, close: true);
        manager._review = Plane<PlaneDialog>(layer, "Review", PlaneWidth, PlaneHeight, 2, close: true);
        manager._privacyPolicyConfirm = Privacy(layer);
        manager._language = Language(layer, nativeNames, fonts, loaded);
        manager._gameMenu = GameMenu(layer);
    }

    /// <summary>
    /// Centred on the 1080 × 1920 canvas, this size leaves 60 at each side and 180 above and below.
    /// </summary>
    public const float PrivacyWidth = 960f;
    public const float PrivacyHeight = 1560f;
    private const float PrivacyButtonWidth = 380f;
    private const float PrivacyButtonGap = 50f;

    /// <summary>Where a choice button of a message or question box is, in the box (top-left origin).</summary>
    public static RefRect PlaneButton(int count, int index)
    {
        const float gap = 40f;
        // The 120 reserves a margin of 60 at each side, and the cap keeps a lone button from
        // filling the row. One button is 420 wide and starts at x = 240; two are 370 wide and
        // start at 60 and 470.
        float width = MathF.Min(420f, (PlaneWidth - 120f - gap * (count - 1)) / count);
        float x = (PlaneWidth - (width * count + gap * (count - 1))) * 0.5f;
        // The row's top is 760 − 120 − 44 = 596. Plane computes the same height for its content
        // text, so the 44 must change in both places.
        return new RefRect(x + index * (width + gap), PlaneHeight - ButtonHeight - 44f, width, ButtonHeight);
    }

    /// <summary>Where agree (0) and disagree (1) are, in the privacy dialog (top-left origin).</summary>
    public static RefRect PrivacyButton(int index)
    {
        // Centres the pair with its gap: (960 − 760 − 50) / 2 = 75, so agree starts at x = 75 and
        // disagree at 505, both at y = 1384.
        float x = (PrivacyWidth - 2f * PrivacyButtonWidth - PrivacyButtonGap) * 0.5f;
        return new RefRect(x + index * (PrivacyButtonWidth + PrivacyButtonGap), PrivacyHeight - ButtonHeight - 56f, PrivacyButtonWidth, ButtonHeight);
    }

    /// <summary>A rectangle of a centred dialog of the given size, on the 1080 × 1920 reference canvas.</summary>
    public static RefRect OnCanvas(RefRect inDialog, float dialogWidth, float dialogHeight) =>
        new((NeonKit.ReferenceWidth - dialogWidth) * 0.5f + inDialog.X, (NeonKit.ReferenceHeight - dialogHeight) * 0.5f + inDialog.Y, inDialog.W, inDialog.H);

    /// <summary>A full-screen shade that catches the pointer, so nothing behind a dialog can be touched.</summary>
    private static void RegisterShade(PXTemplateManager templates, ShellTuning tuning)
    {
        Node shade = Node.CreateTemplate(PXTemplateManagerKeyWord.DialogHide, ui: true);
        shade.Rect!.Stretch();
        var image = shade.Add<Image>();
        image.Color = tuning.DialogShade;
        // The list is created only when it is missing, so templates registered earlier by other
        // builders stay in it.
        templates.m_TemplateInfos ??= new List<DQ_Tool.Template.TemplateInfo>();
        templates.m_TemplateInfos.Add(new DQ_Tool.Template.TemplateInfo(PXTemplateManagerKeyWord.DialogHide, shade));
    }

    /// <summary>A centred, inactive dialog node with a panel; the slide moves it from its centre.</summary>
    public static Node Frame(Node layer, string name, float w, float h)
    {
        // Anchors and pivot all sit at the middle, so the node's position is an offset from the
        // centre of the layer and a change of its size grows it evenly on every side.
        Node node = Node.CreateUI(name, layer);
        RectTransform rect = node.Rect!;
        rect.SetAnchors(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f));
        rect.Pivot = new Vec2(0.5f, 0.5f);
        rect.SizeDelta = new Vec2(w, h);
        // Nearly opaque: a dialog over another dialog must not show the text beneath through it.
        NeonPanel panel = NeonKit.Panel(node, "Panel", new RefRect(0f, 0f, w, h), fill: NeonPalette.PanelFill.WithAlpha(0.985f));
        // The panel and its shadow follow the dialog's size, so a dialog can fit itself to what it shows.
        NeonKit.StretchPanel(panel);
        // The node is already inactive when the builders add their components and children, so
        // later searches below it have to include inactive nodes.
        node.Active = false;
        return node;
    }

    /// <summary>
    /// Serves the message, question and review boxes, which differ in name and number of buttons.
    /// The buttons are placed by PlaneButton from PlaneWidth and PlaneHeight, not from w and h, so
    /// a caller passing another size would get a row that no longer fits its box.
    /// </summary>
    private static T Plane<T>(Node layer, string name, float w, float h, int buttons, bool close) where T : PlaneDialog, new()
    {
        Node node = Frame(layer, name, w, h);
        var dialog = node.Add<T>();
        dialog._selfRectT = node.Rect;
        // The same margin of 126 on both sides keeps the title centred and clear of the close
        // button: in a box 900 wide it ends at x = 774, and the button starts at 778.
        dialog._title = NeonKit.Text(node, "Title", new RefRect(CloseSide + 30f, 34f, w - 2f * (CloseSide + 30f), 96f), "", 56, NeonPalette.Accent, TextAlign.Center, FontStyle.Bold);
        if (close) dialog.m_CloseButton = NeonKit.IconButton(node, "Close", new RefRect(w - CloseSide - 26f, 26f, CloseSide, CloseSide), NeonIcon.Close);
        float bottom = h - ButtonHeight - 44f;
        // The text starts at 160 and is bottom − 190 high, so it ends 30 above the buttons: with
        // bottom = 596 it is 406 high and ends at 566.
        dialog._contentText = NeonKit.Text(node, "Content", new RefRect(60f, 160f, w - 120f, bottom - 190f), "", 40, NeonPalette.Text, TextAlign.Center);
        dialog._contentText.HorizontalOverflow = HorizontalOverflow.Wrap;
        dialog._contentRectT = dialog._contentText.Node.Rect;
        dialog.m_DialogButtons = ButtonRow(node, buttons);
        return dialog;
    }

    /// <summary>The choice buttons along the bottom: the first is the affirmative one and the brightest.</summary>
    private static BaseDialogButton?[] ButtonRow(Node parent, int count)
    {
        var buttons = new BaseDialogButton?[count];
        for (int i = 0; i < count; i++)
        {
            // Index 0 has to stay the affirmative choice, since the tone is picked by position
            // alone. Captions are left blank here.
            NeonTone tone = i == 0 ? NeonTone.Primary : NeonTone.Secondary;
            buttons[i] = NeonKit.Button<BaseDialogButton>(parent, "Button " + i, PlaneButton(count, i), "", tone: tone);
        }
        return buttons;
    }

    /// <summary>
    /// This dialog gets no close button, unlike the others, so the only buttons built for it are
    /// agree and disagree. That also lets the title use narrower margins of 60.
    /// </summary>
    private static PrivacyPolicyDialog Privacy(Node layer)
    {
        const float w = PrivacyWidth, h = PrivacyHeight;
        Node node = Frame(layer, "Privacy Policy", w, h);
        var dialog = node.Add<PrivacyPolicyDialog>();
        dialog._selfRectT = node.Rect;
        dialog._title = NeonKit.Text(node, "Title", new RefRect(60f, 40f, w - 120f, 96f), "", 56, NeonPalette.Accent, TextAlign.Center, FontStyle.Bold);
        dialog._contentText = NeonKit.Text(node, "Content", new RefRect(70f, 170f, w - 140f, 960f), "", 32, NeonPalette.Text, TextAlign.TopLeft);
        dialog._contentText.HorizontalOverflow = HorizontalOverflow.Wrap;
        dialog._contentRectT = dialog._contentText.Node.Rect;
        // The parts are stacked by fixed numbers: the policy text ends at 1130, the question runs
        // from 1160 to 1310, and the buttons start at 1384. Moving one means checking its
        // neighbours.
        dialog._confirmText = NeonKit.Text(node, "Question", new RefRect(70f, 1160f, w - 140f, 150f), "", 40, NeonPalette.Text, TextAlign.Center);
        dialog._confirmText.HorizontalOverflow = HorizontalOverflow.Wrap;
        dialog.m_DialogButtons =
        [
            NeonKit.Button<BaseDialogButton>(node, "Agree", PrivacyButton(0), "", NeonIcon.Check, NeonTone.Primary),
            NeonKit.Button<BaseDialogButton>(node, "Disagree", PrivacyButton(1), "", NeonIcon.Close, NeonTone.Secondary),
        ];
        return dialog;
    }

    /// <remarks>A language whose file could not be read is offered but cannot be chosen: it would show another language's texts.</remarks>
    private static LanguageDialog Language(Node layer, IReadOnlyDictionary<TranslateLanguage, string> nativeNames, IReadOnlyDictionary<TranslateLanguage, string> fonts,
        IReadOnlyCollection<TranslateLanguage>? loaded)
    {
        TranslateLanguage[] languages = Enum.GetValues<TranslateLanguage>();
        const float w = 940f, bw = 390f, bh = 130f, gapX = 40f, gapY = 24f, top = 170f;
        // Rounds up, so an odd last language still gets a row. Five languages, for example, take 3
        // rows and a height of 170 + 3 × 154 + 40 = 672.
        int rows = (languages.Length + 1) / 2;
        float h = top + rows * (bh + gapY) + 40f;
        Node node = Frame(layer, "Language", w, h);
        var dialog = node.Add<LanguageDialog>();
        dialog._selfRectT = node.Rect;
        dialog._title = NeonKit.Text(node, "Title", new RefRect(CloseSide + 30f, 34f, w - 2f * (CloseSide + 30f), 96f), "", 56, NeonPalette.Accent, TextAlign.Center, FontStyle.Bold);
        dialog.m_CloseButton = NeonKit.IconButton(node, "Close", new RefRect(w - CloseSide - 26f, 26f, CloseSide, CloseSide), NeonIcon.Close);
        // Left empty rather than unset: the choices below are plain buttons, each tied to its
        // language by a LanguageButton on the same node.
        dialog.m_DialogButtons = [];
        float x0 = (w - 2f * bw - gapX) * 0.5f;
        for (int i = 0; i < languages.Length; i++)
        {
            TranslateLanguage language = languages[i];
            // A language without a native name falls back to its enum name, so its button never
            // lacks an entry to show.
            string caption = nativeNames.TryGetValue(language, out string? native) ? native : language.ToString();
            // Fills row by row in two columns: i = 3 gives column 1 and row 1, which is x = 60 +
            // 430 = 490 and y = 170 + 154 = 324.
            var r = new RefRect(x0 + (i % 2) * (bw + gapX), top + (i / 2) * (bh + gapY), bw, bh);
            Button button = NeonKit.Button<Button>(node, language.ToString(), r, caption);
            // Each name in its own script's font, so every player can find theirs.
            if (fonts.TryGetValue(language, out string? font) && button.Node.GetInChildren<Label>(includeInactive: true) is { } label) label.Font = font;
            var choice = button.Node.Add<LanguageButton>();
            choice._language = language;
            choice._button = button;
            if (loaded != null && !loaded.Contains(language)) button.Interactable = false;
        }
        return dialog;
    }

    private static GameMenuDialog GameMenu(Node layer)
    {
        const float w = 900f, bw = 700f, bh = 124f, gap = 30f, top = 180f;
        (string Name, NeonIcon Icon, NeonTone Tone)[] entries =
        [
            ("Remove All", NeonIcon.Trash, NeonTone.Danger),
            ("Stage Select", NeonIcon.Back, NeonTone.Secondary),
            ("Level Select", NeonIcon.Menu, NeonTone.Secondary),
            ("Title", NeonIcon.Home, NeonTone.Secondary),
            ("Settings", NeonIcon.Settings, NeonTone.Secondary),
        ];
        // Five entries give 180 + 5 × 154 + 40 = 990. The same top, step and bottom are handed to
        // the dialog at the end, so they must stay in step with this layout.
        float h = top + entries.Length * (bh + gap) + 40f;
        Node node = Frame(layer, "Game Menu", w, h);
        var dialog = node.Add<GameMenuDialog>();
        dialog._selfRectT = node.Rect;
        dialog._titleLabel = NeonKit.Text(node, "Title", new RefRect(CloseSide + 30f, 34f, w - 2f * (CloseSide + 30f), 96f), "", 56, NeonPalette.Accent, TextAlign.Center, FontStyle.Bold);
        dialog.m_CloseButton = NeonKit.IconButton(node, "Close", new RefRect(w - CloseSide - 26f, 26f, CloseSide, CloseSide), NeonIcon.Close);
        dialog.m_DialogButtons = [];
        var buttons = new Button[entries.Length];
        var labels = new Label?[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            // Buttons and labels are stored by entry index and later assigned to named fields by
            // that index, so reordering the entries without changing those assignments would tie a
            // field to the wrong button.
            buttons[i] = NeonKit.Button<Button>(node, entries[i].Name, new RefRect((w - bw) * 0.5f, top + i * (bh + gap), bw, bh), "", entries[i].Icon, entries[i].Tone);
            labels[i] = buttons[i].Node.GetInChildren<Label>(includeInactive: true);
        }
        (dialog._removeAll, dialog._backStage, dialog._backLevel, dialog._backTitle, dialog._setting) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
        (dialog._removeAllLabel, dialog._backStageLabel, dialog._backLevelLabel, dialog._backTitleLabel, dialog._settingLabel) = (labels[0], labels[1], labels[2], labels[3], labels[4]);
        (dialog._entryTop, dialog._entryStep, dialog._entryBottom) = (top, bh + gap, 40f);
        return dialog;
    }
}
