using DQ.MZ.Game;
using DQ.MZ.Scenes.Audio;
using DQ.MZ.Scenes.Board;
using DQ.MZ.Scenes.Tuning;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.App.Sandbox;

/// <summary>
/// The play-test scene: the board with its pallet, the game's sounds, and a canvas of plain
/// controls for what the play screen will offer (turn, remove, hint, reset, launch) plus stepping
/// through stage files.
/// </summary>
internal static class SandboxScene
{
    private static readonly Rgba Text = Rgba.Hex("#E8EEFF");
    private static readonly Rgba TextDim = Rgba.Hex("#8C97C4");
    private static readonly Rgba Tool = Rgba.Hex("#26356E");
    private static readonly Rgba Launch = Rgba.Hex("#FF8A2B");
    private static readonly Rgba Arrow = Rgba.Hex("#1E6FD9");

    public static SandboxController Build(World world, SandboxOptions options)
    {
        GameTuning tuning = GameTuning.Default;
        BoardScene board = BoardSceneBuilder.Build(tuning);
        // Play-testing stands outside the levels: no tutorial rules, nothing stored.
        board.Parameters.CurrentLevelIdx_____notReplaced = -1;
        board.Parameters.OnBloomIntensityChanged(tuning.InitBloomIntensity);

        SandboxController controller;
        using (world.BuildBatch())
        {
            AudioSceneBuilder.Build();
            controller = new Node("Sandbox").Add<SandboxController>();
            controller.Board = board;
            controller.Stages = SandboxStages.Find(options.StagePath);
            BuildCanvas(controller);
        }
        return controller;
    }

    private static void BuildCanvas(SandboxController c)
    {
        Node canvasNode = Node.CreateUI("Sandbox Canvas");
        Canvas canvas = canvasNode.Add<Canvas>();
        canvas.ReferenceResolution = new Vec2(SandboxLayout.ReferenceWidth, SandboxLayout.ReferenceHeight);
        canvas.ScaleMode = CanvasScaleMode.Expand;
        Node root = Node.CreateUI("Root", canvasNode);
        root.Rect!.SetAnchors(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f));
        root.Rect.SizeDelta = new Vec2(SandboxLayout.ReferenceWidth, SandboxLayout.ReferenceHeight);

        c.Title = Caption(root, "Title", SandboxLayout.Title, 40, Text, FontStyle.Bold);
        c.Status = Caption(root, "Status", SandboxLayout.Status, 30, Text);
        c.Result = Caption(root, "Result", SandboxLayout.Result, 30, Rgba.Hex("#FFD21F"), FontStyle.Bold);
        Caption(root, "Keys", SandboxLayout.Keys, 22, TextDim).Text =
            "Space launch · Q/E turn · Del remove · H hint · X reset · Z restore · ←/→ pallet · N/P stage";

        GameScene scene = c.Board.Scene;
        Button left = Make(root, "Pallet Left", SandboxLayout.PalletLeft, "<", Arrow, scene.OnClickLeft, out _);
        Button right = Make(root, "Pallet Right", SandboxLayout.PalletRight, ">", Arrow, scene.OnClickRight, out _);
        Button turnLeft = Make(root, "Turn Left", SandboxLayout.TurnLeft, "Turn L", Tool, scene.OnClickLeftRotate, out _);
        Make(root, "Turn Right", SandboxLayout.TurnRight, "Turn R", Tool, scene.OnClickRightRotate, out _);
        Button remove = Make(root, "Remove", SandboxLayout.Remove, "Remove", Tool, scene.OnClickDestroy, out _);
        Button hint = Make(root, "Hint", SandboxLayout.Hint, "Hint", Tool, c.OnHint, out _);
        Make(root, "Reset", SandboxLayout.Reset, "Reset", Tool, c.OnReset, out _);
        Make(root, "Previous Stage", SandboxLayout.PreviousStage, "< Stage", Tool, c.PreviousStage, out _);
        Make(root, "Restore", SandboxLayout.Restore, "Restore", Tool, c.OnRestore, out _);
        Button launch = Make(root, "Launch", SandboxLayout.Launch, "LAUNCH", Launch, c.OnLaunch, out Label launchText);
        Image launchFace = launch.Node.Get<Image>()!;
        Make(root, "Next Stage", SandboxLayout.NextStage, "Stage >", Tool, c.NextStage, out _);

        scene.SetControls(new GameSceneControls
        {
            Hint = hint,
            PalletLeft = left,
            PalletRight = right,
            LeftRotate = turnLeft,
            Destroy = remove,
            Launch = launch,
            // The scene colours the face by its state (orange to launch, sky while the balls fly); the caption stays ours.
            LaunchImage = launchFace,
        });
        c.LaunchText = launchText;
        c.LaunchButton = launch;
    }

    private static Label Caption(Node root, string name, (float X, float Y, float W, float H) r, int size, Rgba color, FontStyle style = FontStyle.Normal)
    {
        Node node = Place(root, name, r);
        Label label = node.Add<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Style = style;
        label.Font = "Noto Sans";
        label.Alignment = TextAlign.Left;
        label.HitTarget = false;
        label.BestFit = true;
        label.MinFontSize = 14;
        label.MaxFontSize = size;
        return label;
    }

    private static Button Make(Node root, string name, (float X, float Y, float W, float H) r, string caption, Rgba tint, Action onClick, out Label text)
    {
        Node node = Place(root, name, r);
        Image face = node.Add<Image>();
        face.Sprite = SandboxArt.Tile;
        face.Type = ImageType.Sliced;
        int b = SandboxArt.SliceBorder;
        face.SliceBorder = new System.Numerics.Vector4(b, b, b, b);
        face.BorderScale = 1f;
        face.Color = tint;
        Button button = node.Add<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        Node captionNode = Node.CreateUI("Caption", node);
        captionNode.Rect!.Stretch(8f, 8f, 8f, 8f);
        text = captionNode.Add<Label>();
        text.Text = caption;
        text.FontSize = 34;
        text.Font = "Noto Sans";
        text.Style = FontStyle.Bold;
        text.Alignment = TextAlign.Center;
        text.Color = Text;
        text.HitTarget = false;
        text.BestFit = true;
        text.MinFontSize = 16;
        text.MaxFontSize = 34;
        return button;
    }

    private static Node Place(Node parent, string name, (float X, float Y, float W, float H) r)
    {
        Node node = Node.CreateUI(name, parent);
        RectTransform rect = node.Rect!;
        rect.SetAnchors(new Vec2(0f, 1f), new Vec2(0f, 1f));
        rect.Pivot = new Vec2(0f, 1f);
        rect.SizeDelta = new Vec2(r.W, r.H);
        rect.AnchoredPosition = new Vec2(r.X, -r.Y);
        return node;
    }
}
