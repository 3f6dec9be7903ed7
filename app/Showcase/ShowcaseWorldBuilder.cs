/*
 * Creates the scene behind the UI from code: camera, grid, logo, five tiles and a moving ball with
 * three particle systems. Build runs one method per part, and only BuildBall's objects are handed
 * back, in a ShowcaseWorld, because those are the ones changed later; the rest animate through
 * their own components or stand still. Depth is set by the Z constants, where a smaller z is
 * nearer to the camera at z -10. The tile row's position and spacing from ShowcaseLayout also
 * place the ball's orbit, the sparks and the motes.
 */
using DQ.MZ.Scenes.Ui;
using Nexo;
using Nexo.Curves;
using Nexo.Rendering;

namespace DQ.MZ.App.Showcase;

/// <summary>
/// Builds the showcase's world: the camera, the faint grid, the game's name in light, a row of
/// plate tiles carrying one unit of each kind, and a ball of light with its particle trail.
/// </summary>
internal sealed class ShowcaseWorldBuilder
{
    /// <summary>
    /// Back to front: grid 20, plates 6, units and logo 5, ball 2. The camera is orthographic, so
    /// these values decide what covers what and not how large it looks.
    /// </summary>
    private const float GridZ = 20f;
    private const float TileZ = 6f;
    private const float UnitZ = 5f;
    private const float BallZ = 2f;

    public ShowcaseWorld Build()
    {
        BuildCamera();
        BuildGrid();
        BuildLogo();
        BuildTiles();
        return BuildBall();
    }

    private static void BuildCamera()
    {
        var node = new Node("Main Camera") { Tag = Camera.MainTag };
        node.Transform.LocalPosition = new Vec3(0f, 0f, -10f);
        var camera = node.Add<Camera>();
        camera.OrthographicSize = ShowcaseLayout.CameraSize;
        camera.BackgroundColor = ShowcasePalette.Background;
    }

    private static void BuildGrid()
    {
        var root = new Node("Grid");
        var minor = new Material("Grid", ShowcasePalette.Grid);
        var major = new Material("Grid Major", ShowcasePalette.GridMajor);
        const float step = 0.6f;
        // Half the visible width in world units plus one extra step, so that the lines run past
        // the screen's edge instead of stopping short of it.
        float halfW = ShowcaseLayout.ReferenceWidth / ShowcaseLayout.UnitsPerWorld * 0.5f + step;
        float halfH = ShowcaseLayout.CameraSize + step;
        int i = 0;
        // Works outwards from the centre, drawing a mirrored pair for each x. The integer i picks
        // the major lines, since x gathers rounding error: i = 0, 5, 10 gives x of about 0, 3 and
        // 6.
        for (float x = 0f; x <= halfW; x += step, i++)
        {
            // At zero the pair would be the same line drawn twice, so it is drawn once. The exact
            // comparison holds because x starts at 0 and only grows.
            foreach (float sx in x == 0f ? new[] { 0f } : new[] { -x, x }) GridLine(root, new Vec3(sx, -halfH, GridZ), new Vec3(sx, halfH, GridZ), i % 5 == 0 ? major : minor);
        }
        i = 0;
        for (float y = 0f; y <= halfH; y += step, i++)
        {
            foreach (float sy in y == 0f ? new[] { 0f } : new[] { -y, y }) GridLine(root, new Vec3(-halfW, sy, GridZ), new Vec3(halfW, sy, GridZ), i % 5 == 0 ? major : minor);
        }
    }

    private static void GridLine(Node parent, Vec3 a, Vec3 b, Material material)
    {
        var node = new Node("Line", parent);
        var line = node.Add<LineRenderer>();
        // The points are world positions, so the parent only groups the lines and does not move
        // them.
        line.UseWorldSpace = true;
        line.SetPoints([a, b]);
        line.Width = 0.025f;
        line.Material = material;
    }

