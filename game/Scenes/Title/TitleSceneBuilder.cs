/*
 * Builds the title screen in two places: the menu and credits as nodes under the screen layer, and
 * a demonstration board as separate nodes in the world. Build makes the scene component first,
 * since BuildDemoBoard and the later steps store their results in its fields. The menu and the
 * credits are sibling layers, with the credits inactive at first, and the board starts inactive
 * too. Labels other than the name are created empty for the scene to fill.
 */
using DQ.MZ.Game;
using DQ.MZ.Scenes.Board;
using DQ.MZ.Scenes.Root;
using DQ.MZ.Scenes.Ui;
using DQ.MZ.Title;
using Nexo;
using Nexo.Physics;
using Nexo.Rendering;
using Nexo.UI;

namespace DQ.MZ.Scenes.Title;

/// <summary>
/// The title: the glowing name, the blinking start button, settings and credits at the sides,
/// the privacy note and policy button at the bottom; the credits layer with its back button.
/// Behind them, in the world, the demonstration board: a back panel of the play board's size with
/// the same grid, templates and plate holder as play, only without pallet or walls.
/// </summary>
public static class TitleSceneBuilder
{
    /// <summary>
    /// The middle column is centred on a width of 1080: 240 + 600 + 240 here, 290 + 500 + 290 for
    /// the policy button. The rows run downward without overlap, with the analytics note at 1570 to
    /// 1630 between settings and policy.
    /// </summary>
    public static readonly RefRect StartRect = new(240f, 1180f, 600f, 170f);
    public static readonly RefRect SettingRect = new(240f, 1400f, 600f, 120f);
    /// <summary>
    /// Mirrors AchieveRect, each 50 from its own edge of the 1080 width.
    /// </summary>
    public static readonly RefRect CreditRect = new(910f, 60f, 120f, 120f);
    public static readonly RefRect AchieveRect = new(50f, 60f, 120f, 120f);
    public static readonly RefRect PolicyRect = new(290f, 1640f, 500f, 90f);
    public static readonly RefRect CreditBackRect = new(40f, 60f, 120f, 120f);

    public static TitleScene Build(ScreenContext context)
    {
        Node node = NeonKit.Fill(context.ScreenLayer, "TitleScene");
        var scene = node.Add<TitleScene>();

        BuildDemoBoard(context, scene);

        Node menu = NeonKit.Fill(node, "Title Canvas");
        scene._titleCanvas = menu;
        // A veil over the moving board keeps the menu readable.
        Image veil = NeonKit.Fill(menu, "Veil").Add<Image>();
        veil.Color = NeonPalette.Background.WithAlpha(0.45f);
        // The veil covers the whole menu area, so it must not take pointer hits meant for what
        // lies around or behind it.
        veil.HitTarget = false;
        scene._titleLabel = NeonKit.Text(menu, "Title", new RefRect(60f, 520f, 960f, 260f), "Lumaze", 140, NeonPalette.Accent, TextAlign.Center, FontStyle.Bold);
        scene._startButton = NeonKit.Button<Button>(menu, "Start", StartRect, "", NeonIcon.Play, NeonTone.Primary);
        // Captions are searched for among inactive nodes as well, so the label is found whether or
        // not its button is active at this point.
        scene._startLabel = scene._startButton.Node.GetInChildren<Label>(includeInactive: true);
        // The blink works on the caption found just above, so it has to be added after that
        // search; the button's own panel is not handed to it.
        var blink = scene._startButton.Node.Add<TitleMessage>();
        blink._message = scene._startLabel;
        blink._speed = 2.4f;
        scene._settingButton = NeonKit.Button<Button>(menu, "Settings", SettingRect, "", NeonIcon.Settings);
        scene._settingLabel = scene._settingButton.Node.GetInChildren<Label>(includeInactive: true);
        scene._achieveButton = NeonKit.IconButton(menu, "Achievements", AchieveRect, NeonIcon.Trophy);
        scene._creditButton = NeonKit.IconButton(menu, "Credits", CreditRect, NeonIcon.Info);
        scene._nexoAnalyticsPolicyLabel = NeonKit.Text(menu, "Analytics Note", new RefRect(60f, 1570f, 960f, 60f), "", 30, NeonPalette.TextDim, TextAlign.Center);
        scene._privacyPolicyButton = NeonKit.Button<Button>(menu, "Privacy Policy", PolicyRect, "", NeonIcon.Info);
        scene._privacyPolicyLabel = scene._privacyPolicyButton.Node.GetInChildren<Label>(includeInactive: true);
        scene._versionLabel = NeonKit.Text(menu, "Version", new RefRect(60f, 1800f, 960f, 60f), "", 28, NeonPalette.TextDim, TextAlign.Center);

        Node credits = NeonKit.Fill(node, "Credit Canvas");
        // Hidden from the start, so the title opens on its menu. The scene holds both layers and
        // can switch between them.
        credits.Active = false;
        scene._creditCanvas = credits;
        NeonKit.Panel(credits, "Panel", new RefRect(70f, 240f, 940f, 1440f));
        scene._creditText = NeonKit.Text(credits, "Credits", new RefRect(120f, 300f, 840f, 1320f), "", 44, NeonPalette.Text, TextAlign.Center);
        // The text area is inset 50 at the sides and 60 at top and bottom of the panel; wrapping
        // keeps long lines within its 840 width.
        scene._creditText.HorizontalOverflow = HorizontalOverflow.Wrap;
        scene._creditBackButton = NeonKit.IconButton(credits, "Back", CreditBackRect, NeonIcon.Back);
        return scene;
    }

