/*
 * Builds the result screen from top to bottom: veil, headings, award stars, condition rows, hint
 * balance, figures and buttons. Build stores these in the fields of one ResultScene, so the scene
 * needs no search by name. BuildStats makes the block of figures, and Burst makes the particle
 * systems, which hang under a separate world node instead of the canvas. The stats block and that
 * world node are handed over inactive, and the award stars are transparent, so they appear only
 * once something turns them on.
 */
using DQ.MZ.Result;
using DQ.MZ.Scenes.Root;
using DQ.MZ.Scenes.Ui;
using Nexo;
using Nexo.Curves;
using Nexo.Rendering;
using Nexo.UI;

namespace DQ.MZ.Scenes.Result;

/// <summary>
/// The result screen: the banner, the stage, three award stars, the three condition rows, the hint
/// balance and the ways on (next, retry, stages, title), with bursts of light over the board.
/// </summary>
public static class ResultSceneBuilder
{
    /// <summary>
    /// Retry and Stages together span the same width as Next: 190 + 335 = 525, a gap of 30, then
    /// 555 + 335 = 890, which is also 190 + 700. Change these three together to keep the edges in
    /// line.
    /// </summary>
    public static readonly RefRect NextRect = new(190f, 1330f, 700f, 150f);
    public static readonly RefRect RetryRect = new(190f, 1510f, 335f, 130f);
    public static readonly RefRect StagesRect = new(555f, 1510f, 335f, 130f);
    public static readonly RefRect TitleRect = new(190f, 1670f, 700f, 120f);
    public static readonly RefRect ShareRect = new(910f, 60f, 120f, 120f);
    public static readonly RefRect ReviewRect = new(50f, 60f, 120f, 120f);
    // A code or endless stage shows no figures, so its copy button takes their place.
    public static readonly RefRect CopyCodeRect = new(290f, 1150f, 500f, 120f);
    /// <summary>
    /// The resting side of an award star. Slot outline, holder and final star size share it, so a
    /// landed star covers its outline exactly.
    /// </summary>
    private const float StarEnd = 230f;

    public static ResultScene Build(ScreenContext context)
    {
        Node node = NeonKit.Fill(context.ScreenLayer, "ResultScene");
        var scene = node.Add<ResultScene>();
        scene._mainCamera = context.Services.Camera;
        scene._starAttachWaitTime = 0.8f;

        // A dark veil keeps the texts readable over the board left behind by the play.
        var veil = NeonKit.Fill(node, "Veil").Add<Image>();
        veil.Color = new Rgba(0.01f, 0.02f, 0.07f, 0.72f);
        veil.HitTarget = false;
        scene._stageClearLabel = NeonKit.Text(node, "Stage Clear", new RefRect(40f, 110f, 1000f, 170f), "", 110, NeonPalette.Yellow, TextAlign.Center, FontStyle.Bold);
        scene._stageLabel = NeonKit.Text(node, "Stage", new RefRect(40f, 290f, 1000f, 80f), "", 52, NeonPalette.Accent, TextAlign.Center, FontStyle.Bold);
        scene._endlessLabel = NeonKit.Text(node, "Endless", new RefRect(40f, 372f, 1000f, 56f), "", 30, NeonPalette.Text, TextAlign.Center);

        scene._resultStars = new ResultStar?[3];
        for (int i = 0; i < 3; i++)
        {
            // The centres fall at x 270, 540 and 810, even about the middle of the 1080-wide
            // canvas. At 230 wide, neighbours are 40 apart, and the row ends at y 675, above the
            // conditions at 720.
            float cx = 270f + i * 270f, cy = 560f;
            NeonKit.Icon(node, "Star Slot " + i, new RefRect(cx - StarEnd * 0.5f, cy - StarEnd * 0.5f, StarEnd, StarEnd), NeonIcon.StarOutline, NeonPalette.TextDim.WithAlpha(0.5f));
            // Centred anchor and pivot: the star grows about its middle.
            Node holder = NeonKit.Place(node, "Star " + i, new RefRect(cx - StarEnd * 0.5f, cy - StarEnd * 0.5f, StarEnd, StarEnd));
            Node starNode = Node.CreateUI("Image", holder);
            RectTransform sr = starNode.Rect!;
            sr.SetAnchors(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f));
            sr.Pivot = new Vec2(0.5f, 0.5f);
            // Since both anchors sit on one point, this is the star's full size, and changing it
            // alone resizes the star.
            sr.SizeDelta = new Vec2(StarEnd, StarEnd);
            var img = starNode.Add<Image>();
            img.Sprite = NeonIcons.Get(NeonIcon.Star);
            img.PreserveAspect = true;
            img.HitTarget = false;
            // The star starts invisible over its outline; the colour it should take is handed over
            // separately in _starColor.
            img.Color = Rgba.Clear;
            var star = holder.Add<ResultStar>();
            star._starImg = img;
            star._starRectT = sr;
            // The star begins at 230 × 2.2 = 506 units and shrinks to 230 as it lands.
            star._beginSize = StarEnd * 2.2f;
            star._endSize = StarEnd;
            star._starColor = NeonPalette.Yellow;
            star._duration = 0.35f;
            scene._resultStars[i] = star;
        }

