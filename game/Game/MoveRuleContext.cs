using Nexo;

namespace DQ.MZ.Game;

/// <summary>What the rules need to know besides the board: whether a tutorial runs and which cells its step takes.</summary>
public sealed record MoveRuleContext(bool IsTutorial, Func<Vec2i, bool> TutorialCells)
{
    public static MoveRuleContext Free { get; } = new(false, static _ => true);

    public bool IsTutorialCell(Vec2i cell) => TutorialCells(cell);
}
