using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using DQ.MZ.StageSolve;
using Nexo;

namespace DQ.MZ.StageGenerate;

/// <summary>Plates as lists of units: turning them and telling whether two are the same plate.</summary>
public static class PlateUnits
{
    /// <summary>The plate turned by <paramref name="turn"/> degrees: cells about the plate's centre, headings with it (kept in 0 … 359).</summary>
    public static UnitInfo[] Turned(IEnumerable<UnitInfo> units, int turn, int plateSeparate)
    {
        var list = new List<UnitInfo>();
        foreach (var u in units)
        {
            var c = u.Clone();
            c.Position = StageEvaluator.GetRotatedUnitPosition(u.Position, turn, plateSeparate);
            c.Rotation = Normal(u.Rotation + turn);
            list.Add(c);
        }
        list.Sort((a, b) => a.Position.y != b.Position.y ? a.Position.y.CompareTo(b.Position.y) : a.Position.x.CompareTo(b.Position.x));
        return [.. list];
    }

    /// <summary>True when the two plates hold the same units, each acting and looking the same.</summary>
    public static bool Same(UnitInfo[] a, UnitInfo[] b)
    {
        if (a.Length != b.Length) return false;
        var keys = new HashSet<(Vec2i, PlateUnitType, LightAttribute, BoardType, int)>();
        foreach (var u in a) keys.Add(Key(u));
        foreach (var u in b)
        {
            if (!keys.Contains(Key(u))) return false;
        }
        return true;
    }

    /// <summary>The quarter turn that makes <paramref name="stored"/> look like <paramref name="onBoard"/>; −1 when none does.</summary>
    public static int TurnBetween(UnitInfo[] stored, UnitInfo[] onBoard, int plateSeparate)
    {
        foreach (int turn in PlateVariants.QuarterTurns)
        {
            if (Same(Turned(stored, turn, plateSeparate), onBoard)) return turn;
        }
        return -1;
    }

    public static float Normal(float degrees) => ((int)MathF.Round(degrees) % 360 + 360) % 360;

    private static (Vec2i, PlateUnitType, LightAttribute, BoardType, int) Key(UnitInfo u)
    {
        int h = (int)Normal(u.Rotation);
        if (u.PlateUnitType == PlateUnitType.Board && u.BoardType != BoardType.AllReclect) h %= 180;
        else if (u.PlateUnitType != PlateUnitType.Launcher) h = 0;
        return (u.Position, u.PlateUnitType, u.Attribute, u.PlateUnitType == PlateUnitType.Board ? u.BoardType : BoardType.Reflection, h);
    }
}