        scene._resultConditions = new ResultCondition?[3];
        // Keeps the row texts so that the scene can also hold them under their own names. Row 0 is
        // the clear condition, row 1 the less-than condition and row 2 the all-goal condition.
        // Both fields point to the same label, so a text set through one shows in the other.
        Label?[] captions = new Label?[3];
        for (int i = 0; i < 3; i++)
        {
            // Rows start at y 720, 820 and 920 with a gap of 10. The last ends at 1010, just above
            // the hint balance at 1020, so there is no room for a fourth.
            var r = new RefRect(140f, 720f + i * 100f, 800f, 90f);
            Node row = NeonKit.Place(node, "Condition " + i, r);
            var condition = row.Add<ResultCondition>();
            condition._starImg = NeonKit.Icon(row, "Star", new RefRect(0f, 10f, 70f, 70f), NeonIcon.Star, NeonPalette.Yellow);
            // Both sprites are supplied so that a row can switch between a met and an unmet
            // condition without looking up icons.
            condition._starFull = NeonIcons.Get(NeonIcon.Star);
            condition._starEmpty = NeonIcons.Get(NeonIcon.StarOutline);
            condition._starColor = NeonPalette.Yellow;
            condition._emptyColor = NeonPalette.TextDim;
            condition._conditionText = NeonKit.Text(row, "Text", new RefRect(100f, 0f, 700f, 90f), "", 42, NeonPalette.Text, TextAlign.Left);
            captions[i] = condition._conditionText;
            scene._resultConditions[i] = condition;
        }
        (scene._clearStageConditionLabel, scene._lessThanConditionLabel, scene._allGoalConditionLabel) = (captions[0], captions[1], captions[2]);

        NeonKit.Icon(node, "Hint Icon", new RefRect(420f, 1020f, 90f, 90f), NeonIcon.Hint, NeonPalette.Yellow);
        scene._kirenRemainLabel = NeonKit.Text(node, "Hints", new RefRect(530f, 1020f, 200f, 90f), "0", 60, NeonPalette.Yellow, TextAlign.Left, FontStyle.Bold);
        // The stats block covers y 1130 to 1310 and the copy button 1150 to 1270, so the two must
        // not be shown together.
        scene._stats = BuildStats(node);

        scene._linkButton = NeonKit.IconButton(node, "Share", ShareRect, NeonIcon.Share);
        scene._reviewButton = NeonKit.IconButton(node, "Review", ReviewRect, NeonIcon.Star);
        scene._copyCodeButton = NeonKit.Button<Button>(node, "Copy code", CopyCodeRect, "", NeonIcon.Share);
        // The buttons are made with an empty caption, so the label inside is fetched for the scene
        // to fill. Including inactive children finds it even while it is hidden.
        scene._copyCodeLabel = scene._copyCodeButton.Node.GetInChildren<Label>(includeInactive: true);
        scene._nextButton = NeonKit.Button<Button>(node, "Next", NextRect, "", NeonIcon.Forward, NeonTone.Primary);
        scene._nextLabel = scene._nextButton.Node.GetInChildren<Label>(includeInactive: true);
        scene._retryButton = NeonKit.Button<Button>(node, "Retry", RetryRect, "", NeonIcon.Undo);
        scene._retryLabel = scene._retryButton.Node.GetInChildren<Label>(includeInactive: true);
        scene._stageSelectButton = NeonKit.Button<Button>(node, "Stages", StagesRect, "", NeonIcon.Menu);
        scene._selectLabel = scene._stageSelectButton.Node.GetInChildren<Label>(includeInactive: true);
        scene._titleButton = NeonKit.Button<Button>(node, "Title", TitleRect, "", NeonIcon.Home);
        scene._titleLabel = scene._titleButton.Node.GetInChildren<Label>(includeInactive: true);

