using DQ.MZ.DataModel;
using static DQ.MZ.Tests.PlayBoard.BoardStages;
using static DQ.MZ.Tests.StageEvaluate.TestStages;

namespace DQ.MZ.Tests.Play;

/// <summary>Small boards for the play screen, each named by what it shows.</summary>
internal static class PlayStages
{
    /// <summary>A launcher on (0, 1), a goal on (2, 2); the pallet mirror dropped unturned on (2, 1) clears it with three stars.</summary>
    public static StageInfo OneMirror() => Tutorial();

    /// <summary>The mirror stage with <paramref name="blanks"/> blank plates that only add to the count of placed plates.</summary>
    public static StageInfo Blanks(int blanks) => WithBlanks(blanks);

    /// <summary>A launcher and <paramref name="answers"/> answer cells of blank plates, for counting hints.</summary>
    public static StageInfo Answers(int answers, int showHintNum = 1)
    {
        var cells = new[] { (1, 0), (2, 0), (1, 1), (2, 1), (0, 2), (1, 2), (2, 2) };
        return Stage(3, 3, [Fixed(0, 0, 0f, Launcher(1, 1, 0f))], [Pallet(Changer(1, 1)), Pallet(Changer(0, 0))],
            cells.Take(answers).Select(c => Answer(c.Item1, c.Item2, 0f, 0)).ToArray(), showHintNum);
    }

    /// <summary>Plates the simulation cannot take: 9 plates of 3 units make 27 unit cells a side, above its limit of 25.</summary>
    public static StageInfo TooLarge() => Stage(9, 3, [Fixed(0, 1, 0f, Launcher(0, 1, 0f))], [Pallet(Changer(1, 1))]);
}
