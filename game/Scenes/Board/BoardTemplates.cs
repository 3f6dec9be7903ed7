using DQ.MZ.Ball;
using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ.MZ.Scenes.Tuning;
using DQ_Tool.Template;
using Nexo;
using Nexo.Curves;
using Nexo.Physics;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Board;

/// <summary>
/// The templates of the board, built in code as an editor would lay them out: board cells and
/// pallet slots, plates and their base tile, one model per unit kind, the light ball with its
/// trail, the bursts, and the placement references the units copy their parts' layout from.
/// </summary>
/// <remarks>
/// Unit models are drawn in a unit cell of size 1 around their origin, heading along +x; the
/// plate scales and turns them. Colours come from the material tables at run time, symbols from
/// the colour of the unit.
/// </remarks>
public static class BoardTemplates
{
    private static readonly Rgba CellTint = BoardPalette.Cell;

    /// <summary>Side of a plate's tile as a share of the plate: a thin seam is left between neighbouring plates.</summary>
    public const float PlateTileShare = 0.98f;

    /// <summary>
    /// The largest share of its unit cell a unit's art may span, so that a unit in the edge cell of a
    /// plate of five units stays on a tile of <see cref="PlateTileShare"/>. A board on a diagonal is
    /// stretched by √2 and adds its thickness: it comes out at about the whole cell.
    /// </summary>
    public const float UnitArtShare = 0.86f;

    // White and without glow: parts that echo a unit's colour as a tint.
    private static readonly Material Unlit = new("Unit Unlit", Rgba.White);

    /// <summary>Builds every template and lists it in the template manager.</summary>
    public static void Register(PXTemplateManager manager, GameTuning tuning, BoardLayout layout)
    {
        ArgumentNullException.ThrowIfNull(manager);
        float r = tuning.Validate(out _).LightBallRelativeScale;
        manager.m_TemplateInfos ??= new List<TemplateInfo>();
        void Add(Node template) => manager.m_TemplateInfos!.Add(new TemplateInfo(template.Name, template));

        Add(ViewBaseTemplate());
        Add(Node.CreateTemplate(PXTemplateManagerKeyWord.Plate));
        Add(PlateBaseTemplate());
        Add(ReflectTemplate(PXTemplateManagerKeyWord.ReflectUnit));
        Add(ReflectTemplate(PXTemplateManagerKeyWord.FoldUnit));
        Add(AllReflectTemplate());
        Add(ObstacleTemplate());
        Add(LauncherTemplate(layout));
        Add(GoalTemplate());
        Add(ColorChangerTemplate());
        Add(Placement(PXTemplateManagerKeyWord.GoalOutUnit, new Vec3(0f, 0f, 0f), Vec3.One));
        Add(Placement(PXTemplateManagerKeyWord.GoalInUnit, new Vec3(0f, 0f, -0.03f), new Vec3(1f, r, 1f)));
        Add(Placement(PXTemplateManagerKeyWord.LauncherMark, new Vec3(0f, 0f, -0.02f), Vec3.One));
        Add(Placement(PXTemplateManagerKeyWord.LightBall, new Vec3(0f, 0f, -0.1f), Vec3.One));
        Add(EffectTemplate(PXTemplateManagerKeyWord.LightBallEffect, 1.5f, 1.1f, 2.6f));
        Add(EffectTemplate(PXTemplateManagerKeyWord.LauncherMarkEffect, 1.3f, 1f, 2.2f));
        Add(EffectTemplate(PXTemplateManagerKeyWord.BoardEffect, 1.2f, 0.9f, 2f));
        Add(EffectTemplate(PXTemplateManagerKeyWord.ObstacleEffect, 1.2f, 0.9f, 2f));
    }

    // ---- places -------------------------------------------------------------------------

    private static Node ViewBaseTemplate()
    {
        Node root = Node.CreateTemplate(PXTemplateManagerKeyWord.ViewBase);
        ShapeRenderer tile = Shape(root, ShapeKind.RoundedRect, new Vec2(0.95f, 0.95f), new Material("Cell", CellTint));
        // No outline: on a software renderer the outlines of a full board cost more than all its units.
        tile.CornerRadius = 0.06f;
        BoxCollider collider = root.Add<BoxCollider>();
        collider.Size = new Vec3(1f, 1f, 1f);
        ViewBase viewBase = root.Add<ViewBase>();
        viewBase._selfRenderer = tile;
        viewBase._selfCollider = collider;
        return root;
    }

