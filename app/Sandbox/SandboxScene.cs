/*
 * Assembles the sandbox in one call to Build: first the board, then, inside a build batch, the
 * sounds, the controller with its stage list, and the canvas. Board actions such as turning and
 * removing go from their buttons straight to the board's GameScene, while hint, reset, restore,
 * launch and stage stepping go through SandboxController. The canvas step also hands references
 * back: the controller gets the labels and the launch button, and the GameScene gets the controls
 * it manages itself.
 */
using DQ.MZ.Game;
using DQ.MZ.Scenes.Audio;
using DQ.MZ.Scenes.Board;
using DQ.MZ.Scenes.Tuning;
using DQ.MZ.Scenes.Ui;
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

    public static SandboxController Build(World world, SandboxOptions options)
    {
        GameTuning tuning = GameTuning.Default;
        BoardScene board = BoardSceneBuilder.Build(tuning);
        // Play-testing stands outside the levels: no tutorial rules, nothing stored.
        board.Parameters.CurrentLevelIdx_____notReplaced = -1;
        // Takes the starting bloom from the same tuning the board was built with, so the two
        // agree.
        board.Parameters.OnBloomIntensityChanged(tuning.InitBloomIntensity);

        SandboxController controller;
        using (world.BuildBatch())
        {
            AudioSceneBuilder.Build();
            controller = new Node("Sandbox").Add<SandboxController>();
            // Must be set before BuildCanvas, which reads the board's scene to wire the buttons.
            controller.Board = board;
            // A path that leads to no stage file gives an empty list rather than null, so the
            // controller still has an object to ask.
            controller.Stages = SandboxStages.Find(options.StagePath);
            BuildCanvas(controller);
        }
        return controller;
    }

    private static void BuildCanvas(SandboxController c)
    {
        Canvas canvas = NeonKit.CreateCanvas("Sandbox Canvas");
        Node root = NeonKit.ReferenceArea(canvas.Node);

        c.Title = Caption(root, "Title", SandboxLayout.Title, 40, Text, FontStyle.Bold);
        c.Status = Caption(root, "Status", SandboxLayout.Status, 30, Text);
        c.Result = Caption(root, "Result", SandboxLayout.Result, 30, Rgba.Hex("#FFD21F"), FontStyle.Bold);
        // The label itself is not kept, as its text stays fixed. This is only the help line: a
        // change to the key bindings has to be repeated here.
        Caption(root, "Keys", SandboxLayout.Keys, 22, TextDim).Text =
            "Space launch · Q/E turn · Del remove · H hint · X reset · Z restore · ←/→ pallet · N/P stage";

        GameScene scene = c.Board.Scene;
        Button left = NeonKit.IconButton(root, "Pallet Left", Rect(SandboxLayout.PalletLeft), NeonIcon.Back, onClick: scene.OnClickLeft);
        Button right = NeonKit.IconButton(root, "Pallet Right", Rect(SandboxLayout.PalletRight), NeonIcon.Forward, onClick: scene.OnClickRight);
        Button turnLeft = Make(root, "Turn Left", SandboxLayout.TurnLeft, "Turn", NeonIcon.TurnLeft, scene.OnClickLeftRotate);
        Make(root, "Turn Right", SandboxLayout.TurnRight, "Turn", NeonIcon.TurnRight, scene.OnClickRightRotate);
        Button remove = Make(root, "Remove", SandboxLayout.Remove, "Remove", NeonIcon.Trash, scene.OnClickDestroy);
        Button hint = Make(root, "Hint", SandboxLayout.Hint, "Hint", NeonIcon.Hint, c.OnHint);
        Make(root, "Reset", SandboxLayout.Reset, "Reset", NeonIcon.Undo, c.OnReset);
        Make(root, "Previous Stage", SandboxLayout.PreviousStage, "Stage", NeonIcon.Back, c.PreviousStage);
        Make(root, "Restore", SandboxLayout.Restore, "Restore", NeonIcon.Redo, c.OnRestore);
        Button launch = NeonKit.Button(root, "Launch", Rect(SandboxLayout.Launch), "LAUNCH", NeonIcon.Play, NeonTone.Launch, c.OnLaunch);
        // Relies on the kit's button having a child named "Caption" that carries a Label. If the
        // kit renames that child, this line throws while the scene is being built.
        Label launchText = launch.Node.FindChild("Caption")!.Get<Label>()!;
        Image launchFace = launch.Node.Get<Image>()!;
        Make(root, "Next Stage", SandboxLayout.NextStage, "Stage", NeonIcon.Forward, c.NextStage);

        // Only these controls are handed over to the scene. Turn Right, Reset, Restore and the
        // stage buttons are not among them, so the scene gets no reference to them here.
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

    /// <summary>
    /// Adds a left-aligned text line that does not take pointer hits. The given size is also the
    /// upper limit of the fitting, so a long text may shrink from, say, 30 down to 14 but does not
    /// grow past 30.
    /// </summary>
    private static Label Caption(Node root, string name, (float X, float Y, float W, float H) r, int size, Rgba color, FontStyle style = FontStyle.Normal)
    {
        Node node = NeonKit.Place(root, name, Rect(r));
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

    /// <summary>
    /// Shared form of the secondary buttons. Launch is built directly because it needs its own
    /// tone, and the pallet arrows because they have no caption.
    /// </summary>
    private static Button Make(Node root, string name, (float X, float Y, float W, float H) r, string caption, NeonIcon icon, Action onClick) =>
        NeonKit.Button(root, name, Rect(r), caption, icon, NeonTone.Secondary, onClick);

    /// <summary>
    /// Passes the four numbers on in the same order, without scaling or offset.
    /// </summary>
    private static RefRect Rect((float X, float Y, float W, float H) r) => new(r.X, r.Y, r.W, r.H);
}
