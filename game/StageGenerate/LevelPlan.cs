/*
 * Turns a level and a stage index into the StageRecipe that LevelGenerator builds candidates from.
 * Recipe splits the index into group and step, lets the level's own method choose the group's
 * settings, lays the rules common to all levels over them, reshapes the first and tenth stage of
 * the group, and last raises the share of fixed plates on large boards. The level methods change a
 * base record per group, with Two, Three, Four and Answers setting how many plates must be placed.
 * No state is kept between calls, so LevelGenerator can ask from several threads, and again on a
 * retry, and get the same values.
 */
using DQ.MZ.DataModel;

namespace DQ.MZ.StageGenerate;

/// <summary>
/// The curriculum: the recipe of every stage of every level. Each level has ten groups of ten stages; a
/// group opens with its new idea in an easy stage of its own, grows harder towards its end, and its tenth
/// stage is a showpiece with long paths. Sizes, balls, plates to place and decoys rise from level to level.
/// </summary>
public static class LevelPlan
{
    /// <summary>
    /// Recipe's switch, LevelNames and this count have to agree: a level number past the last named
    /// arm does not fail there but gets a Master recipe.
    /// </summary>
    public const int Levels = 6;
    /// <summary>
    /// Ten groups of ten. An index of 100 or more is not rejected either; its group number falls
    /// into the last arm of the level's table.
    /// </summary>
    public const int StagesPerLevel = 100;

    private static readonly LightAttribute R = LightAttribute.Red;
    private static readonly LightAttribute Y = LightAttribute.Yellow;
    private static readonly LightAttribute G = LightAttribute.Green;
    private static readonly LightAttribute B = LightAttribute.Blue;
    private static readonly LightAttribute P = LightAttribute.Purple;
    /// <summary>
    /// The white of the recipes. Showpiece leaves it out when it picks the colours for symmetric
    /// pairs.
    /// </summary>
    private static readonly LightAttribute W = LightAttribute.Almighty;

    /// <summary>
    /// Indexed by level number, in the order of the arms in Recipe.
    /// </summary>
    public static readonly string[] LevelNames = ["Easy", "Normal", "Hard", "Expert", "Pro", "Master"];

    /// <summary>The recipe of stage <paramref name="index"/> of level <paramref name="level"/>.</summary>
    public static StageRecipe Recipe(int level, int index)
    {
        // Index 37 is group 3, step 7, which gives t = 7/8. Steps 8 and 9 both give t = 1, so a
        // showpiece starts from the hardest settings of its group.
        int group = index / 10;
        int step = index % 10;
        // 0 at the group's first stage, 1 at its ninth.
        double t = Math.Min(step, 8) / 8.0;
        // Each method returns the group's settings at difficulty t; everything below works on that
        // result, whatever the level.
        var r = level switch
        {
            0 => Easy(group, t),
            1 => Normal(group, t),
            2 => Hard(group, t),
            3 => Expert(group, t),
            4 => Pro(group, t),
            _ => Master(group, t),
        };
        // RequiredKiren goes 1, 1, 2, 2, 3, 3 over the six levels, by integer division.
        // BlockOnPath falls to half its value as t reaches 1, so Easy's 0.6 ends at 0.3. The
        // idea's text survives only at step 0, which makes LevelGenerator log it once per group.
        r = r with
        {
            RequiredKiren = 1 + level / 2,
            // Obstacles of a ball's colour are first met as gates (Normal, second group); changers from Hard on.
            DecorateWithObstacles = level >= 2 || (level == 1 && group >= 1),
            DecorateWithChangers = level >= 2,
            BlockOnPath = Lerp(r.BlockOnPath, r.BlockOnPath * 0.5, t),
            NewIdea = step == 0 ? r.NewIdea : "",
        };
        // LevelGenerator finds its showpieces by the same index % 10 == 9, so both tests must
        // change together. Both reshapings read the values already set above: Introduce sees them
        // at t = 0, Showpiece at t = 1.
        if (step == 9) r = Showpiece(r, level);
        else if (step == 0) r = Introduce(r);
        // Large boards leave the player many free cells: more of them get fixed plates, or the ways around
        // the answer would be endless.
        if (r.Board >= 6) r = r with { BlockOnPath = r.BlockOnPath + 0.15, BlockOffPath = r.BlockOffPath + 0.15 };
        // The extra 0.15 comes after the halving and is therefore not halved itself: Pro's first
        // group runs from 0.25 + 0.15 = 0.40 at step 0 to 0.125 + 0.15 = 0.275 at step 8.
        return r;
    }

    // ---- Levels ----