    private static Node PlateBaseTemplate()
    {
        Node root = Node.CreateTemplate(PXTemplateManagerKeyWord.PlateBase);
        root.Tag = Plate.PlateTag;
        root.Layer = GameLayers.PlateIndex;
        // Units sit on the whole plate's grid (the balls run straight across plates), so the tile
        // reaches nearly to the plate's edge and keeps its corners tight: a unit in an edge or corner
        // cell stays on its tile rather than hanging over the seam, on the board and in the pallet.
        ShapeRenderer tile = Shape(root, ShapeKind.RoundedRect, new Vec2(PlateTileShare, PlateTileShare), null);
        tile.CornerRadius = 0.045f;
        BoxCollider collider = root.Add<BoxCollider>();
        collider.Size = new Vec3(1f, 1f, 0.1f);
        return root;
    }

    // ---- units --------------------------------------------------------------------------

    private static Node ReflectTemplate(string name)
    {
        Node root = Node.CreateTemplate(name);
        BoardUnit unit = root.Add<BoardUnit>();
        Node bar = new("Bar", root);
        unit._unitAttributeRenderer = Shape(bar, ShapeKind.Bar, new Vec2(UnitArtShare, 0.18f), null);
        Symbol(root, 0.34f);
        return root;
    }

    private static Node AllReflectTemplate()
    {
        Node root = Node.CreateTemplate(PXTemplateManagerKeyWord.AllReflectUnit);
        BoardUnit unit = root.Add<BoardUnit>();
        Node front = new("Bar", root);
        front.Transform.LocalPosition = new Vec3(0f, 0.13f, 0f);
        ShapeRenderer first = Shape(front, ShapeKind.Bar, new Vec2(UnitArtShare, 0.13f), null);
        unit._unitAttributeRenderer = first;
        Node back = new("Bar2", root);
        back.Transform.LocalPosition = new Vec3(0f, -0.13f, 0f);
        Shape(back, ShapeKind.Bar, new Vec2(UnitArtShare, 0.13f), null);
        back.Add<SharedLook>()._source = first;
        Symbol(root, 0.34f);
        return root;
    }

    private static Node ObstacleTemplate()
    {
        Node root = Node.CreateTemplate(PXTemplateManagerKeyWord.ObstacleUnit);
        ObstacleUnit unit = root.Add<ObstacleUnit>();
        Node block = new("Block", root);
        ShapeRenderer shape = Shape(block, ShapeKind.RoundedRect, new Vec2(0.8f, 0.8f), null);
        shape.CornerRadius = 0.1f;
        unit._unitAttributeRenderer = shape;
        Symbol(root, 0.44f);
        return root;
    }

    private static Node ColorChangerTemplate()
    {
        Node root = Node.CreateTemplate(PXTemplateManagerKeyWord.ColorChangerUnit);
        PlateUnit unit = root.Add<PlateUnit>();
        Node diamond = new("Diamond", root);
        ShapeRenderer shape = diamond.Add<ShapeRenderer>();
        float d = UnitArtShare * 0.5f;
        shape.SetPoints([new Vec2(d, 0f), new Vec2(0f, d), new Vec2(-d, 0f), new Vec2(0f, -d)]);
        unit._unitAttributeRenderer = shape;
        Symbol(root, 0.34f);
        return root;
    }

    private static Node GoalTemplate()
    {
        Node root = Node.CreateTemplate(PXTemplateManagerKeyWord.GoalUnit);
        root.Tag = Plate.GoalTag;
        GoalUnit unit = root.Add<GoalUnit>();
        Node ring = new("GoalOut", root);
        ShapeRenderer ringShape = Shape(ring, ShapeKind.Ring, new Vec2(0.84f, 0.84f), null);
        ringShape.Thickness = 0.1f;
        Node core = new("GoalIn", root);
        Shape(core, ShapeKind.Circle, Vec2.One, Unlit);
        SharedLook coreLook = core.Add<SharedLook>();
        coreLook._source = ringShape;
        coreLook._tintAlpha = 0.3f;
        unit._outUnitRenderer = ringShape;
        unit._inUnitTransform = core;
        Symbol(root, 0.3f);
        return root;
    }

