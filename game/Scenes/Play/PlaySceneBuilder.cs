/*
 * Builds the play screen's node tree and wires its parts together. Build takes its GameScene from
 * the board builder, so the board has to exist before the overlay; header, buttons, tutorial and
 * legend are then made under one screen node and stored in that scene's fields. BuildTutorial and
 * BuildLegend make the two larger overlays and hide what must not show at the start. Captions are
 * mostly left empty, and the legend hands out pairs of label and text key for them instead. The
 * returned PlayScreen holds the same objects that the scene refers to.
 */
using DQ.MZ.Game;
using DQ.MZ.Scenes.Board;
using DQ.MZ.Scenes.Root;
using DQ.MZ.Scenes.Ui;
using Nexo;
using Nexo.Rendering;
using Nexo.UI;

namespace DQ.MZ.Scenes.Play;

/// <summary>
/// The play screen: the board (its own world node, shown with the screen), the header and the
/// currency label, the play buttons, the tutorial overlay, the key legend and the keyboard cursor.
/// </summary>
public static class PlaySceneBuilder
{
    /// <summary>The keys the legend lists, each with the text key of what it does: keys are named as on the keyboard, the actions in the player's language.</summary>
    public static readonly (string Keys, string ActionKey)[] KeyLegend =
    [
        ("Tab", "Keys_Pallet"),
        ("← → ↑ ↓", "Keys_Cursor"),
        ("Enter", "Keys_Carry"),
        ("Esc", "Keys_Cancel"),
        ("Q  E", "Keys_Turn"),
        ("Delete", "Keys_Remove"),
        ("H", "Keys_Hint"),
        ("Space", "Keys_Launch"),
        ("Ctrl+Z", "Keys_Undo"),
        ("Ctrl+Y", "Keys_Redo"),
        ("F1", "Keys_Legend"),
    ];

    /// <summary>
    /// Fails before any node is made when the context is null or no world is current, so a refused
    /// call leaves nothing half built. The returned record gives direct access to the parts, with
    /// no search through the tree.
    /// </summary>
    public static PlayScreen Build(ScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        World world = World.Current ?? throw new InvalidOperationException("Start a host before building the play screen.");
        // The batch spans the whole build and closes on return, and also when a step throws.
        using (world.BuildBatch())
        {
            Node node = NeonKit.Fill(context.ScreenLayer, "GameScene");
            // The board builder creates the GameScene, so this must run before the lines that fill
            // the scene's button, header and tutorial fields.
            BoardScene board = BoardSceneBuilder.Build(context.Services, node);
            GameScene scene = board.Scene;
            // The board build must have set this holder: the canceler is added to it here, and the
            // key cursor later becomes its child.
            Node objects = scene._3dObjHolder!;
            objects.Add<SelectCanceler>();

            HeaderController header = node.Add<HeaderController>();
            header._levelLabel = NeonKit.Text(node, "Level", PlayLayout.Level, "", 60, NeonPalette.Text, TextAlign.Left, FontStyle.Bold);
            header._targetLabel = NeonKit.Text(node, "Target", PlayLayout.Target, "", 38, NeonPalette.TextDim);
            header._currentLabel = NeonKit.Text(node, "Current", PlayLayout.Current, "", 38, NeonPalette.Text, TextAlign.Right);
            header._endlessLabel = NeonKit.Text(node, "Endless", PlayLayout.EndlessLine, "", 24, NeonPalette.TextDim);
            KirenRemain kiren = node.Add<KirenRemain>();
            kiren._selfText = NeonKit.Text(node, "Kiren", PlayLayout.Kiren, "", 32, NeonPalette.Accent);
            // This box runs from x 40 to 1040 in the same row as the endless line, which ends at x
            // 900. Right alignment keeps the short hint at the far end, clear of that text.
            NeonKit.Text(node, "Key Hint", PlayLayout.KeyHint, "F1  ?", 24, NeonPalette.TextDim, TextAlign.Right);

            Button menu = NeonKit.IconButton(node, "Menu", PlayLayout.Menu, NeonIcon.Menu);
            Button left = NeonKit.IconButton(node, "Pallet Left", PlayLayout.PalletLeft, NeonIcon.Back);
            Button right = NeonKit.IconButton(node, "Pallet Right", PlayLayout.PalletRight, NeonIcon.Forward);
            Button hint = NeonKit.IconButton(node, "Hint", PlayLayout.Hint, NeonIcon.Hint);
            Button turnLeft = NeonKit.IconButton(node, "Turn Left", PlayLayout.TurnLeft, NeonIcon.TurnLeft);
            Button turnRight = NeonKit.IconButton(node, "Turn Right", PlayLayout.TurnRight, NeonIcon.TurnRight);
            Button remove = NeonKit.IconButton(node, "Remove", PlayLayout.Remove, NeonIcon.Trash);
            Button launch = NeonKit.Button(node, "Launch", PlayLayout.Launch, "", NeonIcon.Play, NeonTone.Launch);
            scene._menuButton = menu;
            scene._hintButton = hint;
            scene._leftButton = left;
            scene._rightButton = right;
            scene._leftRotateButton = turnLeft;
            scene._rightRotateButton = turnRight;
            scene._destroyButton = remove;
            scene._launchButton = launch;
            // The image is read from the button's own node, while the text sits on a child found
            // by name. If no child is called "Caption", _launchText ends up null and no error is
            // raised here.
            scene._launchImage = launch.Node.Get<Image>();
            scene._launchText = launch.Node.FindChild("Caption")?.Get<Label>();
            scene._headerController = header;
            scene._kirenRemain = kiren;

            Tutorial tutorial = BuildTutorial(node);
            scene._tutorial = tutorial;
            (Node legend, (Label, string)[] legendTexts) = BuildLegend(node);

            // The cursor is a child of the board's object holder, not of the screen node, so it
            // lives in world units beside the board.
            var cursorNode = new Node("Key Cursor", objects);
            ShapeRenderer cursor = cursorNode.Add<ShapeRenderer>();
            cursor.Kind = ShapeKind.RoundedRect;
            cursor.Size = new Vec2(1f, 1f);
            // A clear fill leaves just the outline visible, so whatever lies under the cursor can
            // still be seen.
            cursor.Material = new Material("Key Cursor", Rgba.Clear);
            cursor.OutlineColor = NeonPalette.Focus;
            cursor.OutlineWidth = 0.3f;
            cursorNode.Active = false;
            PlayKeys keys = node.Add<PlayKeys>();
            keys._scene = scene;
            keys._cursor = cursor;
            keys._legend = legend;
            keys._legendTexts = legendTexts;
            scene._playKeys = keys;
            // The play keys own the arrows and the wheel: the cursor moves and the pallet follows it.
            board.PalletSwipe.m_UseArrowKeys = false;
            board.PalletSwipe.m_UseWheel = false;
            // The backdrop is a sibling of the screen layer and is looked up by name. The field is
            // null when the layer has no parent or the parent has no child called "Background".
            scene._screenBackdrop = context.ScreenLayer.Parent?.FindChild("Background");

            return new PlayScreen(scene, board, header, kiren, tutorial, keys, legend);
        }
    }

