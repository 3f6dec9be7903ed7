using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ.MZ.Scenes.Root;
using DQ.MZ.Scenes.Tuning;
using DQ_Tool.Event;
using Nexo;
using Nexo.Curves;
using Nexo.Physics;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Board;

/// <summary>
/// Builds the board's part of the play scene as an editor would hold it: the scene-bound managers
/// it needs (parameters, templates, materials, the shared phase), the camera, and under the play
/// scene the board with its back panel and walls, the pallet with its swipe gesture and the plate
/// holder. Everything is wired before any creation hook runs.
/// </summary>
public static class BoardSceneBuilder
{
    public const float BackDepth = 0.6f;

    /// <summary>Builds the shared services and then the board: for tools and tests that show a board on its own.</summary>
    public static BoardScene Build(GameTuning tuning, BoardLayout? layout = null)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        World world = World.Current ?? throw new InvalidOperationException("Start a host before building the board.");
        using (world.BuildBatch())
        {
            GameServices services = GameServicesBuilder.Build(tuning, layout);
            // Shown on its own, the board is always in play: the play camera from the start.
            services.Camera.OrthographicSize = services.Parameters.GameCameraSize;
            return Build(services);
        }
    }

    /// <summary>Builds the play scene's board part on the shared services; <paramref name="sceneNode"/> is the screen's node, a new one when none.</summary>
    public static BoardScene Build(GameServices services, Node? sceneNode = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        World world = World.Current ?? throw new InvalidOperationException("Start a host before building the board.");
        BoardLayout layout = services.Layout;
        GameTuning safe = services.Tuning;
        float size = safe.BoardWorldSize;
        var centre = new Vec3(layout.BoardCentre.X, layout.BoardCentre.Y, 0f);
        GameParameterManager gm = services.Parameters;
        Camera camera = services.Camera;

        using (world.BuildBatch())
        {
            sceneNode ??= new Node("GameScene");
            GameScene scene = sceneNode.Add<GameScene>();
            // A screen's node is a UI node; its world objects live apart and are shown with the screen.
            var objects = sceneNode.Rect == null ? new Node("3D Objects", sceneNode) : new Node(sceneNode.Name + " 3D Objects");

            // Board: the back panel's collider is centred on its node and spans the board exactly.
            var boardNode = new Node("Board", objects);
            var back = new Node("MainBack", boardNode);
            back.Transform.Position = new Vec3(centre.X, centre.Y, BackDepth);
            ShapeRenderer backShape = back.Add<ShapeRenderer>();
            backShape.Kind = ShapeKind.RoundedRect;
            float frame = size + 2f * (layout.WallGap + layout.WallThickness) + 0.6f;
            backShape.Size = new Vec2(frame, frame);
            backShape.CornerRadius = 1.2f;
            backShape.Material = new Material("Board Back", BoardPalette.BoardBack);
            backShape.OutlineWidth = 0.25f;
            backShape.OutlineColor = BoardPalette.BoardEdge;
            BoxCollider backCollider = back.Add<BoxCollider>();
            backCollider.Size = new Vec3(size, size, 0.2f);
            var mainHolder = new Node("MainHolder", boardNode);
            MainViewBaseManager board = boardNode.Add<MainViewBaseManager>();
            board._mainBackCollider = backCollider;
            board._mainHolderT = mainHolder;

            var wallNode = new Node("Walls", boardNode);
            wallNode.Transform.Position = centre;
            WallHolder walls = wallNode.Add<WallHolder>();
            var wallMaterial = new Material("Wall", BoardPalette.Wall) { EmissionColor = BoardPalette.Wall, EmissionStrength = 0.3f };
            // The walls stand a gap outside the outer cells, so a unit on the edge stays clear of their glow.
            float half = size * 0.5f + layout.WallGap + layout.WallThickness * 0.5f;
            float span = size + 2f * (layout.WallGap + layout.WallThickness);
            Wall(wallNode, "Top", new Vec3(0f, half, 0f), new Vec2(span, layout.WallThickness), wallMaterial);
            Wall(wallNode, "Bottom", new Vec3(0f, -half, 0f), new Vec2(span, layout.WallThickness), wallMaterial);
            Wall(wallNode, "Left", new Vec3(-half, 0f, 0f), new Vec2(layout.WallThickness, span), wallMaterial);
            Wall(wallNode, "Right", new Vec3(half, 0f, 0f), new Vec2(layout.WallThickness, span), wallMaterial);

            // Pallet: the swipe sits above both the back panel and the slots, so a drag on either scrolls.
            var palletNode = new Node("Pallet", objects);
            var palletBack = new Node("PalletBack", palletNode);
            palletBack.Transform.Position = new Vec3(0f, layout.PalletY, BackDepth);
            ShapeRenderer palletShape = palletBack.Add<ShapeRenderer>();
            palletShape.Kind = ShapeKind.RoundedRect;
            float palletWidth = layout.PalletFrameWidth;
            palletShape.Size = new Vec2(palletWidth, layout.PalletSlotSize + 3f);
            palletShape.CornerRadius = 1.5f;
            palletShape.Material = new Material("Pallet Back", BoardPalette.PalletBack);
            palletShape.OutlineWidth = 0.2f;
            palletShape.OutlineColor = BoardPalette.BoardEdge;
            BoxCollider palletCollider = palletBack.Add<BoxCollider>();
            palletCollider.Size = new Vec3(palletWidth, layout.PalletSlotSize + 3f, 0.2f);
            var palletHolder = new Node("PalletHolder", palletNode);
            PalletViewBaseManager pallet = palletNode.Add<PalletViewBaseManager>();
            pallet._palletBackT = palletBack;
            pallet._palletHolderT = palletHolder;
            pallet._palletScale = layout.PalletSlotSize;
            pallet._palletDistance = layout.PalletDistance;
            pallet._outRangeOffset = layout.PalletOutRangeOffset;
            pallet._moveDuration = layout.PalletMoveDuration;
            Swipe swipe = palletNode.Add<Swipe>();
            swipe.m_SwipeTransform = palletHolder.Transform;
            swipe.m_ConstrainY = true;
            swipe.m_SwipeMoveLimitDistance = layout.PalletDistance * 0.45f;
            swipe.m_SwipeMoveReductionRate = 0.12f;
            swipe.m_SwipeBackDuration = 0.12f;
            swipe.m_ValidWidth = 0.12f;
            swipe.m_Timeout = 0.6f;
            swipe.OnSwipe.AddListener(scene.OnSwipe);

            var platesNode = new Node("Plates", objects);
            PlateHolder plates = platesNode.Add<PlateHolder>();
            plates._mainViewBaseManager = board;
            plates._palletViewBaseManager = pallet;
            plates._offsetZPos = layout.PerformanceDepth;
            plates._traceCircleDuration = layout.GatherDuration;
            plates._traceCircleRate = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
            plates._rotateCircleDuration = layout.CircleDuration;
            plates._rotateCircleRadiusCurve = new AnimationCurve(new CurveKey(0f, size * 0.3f), new CurveKey(1f, size * 0.38f), new CurveKey(2f, size * 0.06f));
            plates._rotateCircleSpeedCurve = new AnimationCurve(new CurveKey(0f, 2f), new CurveKey(2f, 9f));

            scene._mainCamera = camera;
            scene._mainViewBaseManager = board;
            scene._palletViewBaseManager = pallet;
            scene._palletSwipe = swipe;
            scene._wallHolder = walls;
            scene._plateHolder = plates;
            scene._3dObjHolder = objects;

            return new BoardScene(scene, camera, gm, services.Templates, services.Materials, services.RadianSync, board, pallet, plates, walls, swipe, layout);
        }
    }

    private static void Wall(Node parent, string name, Vec3 localPosition, Vec2 size, Material material)
    {
        var node = new Node(name, parent);
        node.Transform.LocalPosition = localPosition;
        ShapeRenderer bar = node.Add<ShapeRenderer>();
        bar.Kind = ShapeKind.Bar;
        bar.Size = size;
        bar.Material = material;
    }
}