    /// <summary>The game's name in neon tubes, one sprite per letter, glowing under the bloom.</summary>
    private static void BuildLogo()
    {
        const string name = "LUMAZE";
        var node = new Node("Logo");
        node.Transform.LocalPosition = new Vec3(ShowcaseLayout.LogoCenter.X, ShowcaseLayout.LogoCenter.Y, UnitZ);
        // One material for all the letters, so the single GlowPulse added at the end changes the
        // whole name together.
        var material = new Material("Logo", new Rgba(0.8f, 0.97f, 1f, 1f))
        {
            EmissionColor = ShowcasePalette.Cyan,
            EmissionStrength = 0.9f,
        };
        float side = ShowcaseLayout.LogoHeight, step = side * 0.72f;
        for (int i = 0; i < name.Length; i++)
        {
            var letter = new Node(name[i].ToString(), node);
            // Centres the row on the logo node: with six letters the factors run from -2.5 to 2.5,
            // so a side of 1 puts the outer letters at -1.8 and 1.8.
            letter.Transform.LocalPosition = new Vec3((i - (name.Length - 1) * 0.5f) * step, 0f, 0f);
            var sprite = letter.Add<SpriteRenderer>();
            sprite.Sprite = NeonLetters.Get(name[i]);
            sprite.Size = new Vec2(side, side);
            sprite.Material = material;
        }
        node.Add<GlowPulse>().Material = material;
    }

    private static void BuildTiles()
    {
        // One colour per tile, indexed by the loop below, so the list must keep at least five
        // entries.
        Rgba[] colours = [ShowcasePalette.Blue, ShowcasePalette.Yellow, ShowcasePalette.Green, ShowcasePalette.Purple, ShowcasePalette.Red];
        for (int i = 0; i < 5; i++)
        {
            // Tile 2 sits at x = 0, and tiles 0 and 4 lie two spacings to the left and right.
            float x = (i - 2) * ShowcaseLayout.ShapeSpacing;
            var tile = new Node("Tile " + i);
            tile.Transform.LocalPosition = new Vec3(x, ShowcaseLayout.ShapeRowY, TileZ);
            var plate = tile.Add<ShapeRenderer>();
            plate.Kind = ShapeKind.RoundedRect;
            plate.Size = new Vec2(ShowcaseLayout.TileSize, ShowcaseLayout.TileSize);
            plate.CornerRadius = 0.22f;
            plate.Material = new Material("Plate", new Rgba(0.12f, 0.2f, 0.42f, 0.55f));
            plate.OutlineWidth = 0.045f;
            plate.OutlineColor = new Rgba(colours[i].r, colours[i].g, colours[i].b, 0.55f);

            Node unit = new("Unit", tile);
            // Local to the tile, so 5 - 6 = -1 brings the unit to world z 5, in front of its
            // plate.
            unit.Transform.LocalPosition = new Vec3(0f, 0f, UnitZ - TileZ);
            // Each unit has a material of its own, so that its pulse can run separately from the
            // others.
            Material glow = Glowing(colours[i], 1.1f);
            var pulse = unit.Add<GlowPulse>();
            pulse.Material = glow;
            // Offsets of 0, 0.17, 0.34, 0.51 and 0.68 keep the five units from pulsing in step.
            pulse.Offset = i * 0.17f;
            pulse.Low = 0.8f;
            pulse.High = 1.4f;
            // The index fixes which unit stands on which tile. The sparks in BuildBall are placed
            // over tile 1, so moving the launcher means moving them as well.
            switch (i)
            {
                case 0: Goal(unit, glow); break;
                case 1: Launcher(unit, glow); break;
                case 2: Mirror(unit, glow); break;
                case 3: Changer(unit, glow); break;
                default: Obstacle(unit, glow); break;
            }
        }
    }

    private static Material Glowing(Rgba colour, float strength) => new("Glow", colour)
    {
        EmissionColor = colour,
        EmissionStrength = strength,
    };

    /// <summary>
    /// Adds a renderer with the settings common to all kinds and returns it, so the caller can set
    /// what only one kind needs, such as Thickness or ArrowHeadLength.
    /// </summary>
    private static ShapeRenderer Shape(Node node, ShapeKind kind, Vec2 size, Material material)
    {
        var s = node.Add<ShapeRenderer>();
        s.Kind = kind;
        s.Size = size;
        s.Material = material;
        return s;
    }