    private static StageRecipe Easy(int group, double t)
    {
        // The base holds what the groups share; an arm names only what differs. AnswerMin equal to
        // AnswerMax fixes the number of plates until Two or Three replaces it.
        var r = new StageRecipe
        {
            Board = 3, Plate = 3, Balls = [R], TurnsMin = 1, TurnsMax = 2, AnswerTurns = 1, AnswerMin = 1, AnswerMax = 1,
            BlockOnPath = 0.6, BlockOffPath = 0.5, MinLength = 6,
        };
        // Step(t, 1, 2) changes at step 4, where t = 0.5; Step(t, 1, 3) gives 1 on steps 0 to 2, 2
        // on steps 3 to 5 and 3 from step 6. LevelGenerator takes stages 0 and 1 of this level
        // from TutorialStages, so the first recipe it builds from is that of index 2.
        return group switch
        {
            0 => r with { TurnsMax = Step(t, 1, 2), NewIdea = "one plate, one ball" },
            1 => r with { TurnsMin = 2, TurnsMax = 3, Decorations = Step(t, 0, 1), NewIdea = "fixed boards on the way" },
            2 => Two(r with { TurnsMin = 2, TurnsMax = 3 }, t) with { NewIdea = "two plates" },
            3 => Two(r with { TurnsMin = 2, TurnsMax = 3, Walls = Step(t, 1, 3) }, t) with { NewIdea = "walls" },
            4 => Two(r with { Board = 4, TurnsMin = 2, TurnsMax = 3, Walls = 1 }, t) with { NewIdea = "a larger board" },
            5 => Two(r with { Board = 4, TurnsMin = 2, TurnsMax = 3, AnswerExtras = Step(t, 1, 2), Walls = 1 }, t) with { NewIdea = "plates with more on them" },
            6 => Two(r with { Balls = [R, R], TurnsMin = 1, TurnsMax = 2, Walls = 1 }, t, 2) with { NewIdea = "two balls arriving together" },
            7 => Two(r with { Board = 4, TurnsMin = 2, TurnsMax = 3, FondShare = 0.5, Walls = 1, AnswerExtras = 1 }, t) with { NewIdea = "boards across their heading" },
            8 => Three(r with { Board = 4, TurnsMin = 2, TurnsMax = 4, Walls = 2, AnswerExtras = 1, FondShare = 0.3 }, t) with { NewIdea = "three plates" },
            _ => Three(r with { Board = 4, Balls = [R, R], TurnsMin = 2, TurnsMax = 3, Walls = 2, AnswerExtras = 1, FondShare = 0.3 }, t) with { NewIdea = "everything so far, together" },
        };
    }

    private static StageRecipe Normal(int group, double t)
    {
        var r = new StageRecipe
        {
            Board = 4, Plate = 3, Balls = [R, B], TurnsMin = 1, TurnsMax = 3, AnswerTurns = 2, AnswerMin = 2, AnswerMax = 2,
            BlockOnPath = 0.45, BlockOffPath = 0.4, Walls = 1, AnswerExtras = 1, FondShare = 0.3, MinLength = 8,
        };
        // The third argument of Three and Four is the lowest answer count at the start of the
        // group. With Three(…, t, 2) steps 1 to 3 accept two or three plates and steps from 4 on
        // exactly three; step 0 is then cut to one plate by Introduce.
        return group switch
        {
            0 => r with { Crossings = Step(t, 1, 2), NewIdea = "a second colour" },
            1 => r with { Crossings = 1, Gates = Step(t, 1, 3), NewIdea = "gates of a ball's own colour" },
            2 => r with { Balls = [R], BackReflect = true, TurnsMin = 2, NewIdea = "a board that sends the ball back" },
            3 => r with { Crossings = 1, Gates = 1, Distractors = 1, NewIdea = "a plate that belongs nowhere" },
            4 => Three(r with { Board = 3, Plate = 4, Crossings = 1, Gates = 1 }, t, 2) with { NewIdea = "larger plates" },
            5 => Three(r with { Balls = [R, B, R], TurnsMax = 2, Crossings = 1 }, t, 2) with { NewIdea = "three balls" },
            6 => Three(r with { Board = 4, Plate = 4, Crossings = 2, Gates = 2, BackReflect = true }, t, 2),
            7 => Three(r with { Distractors = 1, Crossings = 2, Gates = 1 }, t, 2),
            8 => Three(r with { Board = 4, Plate = 4, Distractors = 1, Crossings = 2, Gates = 1, TurnsMin = 2 }, t, 3),
            _ => Four(r with { Board = 4, Plate = 4, Balls = [R, B, B], Distractors = 1, Crossings = 2, Gates = 2 }, t, 3),
        };
    }

