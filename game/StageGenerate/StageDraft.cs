using DQ.MZ.DataModel;
using DQ.MZ.StageSolve;
using Nexo;

namespace DQ.MZ.StageGenerate;

/// <summary>
/// A stage under construction, in board terms: every unit at its unit-space cell with its heading on the
/// board, the role of every board cell, and the cells each ball lands on. The route builder adds to it;
/// the composer turns it into a stage file.
/// </summary>
public sealed class StageDraft
{
    private readonly Dictionary<Vec2i, List<LightAttribute>> _landings = new();

    public StageDraft(int board, int plateSeparate)
    {
        Board = board;
        PlateSeparate = plateSeparate;
        Side = board * plateSeparate;
        Roles = new PlateRole[board * board];
    }

    public int Board { get; }

    public int PlateSeparate { get; }

    public int Side { get; }

    /// <summary>Units by unit-space cell; Position is that cell and Rotation the heading on the board, in degrees.</summary>
    public Dictionary<Vec2i, UnitInfo> Units { get; } = new();

    public PlateRole[] Roles { get; }

    public List<DraftBall> Balls { get; } = new();

    public bool InBoard(Vec2i c) => c.x >= 0 && c.y >= 0 && c.x < Side && c.y < Side;

    public int PlateCellOf(Vec2i c) => c.y / PlateSeparate * Board + c.x / PlateSeparate;

    public Vec2i PlateCellPosition(int plateCell) => new(plateCell % Board, plateCell / Board);

    public UnitInfo? UnitAt(Vec2i c) => Units.GetValueOrDefault(c);

    /// <summary>True when a unit meant for <paramref name="role"/> may go on this empty cell.</summary>
    public bool CanHold(Vec2i c, PlateRole role)
    {
        if (!InBoard(c) || Units.ContainsKey(c)) return false;
        var current = Roles[PlateCellOf(c)];
        return current == PlateRole.Free || current == role || (role == PlateRole.Fixed && current == PlateRole.Blocked);
    }

    public void Put(Vec2i c, UnitInfo unit, PlateRole role)
    {
        unit.Position = c;
        Units[c] = unit;
        Roles[PlateCellOf(c)] = role;
    }

    /// <summary>True when a ball of <paramref name="colour"/> landing here flies on unchanged.</summary>
    public bool IsPassable(Vec2i c, LightAttribute colour)
    {
        if (!InBoard(c)) return false;
        var u = UnitAt(c);
        if (u == null) return true;
        bool match = LightAttributeRule.IsMatch(colour, u.Attribute);
        return u.PlateUnitType switch
        {
            PlateUnitType.Board => !match,
            PlateUnitType.Obstacle => match,
            PlateUnitType.Goal => !match,
            // Other launchers are passed over; a ball never comes back onto its own one in our routes.
            PlateUnitType.Launcher => true,
            _ => true,
        };
    }

    /// <summary>True when a unit on this cell would act on a ball that already lands here.</summary>
    public bool WouldDisturb(Vec2i c, UnitInfo unit)
    {
        if (!_landings.TryGetValue(c, out var colours)) return false;
        var probe = new VariantUnit(default, unit.PlateUnitType, unit.Attribute, unit.BoardType, 0);
        foreach (var colour in colours)
        {
            if (unit.PlateUnitType == PlateUnitType.Launcher || PlateVariant.IsEffective(colour, probe)) return true;
        }
        return false;
    }

    public bool IsLanded(Vec2i c) => _landings.ContainsKey(c);

    public void Land(Vec2i c, LightAttribute colour)
    {
        if (!_landings.TryGetValue(c, out var colours)) _landings[c] = colours = new List<LightAttribute>(2);
        colours.Add(colour);
    }

    /// <summary>Plate cells some ball crosses.</summary>
    public HashSet<int> CrossedPlateCells()
    {
        var set = new HashSet<int>();
        foreach (var c in _landings.Keys) set.Add(PlateCellOf(c));
        foreach (var b in Balls) set.Add(PlateCellOf(b.Launcher));
        return set;
    }
}