    private static void Goal(Node unit, Material glow)
    {
        float d = ShowcaseLayout.RingRadius * 2f;
        ShapeRenderer ring = Shape(unit, ShapeKind.Ring, new Vec2(d, d), glow);
        ring.Thickness = 0.13f;
        var core = new Node("Core", unit);
        // The small negative z puts the core in front of the ring; the other units' inner parts
        // use the same -0.1.
        core.Transform.LocalPosition = new Vec3(0f, 0f, -0.1f);
        Shape(core, ShapeKind.Circle, new Vec2(0.34f, 0.34f), new Material("Core", ShowcasePalette.White) { EmissionColor = ShowcasePalette.Blue, EmissionStrength = 1.2f });
    }

    private static void Launcher(Node unit, Material glow)
    {
        // A quarter turn about z makes local +x point up. The children turn with it, so the
        // resting ball at local x -0.36 appears 0.36 below the centre.
        unit.Transform.LocalEuler = new Vec3(0f, 0f, 90f);
        ShapeRenderer arrow = Shape(unit, ShapeKind.Arrow, new Vec2(1.1f, 0.7f), glow);
        arrow.ArrowHeadLength = 0.42f;
        arrow.ArrowShaftWidth = 0.34f;
        var ball = new Node("Rest", unit);
        ball.Transform.LocalPosition = new Vec3(-0.36f, 0f, -0.1f);
        Shape(ball, ShapeKind.Circle, new Vec2(0.26f, 0.26f), new Material("Rest", ShowcasePalette.White) { EmissionColor = ShowcasePalette.White, EmissionStrength = 1.4f });
    }

    private static void Mirror(Node unit, Material glow)
    {
        Shape(unit, ShapeKind.Bar, new Vec2(1.25f, 0.16f), glow);
        // Replaces the Spinner's default of 30; at 40 degrees a second a full turn takes 9
        // seconds.
        unit.Add<Spinner>().DegreesPerSecond = 40f;
    }

    private static void Changer(Node unit, Material glow)
    {
        ShapeRenderer diamond = Shape(unit, ShapeKind.Polygon, Vec2.One, glow);
        // The corners give the diamond its real extent, 0.84 wide and 1.04 high.
        diamond.SetPoints([new Vec2(0f, 0.52f), new Vec2(0.42f, 0f), new Vec2(0f, -0.52f), new Vec2(-0.42f, 0f)]);
        var inner = new Node("Inner", unit);
        inner.Transform.LocalPosition = new Vec3(0f, 0f, -0.1f);
        // A dark diamond with no emission, laid over the glowing one so that only a bright rim
        // remains.
        ShapeRenderer hole = Shape(inner, ShapeKind.Polygon, Vec2.One, new Material("Inner", new Rgba(0.06f, 0.05f, 0.16f, 1f)));
        hole.SetPoints([new Vec2(0f, 0.28f), new Vec2(0.22f, 0f), new Vec2(0f, -0.28f), new Vec2(-0.22f, 0f)]);
    }