    private static StageRecipe Hard(int group, double t)
    {
        var r = new StageRecipe
        {
            Board = 4, Plate = 4, Balls = [R, B], TurnsMin = 2, TurnsMax = 3, AnswerTurns = 3, AnswerMin = 3, AnswerMax = 3,
            BlockOnPath = 0.35, BlockOffPath = 0.35, Walls = 2, AnswerExtras = 1, FondShare = 0.3, Crossings = 1, Gates = 1, Distractors = 1, MinLength = 10,
        };
        // Groups 0 and 2 lower all three answer values together, which keeps AnswerMin from
        // exceeding AnswerMax. The lower count holds for the whole group, and Introduce takes one
        // more off its first stage. WhiteGoal in group 3 also keeps that group's showpiece from
        // using symmetric pairs.
        return group switch
        {
            0 => r with { Balls = [G], DiagonalBalls = 1, AnswerTurns = 2, AnswerMin = 2, AnswerMax = 2, Distractors = 0, NewIdea = "balls that fly diagonally" },
            1 => r with { Balls = [G, R], DiagonalBalls = 1 },
            2 => r with { Balls = [R, B], WhiteMirror = true, AnswerTurns = 2, AnswerMin = 2, AnswerMax = 2, NewIdea = "a white board turns every colour" },
            3 => r with { Balls = [Y, B], WhiteGoal = true, NewIdea = "a white goal takes any colour" },
            4 => Four(r with { Board = 5, Plate = 3, Balls = [R, B], DiagonalBalls = 1 }, t, 3) with { NewIdea = "a board of five" },
            5 => Four(r with { Board = 5, Plate = 3, Balls = [R, B, B], WhiteMirror = true }, t, 3),
            6 => Four(r with { Balls = [G, P], DiagonalBalls = 2, Distractors = 2 }, t, 3),
            7 => Four(r with { Board = 5, Plate = 3, Balls = [R, B, Y], Gates = 2, Distractors = 1, BackReflect = true }, t, 3) with { NewIdea = "three colours" },
            8 => Four(r with { Board = 5, Plate = 4, Balls = [R, B], DiagonalBalls = 1, Distractors = 2 }, t, 3),
            _ => Four(r with { Board = 5, Plate = 4, Balls = [R, B, Y], WhiteMirror = true, Distractors = 2 }, t, 4),
        };
    }

    private static StageRecipe Expert(int group, double t)
    {
        var r = new StageRecipe
        {
            Board = 5, Plate = 4, Balls = [R, B, Y], TurnsMin = 2, TurnsMax = 3, AnswerTurns = 4, AnswerMin = 4, AnswerMax = 4,
            BlockOnPath = 0.3, BlockOffPath = 0.35, Walls = 2, AnswerExtras = 2, FondShare = 0.35, Crossings = 2, Gates = 1, Distractors = 1, MinLength = 12,
        };
        // These settings are constant over a group. From step 1 to step 8 only BlockOnPath moves,
        // through the halving in Recipe; the first and tenth stages differ by Introduce and
        // Showpiece.
        return group switch
        {
            0 => r with { Balls = [W], AnswerTurns = 3, AnswerMin = 3, AnswerMax = 3, Crossings = 0, Distractors = 0, NewIdea = "a white ball, turned by every board" },
            1 => r with { Balls = [W, R], AnswerTurns = 3, AnswerMin = 3, AnswerMax = 3 },
            2 => r with { Board = 6, Plate = 3, Balls = [R, B, Y], NewIdea = "a board of six" },
            3 => r with { Balls = [R, G, B], DiagonalBalls = 1, WhiteMirror = true },
            4 => r with { Balls = [R, R, B, B], TurnsMax = 2, NewIdea = "four balls" },
            5 => r with { Board = 6, Plate = 3, Balls = [P, Y, W], DiagonalBalls = 1, BackReflect = true },
            6 => r with { Balls = [R, B, Y], Distractors = 2, WhiteGoal = true },
            7 => r with { Board = 6, Plate = 4, Balls = [G, P, B], DiagonalBalls = 2 },
            8 => r with { Board = 6, Plate = 4, Balls = [R, B, Y, G], TurnsMax = 2, Distractors = 2 },
            _ => r with { Board = 6, Plate = 4, Balls = [R, B, W], WhiteMirror = true, Distractors = 2, DiagonalBalls = 1 },
        };
    }

