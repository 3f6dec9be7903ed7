/*
 * Checks how many hints a stage gives and what a hint does to the board, the placed count and the
 * undo history. Fixtures with a chosen number of answers are loaded through PlayHarness, and
 * OnClickHint is called directly, its result telling whether a hint was given.
 */
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using Nexo;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.Play;

public sealed class HintTests : GameTest
{
    /// <summary>
    /// With 5 answers, hints come at 5, 4 and 3 hidden, each above 2.5, and stop at 2. With 3
    /// answers, two per hint, one hint leaves 1 hidden, below 1.5, so no second follows.
    /// </summary>
    [Theory]
    // answers, answers per hint, hints allowed, answers revealed in all
    [InlineData(4, 1, 2, 2)]
    [InlineData(5, 1, 3, 3)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(3, 2, 1, 2)]
    public void Hints_are_given_while_more_than_half_the_answer_is_hidden_then_a_message_says_no(int answers, int perHint, int allowed, int revealed)
    {
        using var h = new PlayHarness(fixture: PlayStages.Answers(answers, perHint));
        for (int i = 0; i < allowed; i++)
        {
            Assert.True(h.Scene.OnClickHint(), "hint " + (i + 1));
            h.Settle();
        }
        Assert.Equal(revealed, h.Holder.Plates.Count(p => p.Exists() && p.PlateState == PlateState.Hint));
        // AnswerInfos holds the answers still hidden, so it shrinks as hints are given.
        Assert.Equal(answers - revealed, h.Scene.AnswerInfos.Count);
        Assert.Equal(revealed, h.Scene.GetCurrentPlaceNum());

        Assert.False(h.Scene.OnClickHint());
        // A refused hint is not counted.
        Assert.Equal(allowed, h.Scene.ShowHintCount);
        h.Shell.Until(() => h.Shell.Game.Dialogs._describe!.IsShowing, "the message that no hint is left");
    }

    [Fact]
    public void A_hint_on_the_players_plate_replaces_it_and_keeps_the_count_of_placed_plates()
    {
        using var h = new PlayHarness(fixture: PlayStages.OneMirror());
        h.Drag(h.Slot(0), h.Cell(2, 1));
        Plate mine = h.PlateOnCell(2, 1)!;
        Assert.Equal(1, h.Scene.GetCurrentPlaceNum());
        Assert.Equal(1, h.Scene.UndoCount);
        Assert.True(h.Scene.OnClickHint());
        h.Settle();
        Assert.False(mine.Exists());
        Assert.Equal(PlateState.Hint, h.PlateOnCell(2, 1)!.PlateState);
        Assert.Equal(1, h.Scene.GetCurrentPlaceNum());
        // Nothing before a hint can be taken back.
        Assert.Equal(0, h.Scene.UndoCount);
        Assert.False(h.Scene.Undo());
    }
}