    private static Tutorial BuildTutorial(Node parent)
    {
        Node node = NeonKit.Fill(parent, "Tutorial");
        node.Rect!.Pivot = new Vec2(0.5f, 0.5f);
        Tutorial tutorial = node.Add<Tutorial>();
        // Four masks with four bars apiece give 16 dimming images. The bars get no size or place
        // here, and a mask's index in the array matches the number in its name.
        var masks = new Node[4];
        for (int i = 0; i < masks.Length; i++)
        {
            Node mask = NeonKit.Fill(node, "Mask " + i);
            foreach (string side in new[] { "Top", "Bottom", "Left", "Right" })
            {
                Node bar = Node.CreateUI(side, mask);
                Image dim = bar.Add<Image>();
                dim.Color = new Rgba(0f, 0f, 0.02f, 0.62f);
                // The rules already refuse what the step does not ask for; the mask only shows where to look.
                dim.HitTarget = false;
            }
            mask.Active = false;
            masks[i] = mask;
        }
        Node gesture = Node.CreateUI("Gesture", node);
        RectTransform g = gesture.Rect!;
        // With both anchors on one point, SizeDelta is the full size, so the gesture is a square
        // of GestureSide, 120 by 120.
        g.SetAnchors(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f));
        // The pivot is off centre: positioning the gesture places a point 36 units from its left
        // edge and 108 up from its bottom, not its middle.
        g.Pivot = new Vec2(0.3f, 0.9f);
        g.SizeDelta = new Vec2(PlayLayout.GestureSide, PlayLayout.GestureSide);
        Image ring = NeonKit.RoundedFill(gesture, NeonPalette.Focus.WithAlpha(0.85f));
        ring.HitTarget = false;
        // An inset of 20 on both sides leaves an 80-unit icon inside the 120-unit ring.
        Image icon = NeonKit.Icon(gesture, "Hand", new RefRect(20f, 20f, PlayLayout.GestureSide - 40f, PlayLayout.GestureSide - 40f), NeonIcon.Play, NeonPalette.Background);
        icon.HitTarget = false;
        gesture.Active = false;
        tutorial._maskObjects = masks;
        tutorial._gestureT = gesture;
        return tutorial;
    }

    /// <summary>
    /// Returns the hidden panel with its translatable labels paired with their text keys. Key names
    /// are written straight in and stay out of the list, since they are not translated.
    /// </summary>
    private static (Node Node, (Label Label, string Key)[] Texts) BuildLegend(Node parent)
    {
        NeonPanel panel = NeonKit.Panel(parent, "Key Legend", PlayLayout.Legend, "");
        Node node = panel.Node;
        var texts = new List<(Label, string)>();
        if (panel.Title != null) texts.Add((panel.Title, "Keys_Title"));
        // Eleven rows at a step of 76 put the last one at y 890, ending at 960 inside the
        // 1000-high panel. A twelfth would end at 1036, so a longer KeyLegend needs a taller panel
        // or a smaller step.
        float y = 130f;
        foreach ((string keys, string actionKey) in KeyLegend)
        {
            NeonKit.Text(node, "Keys " + keys, new RefRect(50f, y, 300f, 70f), keys, 38, NeonPalette.Focus, TextAlign.Left, FontStyle.Bold);
            texts.Add((NeonKit.Text(node, "Action " + keys, new RefRect(360f, y, 500f, 70f), "", 36, NeonPalette.Text), actionKey));
            y += 76f;
        }
        // This has to follow the loop, because graphics added afterwards would keep their hit
        // target.
        foreach (Graphic g in node.GetAllInChildren<Graphic>()) g.HitTarget = false;
        node.Active = false;
        return (node, texts.ToArray());
    }
}