    private static Node LauncherTemplate(BoardLayout layout)
    {
        Node root = Node.CreateTemplate(PXTemplateManagerKeyWord.LauncherUnit);
        root.Tag = Plate.LauncherTag;
        LauncherUnit unit = root.Add<LauncherUnit>();

        Node mark = new("LauncherMark", root);
        ShapeRenderer arrow = Shape(mark, ShapeKind.Arrow, new Vec2(0.7f, 0.72f), null);
        arrow.ArrowHeadLength = 0.55f;
        arrow.ArrowShaftWidth = 0.32f;
        LaunchMark launchMark = mark.Add<LaunchMark>();
        launchMark._selfRenderer = arrow;
        launchMark._speed = 1f;
        launchMark._bounceV = new Vec2(layout.MarkBounce, 0f);
        launchMark._offsetZ = -0.02f;

        Node socket = new("Socket", root);
        ShapeRenderer ring = Shape(socket, ShapeKind.Ring, new Vec2(0.74f, 0.74f), Unlit);
        ring.Thickness = 0.05f;
        SharedLook socketLook = socket.Add<SharedLook>();
        socketLook._source = arrow;
        socketLook._tintAlpha = 0.7f;

        Node ballNode = new("LightBall", root);
        ballNode.Transform.LocalPosition = new Vec3(0f, 0f, -0.1f);
        Shape(ballNode, ShapeKind.Circle, Vec2.One, null);
        ParticleSystem trail = ballNode.Add<ParticleSystem>();
        trail.SimulationSpace = SimulationSpace.World;
        trail.Shape = EmissionShape.Circle;
        trail.EmissionRate = 45f;
        trail.MaxParticles = 160;
        trail.StartLifetime = new ValueRange(0.35f, 0.6f);
        trail.StartColor = Rgba.White;
        trail.ColorOverLifetime = new ColorGradient(new ColorKey(0f, Rgba.White), new ColorKey(1f, new Rgba(1f, 1f, 1f, 0f)));
        trail.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.15f);
        trail.ForceInWorldSpace = false;
        ballNode.Add<TrailScaler>();
        LightBall ball = ballNode.Add<LightBall>();
        Node ballSymbol = new("Symbol", ballNode);
        ballSymbol.Transform.LocalPosition = new Vec3(0f, 0f, -0.05f);
        ballSymbol.Add<SpriteRenderer>();
        ballSymbol.Add<UnitSymbol>()._size = 0.62f;

        unit._launchMark = launchMark;
        unit._lightBall = ball;
        return root;
    }

    // ---- effects and placements ---------------------------------------------------------

    private static Node EffectTemplate(string name, float outSize, float inSize, float growTo)
    {
        Node root = Node.CreateTemplate(name);
        GoalEffect effect = root.Add<GoalEffect>();
        var glow = new Material(name + " Glow", Rgba.White, BlendMode.Additive);
        Node outer = new("OutFrame", root);
        SpriteRenderer outRenderer = outer.Add<SpriteRenderer>();
        outRenderer.Sprite = GlowSprites.Ring;
        outRenderer.Size = new Vec2(outSize, outSize);
        outRenderer.Material = glow;
        Node inner = new("InFrame", root);
        SpriteRenderer inRenderer = inner.Add<SpriteRenderer>();
        inRenderer.Sprite = GlowSprites.Disc;
        inRenderer.Size = new Vec2(inSize, inSize);
        inRenderer.Material = glow;
        inRenderer.SortingOrder = 1;
        effect._outFrameRenderer = outRenderer;
        effect._inFrameRenderer = inRenderer;
        effect._effectScaleAnimation = new AnimationCurve(new CurveKey(0f, 0.6f), new CurveKey(0.55f, growTo));
        effect._effectInFrameAlphaAnimation = new AnimationCurve(new CurveKey(0f, 0.95f), new CurveKey(0.35f, 0f));
        effect._effectOutFrameAlphaAnimation = new AnimationCurve(new CurveKey(0f, 1f), new CurveKey(0.2f, 0.85f), new CurveKey(0.55f, 0f));
        return root;
    }

    private static Node Placement(string name, Vec3 localPosition, Vec3 localScale)
    {
        Node root = Node.CreateTemplate(name);
        root.Transform.LocalPosition = localPosition;
        root.Transform.LocalScale = localScale;
        return root;
    }

    private static ShapeRenderer Shape(Node node, ShapeKind kind, Vec2 size, Material? material)
    {
        ShapeRenderer shape = node.Add<ShapeRenderer>();
        shape.Kind = kind;
        shape.Size = size;
        shape.Material = material;
        return shape;
    }

    private static void Symbol(Node unitRoot, float size)
    {
        Node symbol = new("Symbol", unitRoot);
        symbol.Transform.LocalPosition = new Vec3(0f, 0f, -0.06f);
        symbol.Add<SpriteRenderer>().SortingOrder = 2;
        symbol.Add<UnitSymbol>()._size = size;
    }
}
