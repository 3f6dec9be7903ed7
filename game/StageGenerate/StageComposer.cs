using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageGenerate;

/// <summary>
/// Turns a draft into a stage file: fixed plates for the fixed and blocked cells, one pallet plate per
/// distinct answer plate (stored turned, so the player has to find the turn) and the answer entries.
/// Answer plates that are turns of one another share a pallet slot, as the pallet refills.
/// </summary>
public static class StageComposer
{
    public static StageInfo Compose(StageDraft draft, Random rng, bool turnAnswers, IReadOnlyList<PlateInfo> distractors, int requiredKiren)
    {
        var fixedPlates = new List<FixedPlateInfo>();
        var pallet = new List<UnitInfo[]>();
        var answers = new List<AnswerPlateInfo>();
        for (int cell = 0; cell < draft.Roles.Length; cell++)
        {
            var role = draft.Roles[cell];
            var pos = draft.PlateCellPosition(cell);
            var local = LocalUnits(draft, cell);
            if (role is PlateRole.Fixed or PlateRole.Blocked)
            {
                fixedPlates.Add(new FixedPlateInfo(new PlateTransform(pos, 0f), new PlateInfo(local)));
            }
            else if (role == PlateRole.Answer)
            {
                int slot = -1;
                int turn = -1;
                for (int i = 0; i < pallet.Count && slot < 0; i++)
                {
                    turn = PlateUnits.TurnBetween(pallet[i], local, draft.PlateSeparate);
                    if (turn >= 0) slot = i;
                }
                if (slot < 0)
                {
                    turn = turnAnswers ? rng.Next(4) * 90 : 0;
                    slot = pallet.Count;
                    pallet.Add(PlateUnits.Turned(local, (360 - turn) % 360, draft.PlateSeparate));
                }
                answers.Add(new AnswerPlateInfo(new PlateTransform(pos, turn), slot));
            }
        }

        // Slot order and answer order say nothing about the solution.
        foreach (var d in distractors) pallet.Add(d.UnitInfos);
        var order = Enumerable.Range(0, pallet.Count).ToArray();
        rng.Shuffle(order);
        var slotOf = new int[order.Length];
        for (int i = 0; i < order.Length; i++) slotOf[order[i]] = i;
        var shuffled = new PlateInfo[pallet.Count];
        for (int i = 0; i < pallet.Count; i++) shuffled[slotOf[i]] = new PlateInfo(pallet[i]);
        var answerArray = answers.Select(a => new AnswerPlateInfo(a.FixedInfo, slotOf[a.AnserIndex])).ToArray();
        rng.Shuffle(answerArray);

        return new StageInfo
        {
            SeparateNum = draft.Board,
            PlateSeparateNum = draft.PlateSeparate,
            RequiredKiren = requiredKiren,
            ShowHintNum = 1,
            FixedPlateInfos = [.. fixedPlates],
            SourcePlateInfos = shuffled,
            AnserPlateInfos = answerArray,
        };
    }

    /// <summary>The units of one board cell with cells inside the plate and their headings on the board.</summary>
    public static UnitInfo[] LocalUnits(StageDraft draft, int plateCell)
    {
        var pos = draft.PlateCellPosition(plateCell);
        var list = new List<UnitInfo>();
        foreach (var (cell, unit) in draft.Units)
        {
            if (draft.PlateCellOf(cell) != plateCell) continue;
            var u = unit.Clone();
            u.Position = new Vec2i(cell.x - pos.x * draft.PlateSeparate, cell.y - pos.y * draft.PlateSeparate);
            u.Rotation = PlateUnits.Normal(u.Rotation);
            list.Add(u);
        }
        // A fixed order of cells, so the same draft always gives the same file (and the same ball order).
        list.Sort((a, b) => a.Position.y != b.Position.y ? a.Position.y.CompareTo(b.Position.y) : a.Position.x.CompareTo(b.Position.x));
        return [.. list];
    }
}
