using System.Runtime.CompilerServices;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using Nexo;

namespace DQ.MZ.Bench;

/// <summary>The boards the benchmarks evaluate, built once.</summary>
internal static class BenchStages
{
    /// <summary>A board of <see cref="EvaluatePlatesBenchmarks"/> by its name, with its sizes, checked to play as built.</summary>
    public static (List<IEvaluatedPlate> Plates, int View, int Plate) Board(string name)
    {
        switch (name)
        {
            case EvaluatePlatesBenchmarks.Rings:
                var rings = Rings25(out int expectedSteps);
                var r = StageEvaluator.EvaluatePlates(rings, 5, 5)!;
                bool asBuilt = r.LightBallResults.Count == 8 && r.LightBallResults.Sum(b => b.TotalMoveDistance) == expectedSteps &&
                               r.LightBallResults.Select((b, k) => b.ResultState == (k % 2 == 0 ? LightBallResultState.Roop : LightBallResultState.ReachGoal)).All(ok => ok);
                if (!asBuilt) throw new InvalidOperationException("the ring board does not play as built:\n" + r);
                return (rings, 5, 5);
            case EvaluatePlatesBenchmarks.Master:
                var stage = MasterStage(71);
                return (StageBoard.GetPlates(stage, withAnswer: true), stage.SeparateNum, stage.PlateSeparateNum);
            case EvaluatePlatesBenchmarks.Tutorial:
                var tutorial = Tutorial3x3();
                var t = StageEvaluator.EvaluatePlates(tutorial, 3, 3)!;
                if (!t.CanClear || t.LightBallResults.Count != 1) throw new InvalidOperationException("the tutorial board does not clear:\n" + t);
                return (tutorial, 3, 3);
            default:
                throw new ArgumentException("no bench board called " + name, nameof(name));
        }
    }

    /// <summary>A packaged stage of the Master level.</summary>
    public static StageInfo MasterStage(int index)
    {
        string file = MasterStageFile(index);
        if (!StageFile.TryParseStage(File.ReadAllText(file), out var stage, out string error)) throw new InvalidOperationException(file + ": " + error);
        return stage;
    }

    public static string MasterStageFile(int index) => Path.Combine(RepositoryRoot(), "content", "StageAssets", "Level5", "Stage" + index + ".json");

    public static string RepositoryRoot([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    /// <summary>
    /// 25 × 25 unit cells (5 × 5 plates of 5): eight nested rings of mirrors, one launcher on each. The
    /// balls of the even rings run the whole ring back onto their launchers (Roop), those of the odd rings
    /// stop in a goal just before theirs: 536 steps, 96 passes. Mirrors alternate between the two mirror
    /// kinds, colour changers and matching obstacles lie on the way, and every other plate is turned
    /// by 90° (its units stored unturned), so every branch of the stepping is taken.
    /// </summary>
    public static List<IEvaluatedPlate> Rings25(out int expectedSteps)
    {
        const int side = 25;
        const int plateSide = 5;
        var units = new List<(int x, int y, UnitInfo unit)>();
        void Put(int x, int y, float heading, PlateUnitType type, LightAttribute attr, BoardType kind = BoardType.Reflection) =>
            units.Add((x, y, new UnitInfo(default, heading, type, attr, kind)));

        expectedSteps = 0;
        for (int k = 0; k < 8; k++)
        {
            int lo = k;
            int hi = side - 1 - k;
            var colour = (LightAttribute)(1 + k % 5);
            bool fond = k % 2 == 1;
            // A Fond board turns like a Reflection board a quarter turn further.
            void Mirror(int x, int y, float heading) =>
                Put(x, y, fond ? heading - 90f : heading, PlateUnitType.Board, colour, fond ? BoardType.Fond : BoardType.Reflection);
            Mirror(hi, lo, 45f);
            Mirror(hi, hi, 135f);
            Mirror(lo, hi, 225f);
            Mirror(lo, lo, 315f);
            Put(lo + 1, lo, 0f, PlateUnitType.Launcher, colour);
            Put(lo + 3, lo, 0f, PlateUnitType.ColorChanger, colour);
            Put(hi, lo + 4, 0f, PlateUnitType.Obstacle, colour);
            Put(hi - 2, hi, 0f, PlateUnitType.Board, (LightAttribute)(1 + (k + 1) % 5)); // another colour: passed over
            int perimeter = 4 * (hi - lo);
            if (k % 2 == 1)
            {
                Put(lo, lo + 1, 0f, PlateUnitType.Goal, colour);
                expectedSteps += perimeter - 2;
            }
            else
            {
                expectedSteps += perimeter;
            }
        }

        var plates = new List<IEvaluatedPlate>();
        for (int py = 0; py < side / plateSide; py++)
        {
            for (int px = 0; px < side / plateSide; px++)
            {
                float turn = (px + py) % 2 == 1 ? 90f : 0f;
                var infos = new List<UnitInfo>();
                foreach (var (x, y, unit) in units)
                {
                    if (x / plateSide != px || y / plateSide != py) continue;
                    int a = x % plateSide;
                    int b = y % plateSide;
                    var u = unit.Clone();
                    // Store the cell and heading so that the plate's turn brings them where they belong.
                    u.Position = turn == 90f ? new Vec2i(b, plateSide - 1 - a) : new Vec2i(a, b);
                    u.Rotation -= turn;
                    infos.Add(u);
                }
                plates.Add(EvaluatedPlate.Fixed(new FixedPlateInfo(new PlateTransform(new Vec2i(px, py), turn), new PlateInfo([.. infos]))));
            }
        }
        return plates;
    }

    /// <summary>
    /// The tutorial's 3 × 3 board of 3-unit plates: a launcher, the placed answer plate's mirror and a
    /// goal, the other plates empty.
    /// </summary>
    public static List<IEvaluatedPlate> Tutorial3x3()
    {
        var plates = new List<IEvaluatedPlate>();
        for (int py = 0; py < 3; py++)
        {
            for (int px = 0; px < 3; px++)
            {
                UnitInfo[] infos = (px, py) switch
                {
                    (0, 1) => [new UnitInfo(new Vec2i(0, 1), 0f, PlateUnitType.Launcher, LightAttribute.Red)],
                    (2, 2) => [new UnitInfo(new Vec2i(1, 1), 0f, PlateUnitType.Goal, LightAttribute.Red)],
                    _ => [],
                };
                if (px == 2 && py == 1) continue; // the player's plate, below
                plates.Add(EvaluatedPlate.Fixed(new FixedPlateInfo(new PlateTransform(new Vec2i(px, py), 0f), new PlateInfo(infos))));
            }
        }
        plates.Add(EvaluatedPlate.Placed(new PlateInfo([new UnitInfo(new Vec2i(1, 1), 45f, PlateUnitType.Board, LightAttribute.Red)]), new PlateTransform(new Vec2i(2, 1), 0f)));
        plates.Add(EvaluatedPlate.OnPallet(new PlateInfo([new UnitInfo(new Vec2i(0, 0), 0f, PlateUnitType.Launcher, LightAttribute.Blue)])));
        return plates;
    }
}