    private static StageRecipe Pro(int group, double t)
    {
        // The answer counts are missing here because Answers sets all three from the group number
        // just below, before the arms are applied.
        var r = new StageRecipe
        {
            Board = 6, Plate = 4, Balls = [R, B, Y], TurnsMin = 2, TurnsMax = 4,
            BlockOnPath = 0.25, BlockOffPath = 0.35, Walls = 3, AnswerExtras = 2, FondShare = 0.4, Crossings = 3, Gates = 2, Distractors = 2, MinLength = 14,
        };
        // Four plates in the first half, five in the second.
        r = Answers(r, group < 5 ? 4 : 5);
        // Board and Plate change together: their product is 24 or 25 in each arm, and the idea "a
        // board of twenty-five" is 5 times 5. Step(t, 2, 3) adds the third distractor from step 4
        // on.
        return group switch
        {
            0 => r with { Balls = [R, B, Y, G], TurnsMax = 3, NewIdea = "four colours" },
            1 => r with { Balls = [R, W, B], DiagonalBalls = 1, WhiteMirror = true },
            2 => r with { Board = 5, Plate = 5, NewIdea = "a board of twenty-five" },
            3 => r with { Balls = [G, Y, P], DiagonalBalls = 3, Distractors = Step(t, 2, 3) },
            4 => r with { Board = 5, Plate = 5, Balls = [R, B, Y], BackReflect = true, WhiteGoal = true, Distractors = Step(t, 2, 3) },
            5 => r with { Balls = [R, B, Y, P], DiagonalBalls = 2, TurnsMax = 3 },
            6 => r with { Board = 8, Plate = 3, Balls = [R, B, Y], NewIdea = "a board of eight" },
            7 => r with { Board = 5, Plate = 5, Balls = [W, R, B], DiagonalBalls = 1, WhiteMirror = true, Distractors = Step(t, 2, 3) },
            8 => r with { Balls = [R, B, Y, G], Distractors = 3 },
            _ => r with { Board = 5, Plate = 5, Balls = [R, B, Y, G], DiagonalBalls = 2, Distractors = 3 },
        };
    }

    private static StageRecipe Master(int group, double t)
    {
        var r = new StageRecipe
        {
            Board = 5, Plate = 5, Balls = [R, B, Y], TurnsMin = 3, TurnsMax = 4,
            BlockOnPath = 0.2, BlockOffPath = 0.3, Walls = 3, AnswerExtras = 3, FondShare = 0.4, Crossings = 3, Gates = 2, Distractors = 2, MinLength = 16,
        };
        // Four plates, then five, then six.
        r = Answers(r, group < 3 ? 4 : group < 7 ? 5 : 6);
        // The order of Balls matters for the tenth stage, as Showpiece keeps the first four
        // colours at most: group 8 loses P there, and group 2, with W left out, keeps R and B.
        return group switch
        {
            0 => r with { Balls = [R, B, Y, P], NewIdea = "four balls of four colours on the largest board" },
            1 => r with { Balls = [R, B, Y, G], TurnsMax = 3, DiagonalBalls = 1, Distractors = Step(t, 2, 3) },
            2 => r with { Board = 6, Plate = 4, Balls = [R, B, W], WhiteMirror = true, BackReflect = true, Distractors = Step(t, 2, 3) },
            3 => r with { Board = 8, Plate = 3, Balls = [R, B, Y, P], TurnsMax = 3 },
            4 => r with { Balls = [G, Y, B, P], DiagonalBalls = 2, Distractors = 3 },
            5 => r with { Board = 6, Plate = 4, Balls = [R, B, Y, G], WhiteGoal = true, Distractors = 3 },
            6 => r with { Balls = [R, B, Y, P], DiagonalBalls = 2, WhiteMirror = true, Distractors = 3 },
            7 => r with { Board = 8, Plate = 3, Balls = [R, B, Y, G], DiagonalBalls = 1, Distractors = 3 },
            8 => r with { Balls = [R, B, Y, G, P], TurnsMax = 3, Distractors = 3 },
            _ => r with { Balls = [R, B, Y, G, W], DiagonalBalls = 2, WhiteMirror = true, Distractors = 4 },
        };
    }

    // ---- Shaping ----

    /// <summary>
    /// The first stage of a group: its new idea with one plate fewer to place and less dressing; what the
    /// idea itself is made of (walls, decoys, gates) stays.
    /// </summary>
    private static StageRecipe Introduce(StageRecipe r) => r with
    {
        AnswerTurns = Math.Max(1, r.AnswerMin - 1),
        AnswerMin = Math.Max(1, r.AnswerMin - 1),
        AnswerMax = Math.Max(1, r.AnswerMin - 1),
        Decorations = 0,
        AnswerExtras = Math.Max(0, r.AnswerExtras - 1),
    };

