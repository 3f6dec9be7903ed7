using DQ.MZ.LevelSelect;
using DQ.MZ.Scenes.Root;
using DQ.MZ.Scenes.Dialogs;
using DQ.MZ.Scenes.Ui;
using DQ_Tool.Event;
using DQ_Tool.UI;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Scenes.LevelSelect;

/// <summary>
/// The level select: a header with the level's name and progress, the row of level balls in a
/// swipe area (drag, wheel, Left/Right), arrows at its sides and the select button below.
/// </summary>
public static class LevelSelectSceneBuilder
{
    public static readonly RefRect BackRect = new(40f, 60f, 130f, 130f);
    public static readonly RefRect SwipeRect = new(0f, 560f, 1080f, 760f);
    public static readonly RefRect LeftRect = new(30f, 870f, 140f, 140f);
    public static readonly RefRect RightRect = new(910f, 870f, 140f, 140f);
    public static readonly RefRect SelectRect = new(240f, 1480f, 600f, 160f);
    public static readonly RefRect PlayCodeRect = new(910f, 60f, 130f, 130f);
    public const float CodeDialogWidth = 940f;
    public const float CodeDialogHeight = 900f;
    public static readonly RefRect CodeFieldRect = new(60f, 170f, 820f, 300f);
    public static readonly RefRect CodePasteRect = new(60f, 490f, 360f, 110f);
    public static readonly RefRect CodeMessageRect = new(60f, 610f, 820f, 110f);
    public static readonly RefRect CodePlayRect = new(90f, 746f, 360f, 120f);
    public static readonly RefRect CodeCancelRect = new(490f, 746f, 360f, 120f);
    public const float BallSide = 380f;
    // Far enough that a neighbour shows only its glow behind the arrow button, which says more is there.
    public const float Distance = 680f;

    public static LevelSelectScene Build(ScreenContext context)
    {
        Node node = NeonKit.Fill(context.ScreenLayer, "LevelSelectScene");
        var scene = node.Add<LevelSelectScene>();
        var tuning = context.Services.Tuning;

        scene._backButton = NeonKit.IconButton(node, "Back", BackRect, NeonIcon.Back);
        Node headerNode = NeonKit.Place(node, "Header", new RefRect(180f, 60f, 720f, 400f));
        var header = headerNode.Add<ProgressHeader>();
        header._levelNameLabel = NeonKit.Text(headerNode, "Level Name", new RefRect(0f, 20f, 720f, 150f), "", 96, NeonPalette.Accent, TextAlign.Center, FontStyle.Bold);
        header._progressLabel = NeonKit.Text(headerNode, "Progress Word", new RefRect(0f, 200f, 720f, 70f), "", 44, NeonPalette.Text, TextAlign.Center);
        header._progressText = NeonKit.Text(headerNode, "Progress", new RefRect(0f, 280f, 720f, 90f), "", 64, NeonPalette.Text, TextAlign.Center, FontStyle.Bold);
        header._notCompleteColor = NeonPalette.Text;
        header._completeColor = NeonPalette.Yellow;
        scene._header = header;

        // The swipe area catches the drag; the row inside it is what follows the pointer.
        Node area = NeonKit.Place(node, "Swipe Area", SwipeRect);
        area.Add<Image>().Color = Rgba.Clear;
        Node row = NeonKit.Fill(area, "Row");
        var swipe = area.Add<Swipe>();
        swipe.m_SwipeTransform = row.Transform;
        swipe.m_ConstrainY = true;
        swipe.m_SwipeMoveLimitDistance = 184f;
        swipe.m_SwipeMoveReductionRate = 0.01f;
        swipe.m_SwipeBackDuration = 0.12f;
        swipe.m_ValidWidth = 0.12f;
        swipe.m_Timeout = 0.8f;
        scene._swipe = swipe;

        int levels = Math.Max(tuning.LevelNum, 1);
        var holder = row.Add<LevelSelectBallHolder>();
        holder._balls = new LevelBall?[levels];
        // One place more than there are levels: the Endless card slides with the row.
        holder._ballParents = new Node?[levels + 1];
        holder._distanceOfBall = Distance;
        holder._duration = 0.3f;
        for (int i = 0; i < levels; i++)
        {
            Node parent = NeonKit.Place(row, "Level " + (i + 1), new RefRect((SwipeRect.W - BallSide) * 0.5f, (SwipeRect.H - BallSide) * 0.5f, BallSide, BallSide));
            holder._ballParents[i] = parent;
            var ball = parent.Add<LevelBall>();
            holder._balls[i] = ball;
            Node halo = NeonKit.Fill(parent, "Halo", -90f);
            ball._halo = halo.Add<Image>();
            ball._halo.Sprite = NeonArt.Glow;
            ball._halo.HitTarget = false;
            Node core = NeonKit.Fill(parent, "Core", 60f);
            ball._core = core.Add<Image>();
            ball._core.Sprite = NeonArt.Knob;
            ball._core.HitTarget = false;
            ball._number = NeonKit.Text(parent, "Number", new RefRect(60f, 60f, BallSide - 120f, BallSide - 120f), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 110, NeonPalette.Background, TextAlign.Center, FontStyle.Bold);
            ball._lock = NeonKit.Icon(parent, "Lock", new RefRect(BallSide * 0.5f - 60f, BallSide - 110f, 120f, 120f), NeonIcon.Lock, NeonPalette.Text);
            ball._lockedColor = new Rgba(0.3f, 0.36f, 0.52f, 1f);
        }
        holder._ballParents[levels] = EndlessCard(row, scene);
        scene._ballHolder = holder;

        scene._leftButton = NeonKit.IconButton(node, "Left", LeftRect, NeonIcon.Back);
        scene._rightButton = NeonKit.IconButton(node, "Right", RightRect, NeonIcon.Forward);
        scene._selectButton = NeonKit.Button<Button>(node, "Select", SelectRect, "", NeonIcon.Play, NeonTone.Primary);
        scene._selectLabel = scene._selectButton.Node.GetInChildren<Label>(includeInactive: true);
        scene._playCodeButton = NeonKit.IconButton(node, "Play a code", PlayCodeRect, NeonIcon.Keyboard);
        scene._codeDialog = CodeDialog(node);
        scene._endlessDialog = EndlessDialogBuilder.Build(node);
        return scene;
    }

