using DQ.MZ.DataModel;

namespace DQ.MZ.Tests.Endless;

/// <summary>
/// The keys that place a stage's answer on the play screen, as a player at the keyboard would: for each
/// answer plate, the pallet cursor to its slot, Return to pick it up, Tab to the board, the cursor to its
/// cell, Return to drop it, Q for each quarter turn to the left, Tab back to the pallet; Space at the end
/// launches. Key names as xdotool spells them.
/// </summary>
internal static class AnswerKeys
{
    public static List<string> For(in StageInfo stage)
    {
        var keys = new List<string>();
        int pallet = (stage.SourcePlateInfos ?? []).Length;
        int side = stage.SeparateNum;
        foreach (AnswerPlateInfo answer in stage.AnserPlateInfos ?? [])
        {
            // Far left first (the cursor stops at slot 0 whatever it started on), then right to the slot.
            for (int i = 0; i < pallet; i++) keys.Add("Left");
            for (int i = 0; i < answer.AnserIndex; i++) keys.Add("Right");
            keys.Add("Return");
            keys.Add("Tab");
            for (int i = 0; i < side; i++)
            {
                keys.Add("Left");
                keys.Add("Down");
            }
            for (int i = 0; i < answer.FixedInfo.Position.x; i++) keys.Add("Right");
            for (int i = 0; i < answer.FixedInfo.Position.y; i++) keys.Add("Up");
            keys.Add("Return");
            // A plate comes off the pallet unturned; Q turns it a quarter to the left (counter-clockwise).
            int turns = ((int)MathF.Round(answer.FixedInfo.Rotation / 90f) % 4 + 4) % 4;
            if (turns == 3) keys.Add("e");
            else for (int i = 0; i < turns; i++) keys.Add("q");
            keys.Add("Tab");
        }
        keys.Add("space");
        return keys;
    }
}
