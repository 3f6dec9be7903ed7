using System.Globalization;
using System.Text;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using DQ.MZ.StageSolve;
using Nexo;

namespace DQ.MZ.StageGenerate;

/// <summary>
/// What a stage looks like as a whole: a key that two stages share exactly when their solved boards are the
/// same up to a turn or a mirror image of the whole board, and the "idea" of a stage (its sizes, balls,
/// kinds of units and the turns its balls take) for telling a new puzzle from a retouched copy.
/// </summary>
public static class StageShape
{
    /// <summary>The solved board (fixed plates and answer plates), the same for all eight symmetric versions.</summary>
    public static string SymmetryKey(in StageInfo stage)
    {
        int side = stage.SeparateNum * stage.PlateSeparateNum;
        var units = SolvedUnits(stage);
        string? best = null;
        for (int g = 0; g < 8; g++)
        {
            var entries = new List<string>(units.Count);
            foreach (var (cell, unit, placed) in units)
            {
                var (p, heading) = Transform(g, side, cell, unit.Rotation);
                entries.Add(p.x.ToString("D2", CultureInfo.InvariantCulture) + p.y.ToString("D2", CultureInfo.InvariantCulture) +
                            (placed ? "a" : "f") + (int)unit.PlateUnitType + (int)unit.Attribute + KindHeading(unit, heading));
            }
            entries.Sort(StringComparer.Ordinal);
            string key = stage.SeparateNum.ToString(CultureInfo.InvariantCulture) + "x" + stage.PlateSeparateNum.ToString(CultureInfo.InvariantCulture) +
                         ":" + string.Join('|', entries);
            if (best == null || string.CompareOrdinal(key, best) < 0) best = key;
        }
        return best!;
    }

    /// <summary>
    /// The idea of a stage: board and plate size, plates to place, pallet size, the colours of the balls, the
    /// kinds of units on the board and the turns each ball takes on its way (L left, R right, B back).
    /// </summary>
    public static string Idea(in StageInfo stage)
    {
        var sb = new StringBuilder();
        sb.Append(stage.SeparateNum).Append('x').Append(stage.PlateSeparateNum)
          .Append(" a").Append(stage.AnserPlateInfos?.Length ?? 0).Append(" p").Append(stage.SourcePlateInfos?.Length ?? 0);
        var kinds = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (_, unit, _) in SolvedUnits(stage))
        {
            kinds.Add(unit.PlateUnitType == PlateUnitType.Board ? "B" + (int)unit.BoardType + (int)unit.Attribute : ((int)unit.PlateUnitType).ToString(CultureInfo.InvariantCulture) + (int)unit.Attribute);
        }
        sb.Append(" k").Append(string.Join(',', kinds));
        var solved = ContentChecks.Evaluate(stage, ContentChecks.AnswerOrder(stage.AnserPlateInfos?.Length ?? 0, false), -1);
        var turns = new List<string>();
        foreach (var ball in solved?.LightBallResults ?? []) turns.Add(TurnPattern(ball));
        turns.Sort(StringComparer.Ordinal);
        sb.Append(" t").Append(string.Join(',', turns));
        return sb.ToString();
    }

    /// <summary>The turns of one ball: L, R or B for each turning point that changes its step.</summary>
    public static string TurnPattern(LightBallResult ball)
    {
        var sb = new StringBuilder();
        var moves = ball.MoveInfos;
        for (int j = 1; j < moves.Count; j++)
        {
            var a = moves[j - 1].Progress;
            var b = moves[j].Progress;
            if (a == b) continue;
            int cross = a.x * b.y - a.y * b.x;
            sb.Append(cross > 0 ? 'L' : cross < 0 ? 'R' : 'B');
        }
        return sb.Length == 0 ? "-" : sb.ToString();
    }

    /// <summary>Every unit of the solved board at its unit-space cell with its heading on the board, and whether a player places it.</summary>
    public static List<(Vec2i cell, UnitInfo unit, bool placed)> SolvedUnits(in StageInfo stage)
    {
        var list = new List<(Vec2i, UnitInfo, bool)>();
        int p = stage.PlateSeparateNum;
        void Add(PlateInfo plate, PlateTransform t, bool placed)
        {
            foreach (var u in plate.UnitInfos ?? [])
            {
                if (u == null) continue;
                var c = u.Clone();
                c.Rotation = (int)t.Rotation + u.Rotation;
                list.Add((StageEvaluator.GetUnitInfoSpacePosition(p, t, u), c, placed));
            }
        }
        foreach (var f in stage.FixedPlateInfos ?? []) Add(f.PlateInfo, f.FixedInfo, false);
        var pallet = stage.SourcePlateInfos ?? [];
        foreach (var a in stage.AnserPlateInfos ?? [])
        {
            if (a.AnserIndex >= 0 && a.AnserIndex < pallet.Length) Add(pallet[a.AnserIndex], a.FixedInfo, true);
        }
        return list;
    }

    /// <summary>Symmetry g of the square of side <paramref name="side"/>: g mod 4 quarter turns, then a mirror image for g ≥ 4.</summary>
    public static (Vec2i cell, float heading) Transform(int g, int side, Vec2i cell, float heading)
    {
        int x = cell.x, y = cell.y;
        for (int k = 0; k < g % 4; k++)
        {
            (x, y) = (side - 1 - y, x);
            heading += 90f;
        }
        if (g >= 4)
        {
            x = side - 1 - x;
            heading = 180f - heading;
        }
        return (new Vec2i(x, y), heading);
    }

    private static string KindHeading(UnitInfo unit, float heading)
    {
        float h = unit.PlateUnitType == PlateUnitType.Board && unit.BoardType == BoardType.Fond ? heading + 90f : heading;
        var probe = new UnitInfo(default, 0f, unit.PlateUnitType, unit.Attribute, unit.BoardType == BoardType.AllReclect ? BoardType.AllReclect : BoardType.Reflection);
        return PlateVariants.NormalHeading(probe, h).ToString("D3", CultureInfo.InvariantCulture) + (unit.PlateUnitType == PlateUnitType.Board ? (int)unit.BoardType : 0);
    }
}