    /// <summary>The tenth stage of a group: more turns on fixed boards and long paths; from the second level on, balls in symmetric pairs.</summary>
    private static StageRecipe Showpiece(StageRecipe r, int level)
    {
        // Repeated colours count once, so [R, B, R] gives two colours and allows pairs, while [W,
        // R] gives one and does not. Two or three colours leave two balls, four or more leave
        // four.
        var coloured = r.Balls.Where(c => c != LightAttribute.Almighty).Distinct().ToArray();
        bool pairs = level >= 1 && coloured.Length >= 2 && !r.WhiteGoal;
        // Pairs of balls of different colours: a ball's image in its own colour, or a white one, would turn on
        // the boards of the other.
        var balls = pairs ? coloured.Take(coloured.Length >= 4 ? 4 : 2).ToArray() : r.Balls;
        // Half the answer, rounded up, because the image doubles it. An answer of 3 or 4 gives 2
        // here and a range of 3 to 4 plates below; 5 or 6 gives 3 and a range of 5 to 6.
        int answerTurns = pairs ? Math.Max(1, (r.AnswerTurns + 1) / 2) : r.AnswerTurns;
        // Every right-hand side reads the recipe as it came in, so a TurnsMax of 3 becomes a range
        // of 4 to 6. With pairs, DiagonalBalls is 0 or 2, never odd, so a diagonal ball has a
        // diagonal image. LevelGenerator may raise the doubled MinLength further, to beat the
        // longest path of the group.
        return r with
        {
            Showpiece = true,
            Balls = balls,
            Symmetry = pairs ? 2 : 0,
            TurnsMin = r.TurnsMax + 1,
            TurnsMax = r.TurnsMax + 3,
            AnswerTurns = answerTurns,
            AnswerMin = pairs ? 2 * answerTurns - 1 : r.AnswerMin,
            AnswerMax = pairs ? 2 * answerTurns : r.AnswerMax,
            DiagonalBalls = pairs ? Math.Min(r.DiagonalBalls, 1) * 2 : r.DiagonalBalls,
            // The image of a ball cannot also be steered onto the first ball's white board.
            WhiteMirror = !pairs && r.WhiteMirror,
            MinLength = r.MinLength * 2,
            Crossings = level == 0 ? 0 : r.Crossings + 1,
        };
    }

    /// <summary>
    /// Only TurnsMin is raised to minTurns, so the caller's TurnsMax must already reach it: Easy's
    /// two-ball group passes 1 to 2 turns with minTurns 2 and gets exactly 2. Decorations are added
    /// to those the caller set.
    /// </summary>
    private static StageRecipe Two(StageRecipe r, double t, int minTurns = 0) => r with
    {
        AnswerTurns = 2, AnswerMin = 2, AnswerMax = 2, TurnsMin = Math.Max(r.TurnsMin, minTurns),
        Decorations = r.Decorations + Step(t, 0, 1),
    };

    /// <summary>
    /// With the default low the count is exactly 3 throughout. A smaller low moves AnswerTurns and
    /// AnswerMin up with t while AnswerMax stays at 3.
    /// </summary>
    private static StageRecipe Three(StageRecipe r, double t, int low = 3) => r with
    {
        AnswerTurns = Step(t, low, 3), AnswerMin = Step(t, low, 3), AnswerMax = 3,
        Decorations = r.Decorations + Step(t, 0, 2),
    };

    /// <summary>
    /// As in Three, but at least one decoration is added from the start; at step 0 Introduce sets
    /// them back to 0.
    /// </summary>
    private static StageRecipe Four(StageRecipe r, double t, int low = 4) => r with
    {
        AnswerTurns = Step(t, low, 4), AnswerMin = Step(t, low, 4), AnswerMax = 4,
        Decorations = r.Decorations + Step(t, 1, 2),
    };

    /// <summary>
    /// All three are set to the same number, so the stage needs exactly that many plates unless
    /// Introduce or Showpiece changes it later.
    /// </summary>
    private static StageRecipe Answers(StageRecipe r, int plates) => r with { AnswerTurns = plates, AnswerMin = plates, AnswerMax = plates };

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> in even steps as t runs from 0 to 1.</summary>
    private static int Step(double t, int from, int to) => from + Math.Min(to - from, (int)Math.Floor(t * (to - from + 1)));

    /// <summary>
    /// Not clamped; the result stays between a and b because Recipe keeps t within 0 to 1.
    /// </summary>
    private static double Lerp(double a, double b, double t) => a + (b - a) * t;
}
