using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageGenerate;

/// <summary>One ball of a stage under construction: where it starts and every cell it lands on.</summary>
public sealed class DraftBall
{
    public DraftBall(Vec2i launcher, Vec2i step, LightAttribute colour)
    {
        Launcher = launcher;
        Step = step;
        Colour = colour;
    }

    public Vec2i Launcher { get; }

    public Vec2i Step { get; }

    public LightAttribute Colour { get; }

    /// <summary>Cells in landing order; the way back after a back-reflecting board is not listed again.</summary>
    public List<Vec2i> Cells { get; } = new();

    public int Length { get; set; }

    public int Turns { get; set; }

    public Vec2i Goal { get; set; }

    /// <summary>The units this ball's route put on the board (launcher, boards, goal) with the role of their cells.</summary>
    public List<(Vec2i cell, UnitInfo unit, PlateRole role)> Placed { get; } = new();
}