    private static void Obstacle(Node unit, Material glow)
    {
        ShapeRenderer block = Shape(unit, ShapeKind.RoundedRect, new Vec2(0.95f, 0.95f), glow);
        block.CornerRadius = 0.12f;
        // Two dark bars at opposite angles form an X over the block.
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = new Node("Cross", unit);
            bar.Transform.LocalPosition = new Vec3(0f, 0f, -0.1f);
            bar.Transform.LocalEuler = new Vec3(0f, 0f, angle);
            Shape(bar, ShapeKind.Bar, new Vec2(0.8f, 0.1f), new Material("Cross", new Rgba(0.25f, 0.02f, 0.08f, 1f)));
        }
    }

    private static ShowcaseWorld BuildBall()
    {
        var node = new Node("Ball");
        var orbiter = node.Add<Orbiter>();
        // The orbit is centred on the tile row and reaches 4.4 to each side and 1.25 up and down,
        // at a depth in front of the tiles.
        orbiter.Center = new Vec2(0f, ShowcaseLayout.ShapeRowY);
        orbiter.Radius = new Vec2(4.4f, 1.25f);
        orbiter.Depth = BallZ;
        var ballMaterial = new Material("Ball", ShowcasePalette.White) { EmissionColor = ShowcasePalette.Cyan, EmissionStrength = 2.4f };
        Shape(node, ShapeKind.Circle, new Vec2(0.3f, 0.3f), ballMaterial);

        var trailNode = new Node("Trail", node);
        trailNode.Transform.LocalPosition = new Vec3(0f, 0f, 0.5f);
        var trail = trailNode.Add<ParticleSystem>();
        // Particles stay where they were emitted while the ball moves on, and that is what draws
        // the trail; in local space they would travel along with it.
        trail.SimulationSpace = SimulationSpace.World;
        trail.Shape = EmissionShape.Circle;
        trail.ShapeRadius = 0.06f;
        trail.EmissionRate = 70f;
        trail.StartLifetime = new ValueRange(0.6f, 1.0f);
        trail.StartSpeed = new ValueRange(0.05f, 0.3f);
        trail.StartSize = new ValueRange(0.22f, 0.34f);
        trail.StartColor = ShowcasePalette.Cyan;
        trail.ColorOverLifetime = new ColorGradient(new ColorKey(0f, Rgba.White), new ColorKey(0.5f, new Rgba(0.7f, 0.6f, 1f, 0.6f)), new ColorKey(1f, new Rgba(0.5f, 0.3f, 1f, 0f)));
        trail.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.1f);
        // Well above the steady need: 70 a second living at most 1 second is about 70 alive at
        // once.
        trail.MaxParticles = 400;
        trail.PlayOnBegin = true;
        trail.Material = new Material("Trail", Rgba.White, BlendMode.Additive);

        var sparksNode = new Node("Sparks");
        // One spacing to the left is tile 1, the launcher, and 0.3 above its centre is near the
        // arrow's tip. At z 1.5 the sparks lie in front of the ball.
        sparksNode.Transform.LocalPosition = new Vec3(-ShowcaseLayout.ShapeSpacing, ShowcaseLayout.ShapeRowY + 0.3f, BallZ - 0.5f);
        var sparks = sparksNode.Add<ParticleSystem>();
        sparks.SimulationSpace = SimulationSpace.World;
        sparks.Shape = EmissionShape.Circle;
        sparks.ShapeRadius = 0.2f;
        // With a rate of zero and no looping the system gives off nothing steadily; sparks have to
        // be emitted on demand through the returned ShowcaseWorld.
        sparks.EmissionRate = 0f;
        sparks.Looping = false;
        sparks.StartLifetime = new ValueRange(0.5f, 1.3f);
        sparks.StartSpeed = new ValueRange(1.5f, 5f);
        sparks.StartSize = new ValueRange(0.08f, 0.2f);
        sparks.StartColor = ShowcasePalette.Yellow;
        sparks.ColorOverLifetime = ColorGradient.FromTo(Rgba.White, new Rgba(1f, 0.5f, 0.2f, 0f));
        sparks.GravityModifier = 0.35f;
        sparks.MaxParticles = 600;
        sparks.Material = new Material("Sparks", Rgba.White, BlendMode.Additive) { EmissionColor = ShowcasePalette.Yellow, EmissionStrength = 0.8f };

        var motesNode = new Node("Motes");
        // One unit in front of the grid and behind everything else, so the motes drift in the
        // background.
        motesNode.Transform.LocalPosition = new Vec3(0f, ShowcaseLayout.ShapeRowY - 0.5f, GridZ - 1f);
        var motes = motesNode.Add<ParticleSystem>();
        motes.SimulationSpace = SimulationSpace.World;
        motes.Shape = EmissionShape.Circle;
        motes.ShapeRadius = 5.5f;
        motes.EmissionRate = 14f;
        motes.StartLifetime = new ValueRange(4f, 7f);
        motes.StartSpeed = new ValueRange(0.05f, 0.3f);
        motes.StartSize = new ValueRange(0.05f, 0.16f);
        motes.StartColor = new Rgba(0.45f, 0.7f, 1f, 0.7f);
        // Fades in over the first quarter of a mote's life and out over the rest, so none pops
        // into view or vanishes abruptly.
        motes.ColorOverLifetime = new ColorGradient(new ColorKey(0f, Rgba.Clear), new ColorKey(0.25f, Rgba.White), new ColorKey(1f, Rgba.Clear));
        motes.MaxParticles = 1500;
        motes.PlayOnBegin = true;
        motes.Material = new Material("Motes", Rgba.White, BlendMode.Additive);

        // The last three arguments share one type, so swapping them would still compile; keep the
        // order trail, sparks, motes.
        return new ShowcaseWorld(orbiter, ballMaterial, trail, sparks, motes);
    }
}