    /// <summary>The Endless card: a level ball's glow and disc in the accent colour, a mark on it and its name below.</summary>
    private static Node EndlessCard(Node row, LevelSelectScene scene)
    {
        Node parent = NeonKit.Place(row, "Endless", new RefRect((SwipeRect.W - BallSide) * 0.5f, (SwipeRect.H - BallSide) * 0.5f, BallSide, BallSide));
        Node halo = NeonKit.Fill(parent, "Halo", -90f);
        Image glow = halo.Add<Image>();
        glow.Sprite = NeonArt.Glow;
        glow.HitTarget = false;
        glow.Color = NeonPalette.Accent.WithAlpha(0.6f);
        Node core = NeonKit.Fill(parent, "Core", 60f);
        Image disc = core.Add<Image>();
        disc.Sprite = NeonArt.Knob;
        disc.HitTarget = false;
        disc.Color = NeonPalette.Accent;
        // A turning arrow on the disc (one stage after another), the name under it, where a level ball shows its lock.
        NeonKit.Icon(parent, "Mark", new RefRect(BallSide * 0.5f - 55f, BallSide * 0.5f - 55f, 110f, 110f), NeonIcon.Redo, NeonPalette.Background);
        scene._endlessCardLabel = NeonKit.Text(parent, "Name", new RefRect(-40f, BallSide * 0.5f + 92f, BallSide + 80f, 72f), "", 50, NeonPalette.Text, TextAlign.Center, FontStyle.Bold);
        return parent;
    }

    /// <summary>
    /// The code dialog, inactive under the screen until its first showing moves it to the dialog
    /// layer; laid out like the game's other panels (title, close, a row of choices at the bottom).
    /// </summary>
    private static PlayCodeDialog CodeDialog(Node screen)
    {
        const float w = CodeDialogWidth, h = CodeDialogHeight, close = 96f;
        Node node = DialogsBuilder.Frame(screen, "Play Code", w, h);
        RectTransform rect = node.Rect!;

        var dialog = node.Add<PlayCodeDialog>();
        dialog._selfRectT = rect;
        dialog._title = NeonKit.Text(node, "Title", new RefRect(close + 30f, 34f, w - 2f * (close + 30f), 96f), "", 56, NeonPalette.Accent, TextAlign.Center, FontStyle.Bold);
        dialog.m_CloseButton = NeonKit.IconButton(node, "Close", new RefRect(w - close - 26f, 26f, close, close), NeonIcon.Close);

        RefRect f = CodeFieldRect;
        Node fieldNode = NeonKit.Place(node, "Code Field", f);
        Image fill = NeonKit.RoundedFill(fieldNode, new Rgba(0.02f, 0.04f, 0.1f, 1f));
        NeonKit.FrameOf(fieldNode, NeonPalette.PanelFrame);
        // Codes run to hundreds of characters: wrapped, the whole pasted code can be looked over.
        Label text = NeonKit.Text(fieldNode, "Text", new RefRect(24f, 18f, f.W - 48f, f.H - 36f), "", 28, NeonPalette.Text, TextAlign.TopLeft);
        text.BestFit = false;
        text.HorizontalOverflow = HorizontalOverflow.Wrap;
        Label placeholder = NeonKit.Text(fieldNode, "Placeholder", new RefRect(24f, 18f, f.W - 48f, f.H - 36f), "", 30, NeonPalette.TextDim, TextAlign.TopLeft, FontStyle.Italic);
        placeholder.HorizontalOverflow = HorizontalOverflow.Wrap;
        fieldNode.Add<RectMask>();
        var field = fieldNode.Add<InputField>();
        field.TargetGraphic = fill;
        field.Colors = NeonKit.Tints;
        field.TextLabel = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = DQ.MZ.DataModel.StageCode.MaxCodeLength;
        dialog._field = field;
        dialog._placeholder = placeholder;

        dialog._pasteButton = NeonKit.Button<Button>(node, "Paste", CodePasteRect, "", NeonIcon.Keyboard);
        dialog._message = NeonKit.Text(node, "Message", CodeMessageRect, "", 32, NeonPalette.Yellow, TextAlign.Center);
        dialog._message.HorizontalOverflow = HorizontalOverflow.Wrap;
        dialog._playButton = NeonKit.Button<BaseDialogButton>(node, "Play", CodePlayRect, "", NeonIcon.Play, NeonTone.Primary);
        dialog._cancelButton = NeonKit.Button<BaseDialogButton>(node, "Cancel", CodeCancelRect, "", NeonIcon.Close, NeonTone.Secondary);
        return dialog;
    }
}