    /// <summary>
    /// Assembles the board and gives the scene its grid, plate holder and root node. The grid and
    /// the pallet come before the plate holder, which needs references to both.
    /// </summary>
    private static void BuildDemoBoard(ScreenContext context, TitleScene scene)
    {
        // Taken from the shared services, so the panel follows the same board size setting as the
        // rest of the game.
        float size = context.Services.Tuning.BoardWorldSize;
        // Created without the screen node as parent, so switching the screen's nodes does not
        // reach the board. Everything below hangs from this one node, and activating or
        // deactivating it covers the whole demonstration.
        var objects = new Node("TitleScene 3D Objects") { Active = false };
        scene._3dObjHolder = objects;

        var boardNode = new Node("Title Board", objects);
        var back = new Node("TitleBack", boardNode);
        back.Transform.Position = new Vec3(0f, 0f, BoardSceneBuilder.BackDepth);
        BoxCollider backCollider = back.Add<BoxCollider>();
        // A square as large as the board and 0.2 thick, at the depth BoardSceneBuilder defines for
        // the back.
        backCollider.Size = new Vec3(size, size, 0.2f);
        var holder = new Node("TitleHolder", boardNode);
        TitleViewBaseManager grid = boardNode.Add<TitleViewBaseManager>();
        grid._mainBackCollider = backCollider;
        grid._mainHolderT = holder;
        grid._owner = scene;

        // The holder wants a pallet; the title's stays without slots.
        var palletNode = new Node("Title Pallet", objects);
        PalletViewBaseManager pallet = palletNode.Add<PalletViewBaseManager>();
        pallet._palletHolderT = new Node("PalletHolder", palletNode);

        var platesNode = new Node("Title Plates", objects);
        TitlePlateHolder plates = platesNode.Add<TitlePlateHolder>();
        plates._mainViewBaseManager = grid;
        plates._palletViewBaseManager = pallet;

        scene._titleViewManager = grid;
        scene._titlePlateHolder = plates;
        scene._mainCamera = context.Services.Camera;
        // Looked up by name beside the screen layer, where the game root puts the backdrop.
        // Renaming that node breaks the link without a compile error, and a layer with no parent
        // gives null.
        scene._screenBackdrop = context.ScreenLayer.Parent?.FindChild("Background");
    }
}
