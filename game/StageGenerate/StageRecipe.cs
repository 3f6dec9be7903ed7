using DQ.MZ.DataModel;

namespace DQ.MZ.StageGenerate;

/// <summary>What one stage of a level is made of; the level plan sets one per stage index.</summary>
public sealed record StageRecipe
{
    /// <summary>Board side in plate cells.</summary>
    public int Board { get; init; } = 3;

    /// <summary>Plate side in unit cells.</summary>
    public int Plate { get; init; } = 3;

    /// <summary>One entry per ball: its colour. <see cref="LightAttribute.Almighty"/> is a white ball that every board turns.</summary>
    public LightAttribute[] Balls { get; init; } = [LightAttribute.Red];

    /// <summary>How many of the balls fly diagonally.</summary>
    public int DiagonalBalls { get; init; }

    public int TurnsMin { get; init; } = 1;

    public int TurnsMax { get; init; } = 2;

    /// <summary>Turns made by boards the player places; the answer plates hold them.</summary>
    public int AnswerTurns { get; init; } = 1;

    /// <summary>Answer plates the stage may end up with (two turns can share a plate).</summary>
    public int AnswerMin { get; init; } = 1;

    public int AnswerMax { get; init; } = 1;

    /// <summary>Share of the turns made by boards that lie across their heading.</summary>
    public double FondShare { get; init; }

    /// <summary>One ball bounces straight back off a back-reflecting board and flies on behind its launcher.</summary>
    public bool BackReflect { get; init; }

    /// <summary>One answer turn is a white board, and another ball is steered onto it too.</summary>
    public bool WhiteMirror { get; init; }

    /// <summary>The first ball ends in a white goal, which takes any colour.</summary>
    public bool WhiteGoal { get; init; }

    /// <summary>Obstacles of a ball's own colour on its path: it flies through, others would not.</summary>
    public int Gates { get; init; }

    /// <summary>Walls of the colour that matches nothing, off the paths.</summary>
    public int Walls { get; init; }

    /// <summary>Boards of another colour on the paths, which the balls pass over.</summary>
    public int Crossings { get; init; }

    /// <summary>Units added to the answer plates off the paths: wrong turns of the plate meet them.</summary>
    public int AnswerExtras { get; init; }

    /// <summary>Units on fixed plates off the paths.</summary>
    public int Decorations { get; init; }

    /// <summary>Decorations may be obstacles of the balls' colours (once gates are known).</summary>
    public bool DecorateWithObstacles { get; init; }

    /// <summary>Decorations may be colour changers, which do nothing to a ball.</summary>
    public bool DecorateWithChangers { get; init; }

    /// <summary>The pallet plates are stored turned, so the player has to find the turn.</summary>
    public bool TurnAnswers { get; init; } = true;

    /// <summary>Pallet plates that belong nowhere.</summary>
    public int Distractors { get; init; }

    /// <summary>Chance that a free cell a ball crosses gets an empty fixed plate.</summary>
    public double BlockOnPath { get; init; } = 0.3;

    /// <summary>Chance that a free cell no ball crosses gets an empty fixed plate.</summary>
    public double BlockOffPath { get; init; } = 0.3;

    public int MinLength { get; init; } = 6;

    public int MaxLength { get; init; } = 200;

    /// <summary>Every tenth stage: long paths, drawn with care.</summary>
    public bool Showpiece { get; init; }

    /// <summary>0: no symmetry; 2: the balls come in pairs turned by half a turn; 4: in fours turned by quarter turns.</summary>
    public int Symmetry { get; init; }

    /// <summary>Fewest distinct solutions allowed to remain (1: the answer only).</summary>
    public int MaxSolutions { get; init; } = 1;

    public int RequiredKiren { get; init; } = 1;

    /// <summary>The idea this stage brings in, when it is the first to show it; empty otherwise.</summary>
    public string NewIdea { get; init; } = "";
}