        // This node is not a child of the screen node, so switching the screen off does not hide
        // it; the scene has to do that through _3dObjHolder.
        var world = new Node("ResultScene 3D");
        world.Active = false;
        scene._3dObjHolder = world;
        Rgba[] colours = [NeonPalette.Yellow, NeonPalette.Accent, NeonPalette.Purple];
        // The array grows with the colours, but Burst spaces its nodes for three, so a fourth
        // would sit off to the right.
        scene._particles = new ParticleSystem?[colours.Length];
        for (int i = 0; i < colours.Length; i++) scene._particles[i] = Burst(world, i, colours[i]);
        return scene;
    }

    public static readonly RefRect StatsRect = new(40f, 1130f, 1000f, 180f);

    /// <summary>Four figures side by side: caption, value, and the "new best" tag under each.</summary>
    private static ResultStats BuildStats(Node node)
    {
        Node block = NeonKit.Place(node, "Stats", StatsRect);
        var stats = block.Add<ResultStats>();
        stats._captions = new Label?[4];
        stats._values = new Label?[4];
        stats._tags = new Label?[4];
        stats._valueColor = NeonPalette.Text;
        stats._bestColor = NeonPalette.Yellow;
        // Four cells of 250 fill the 1000-wide block, starting at 0, 250, 500 and 750. A margin of
        // 6 on either side leaves 238 for the texts.
        float w = StatsRect.W / 4f;
        for (int i = 0; i < 4; i++)
        {
            Node cell = NeonKit.Place(block, "Figure " + i, new RefRect(i * w, 0f, w, StatsRect.H));
            // Down the cell, the caption takes 0 to 40, the value 42 to 116 and the tag 120 to
            // 164, within the block's height of 180.
            stats._captions[i] = NeonKit.Text(cell, "Caption", new RefRect(6f, 0f, w - 12f, 40f), "", 30, NeonPalette.TextDim, TextAlign.Center);
            stats._values[i] = NeonKit.Text(cell, "Value", new RefRect(6f, 42f, w - 12f, 74f), "", 60, NeonPalette.Text, TextAlign.Center, FontStyle.Bold);
            stats._tags[i] = NeonKit.Text(cell, "Tag", new RefRect(6f, 120f, w - 12f, 44f), "", 30, NeonPalette.Yellow, TextAlign.Center, FontStyle.Bold);
        }
        block.Active = false;
        return stats;
    }

    private static ParticleSystem Burst(Node world, int i, Rgba colour)
    {
        var node = new Node("Burst " + i, world);
        // Bursts 0, 1 and 2 stand at x -3, 0 and 3.
        node.Transform.LocalPosition = new Vec3((i - 1) * 3f, 2f, -2f);
        var p = node.Add<ParticleSystem>();
        p.Looping = false;
        p.Duration = 1.2f;
        // With no steady emission, the particles come from the two bursts alone: 60 at the start
        // and 40 more at 0.35, a total of 100 against the limit of 200.
        p.EmissionRate = 0f;
        p.Bursts = [new ParticleBurst(0f, 60), new ParticleBurst(0.35f, 40)];
        p.Shape = EmissionShape.Circle;
        p.ShapeRadius = 0.3f;
        // A particle from the second burst can last until 0.35 + 1.6 = 1.95, past the duration of
        // 1.2, so hiding the world node at 1.2 would cut the tail short.
        p.StartLifetime = new ValueRange(0.8f, 1.6f);
        p.StartSpeed = new ValueRange(3f, 8f);
        p.StartSize = new ValueRange(0.15f, 0.4f);
        p.StartColor = colour;
        // The colour stays white while its alpha falls to zero, so a particle fades out without
        // changing hue.
        p.ColorOverLifetime = new ColorGradient(new ColorKey(0f, Rgba.White), new ColorKey(1f, new Rgba(1f, 1f, 1f, 0f)));
        p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        p.GravityModifier = 0.4f;
        p.MaxParticles = 200;
        p.Material = new Material("Result Burst", colour, BlendMode.Additive);
        return p;
    }
}
