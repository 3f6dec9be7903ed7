/*
 * Checks a decoded stage or plate and adds each problem to one list, carrying on afterwards so
 * that a single call reports as much as it can. The stage overload looks at the sizes, then the
 * fixed plates, the pallet plates and the answers; the plate overload looks at one size and one
 * plate. Both use CheckPlate for the units, while CheckTransform places plates on the board. Cells
 * already taken are remembered in dictionaries during a call, so the order of the checks decides
 * which entry is named as the first owner. A side below 1 is reported once and switches off the
 * position checks that depend on it.
 */
using System.Globalization;
using Nexo;

namespace DQ.MZ.DataModel;

/// <summary>
/// Checks a stage against the invariants the game relies on and the headings the simulation
/// is defined for. Answers with one message per problem, each naming the field by its path
/// in the file; never throws. An empty list means the stage is valid.
/// </summary>
public static class StageValidator
{
    public static IReadOnlyList<string> Validate(in StageInfo stage)
    {
        var problems = new List<string>();
        int boardSide = stage.SeparateNum;
        int plateSide = stage.PlateSeparateNum;

        if (boardSide < 1) problems.Add("SeparateNum: " + I(boardSide) + " is below 1");
        if (plateSide < 1) problems.Add("PlateSeparateNum: " + I(plateSide) + " is below 1");
        // Multiplied only when both sides are positive: -2 x -3 would give a harmless-looking 6,
        // and the sides are already reported above.
        if (boardSide >= 1 && plateSide >= 1)
        {
            // Computed as long because 65536 x 65536 wraps to 0 in int and would pass the limit.
            long unitSide = (long)boardSide * plateSide;
            if (unitSide > MaxUnitSide)
                problems.Add("SeparateNum x PlateSeparateNum: " + I(boardSide) + " x " + I(plateSide) + " = " +
                             unitSide.ToString(CultureInfo.InvariantCulture) + " unit cells, above the limit of " + I(MaxUnitSide));
        }

        // Arrays that the file left out are null in the record and count as empty here, so their
        // absence is not a problem in itself.
        var fixedPlates = stage.FixedPlateInfos ?? [];
        var sourcePlates = stage.SourcePlateInfos ?? [];
        var answers = stage.AnserPlateInfos ?? [];

        // Which entry first took each board cell, to name it in the message about the second.
        var boardCells = new Dictionary<Vec2i, string>();
        // Fixed plates come before the answers, so when both want one cell the message is put on
        // the answer and names the fixed plate as the holder.
        for (int i = 0; i < fixedPlates.Length; i++)
        {
            string path = "FixedPlateInfos[" + I(i) + "]";
            CheckTransform(problems, fixedPlates[i].FixedInfo, path + ".FixedInfo", boardSide, boardCells, path);
            CheckPlate(problems, fixedPlates[i].PlateInfo, path + ".PlateInfo", plateSide);
        }
        // Pallet plates have no place on the board yet, so just their units are checked.
        for (int i = 0; i < sourcePlates.Length; i++)
        {
            CheckPlate(problems, sourcePlates[i], "SourcePlateInfos[" + I(i) + "]", plateSide);
        }
        for (int i = 0; i < answers.Length; i++)
        {
            string path = "AnserPlateInfos[" + I(i) + "]";
            // Uses the same boardCells as the fixed plates, so an answer may share a cell neither
            // with a fixed plate nor with another answer.
            CheckTransform(problems, answers[i].FixedInfo, path + ".FixedInfo", boardSide, boardCells, path);
            int index = answers[i].AnserIndex;
            // With four pallet plates the valid indexes are 0 to 3. With none, any index is
            // outside, and the message says so in words because the range would read 0..-1.
            if (index < 0 || index >= sourcePlates.Length)
            {
                problems.Add(path + ".AnserIndex: " + I(index) + " is outside the pallet (" +
                             (sourcePlates.Length == 0 ? "SourcePlateInfos is empty" : "0.." + I(sourcePlates.Length - 1)) + ")");
            }
        }
        return problems;
    }

    /// <summary>Checks a plate file: its grid size and its units, as for the plates of a stage.</summary>
    public static IReadOnlyList<string> Validate(in GeneratePlateInfo plate)
    {
        var problems = new List<string>();
        if (plate.PlateSeparateNum < 1) problems.Add("PlateSeparateNum: " + I(plate.PlateSeparateNum) + " is below 1");
        else if (plate.PlateSeparateNum > MaxUnitSide)
            problems.Add("PlateSeparateNum: " + I(plate.PlateSeparateNum) + " is above the limit of " + I(MaxUnitSide));
        // Runs even after a bad size, so headings and enum values are still reported; CheckPlate
        // leaves out the cell checks when the side is below 1.
        CheckPlate(problems, plate.PlateInfo, "PlateInfo", plate.PlateSeparateNum);
        return problems;
    }

    /// <summary>Side of the simulation's unit space (StageEvaluator.MAX_SIDE_SIZE).</summary>
    private const int MaxUnitSide = 25;

    /// <summary>
    /// Path leads to the transform and heads the messages; owner is the whole entry, stored with
    /// the cell so that a later clash can name it.
    /// </summary>
    private static void CheckTransform(List<string> problems, PlateTransform t, string path, int boardSide,
        Dictionary<Vec2i, string> boardCells, string owner)
    {
        // With no valid side there is no cell to be inside of, and each plate would repeat a
        // problem already reported.
        if (boardSide >= 1)
        {
            // Cells outside the board are never stored, so two plates on the same outside cell are
            // each reported as outside and not as a clash. The first plate on a cell stays its
            // owner, and a third one is reported against it as well.
            if (t.Position.x < 0 || t.Position.y < 0 || t.Position.x >= boardSide || t.Position.y >= boardSide)
                problems.Add(path + ".Position: " + Vec2iText.Format(t.Position) + " is outside the board (cells 0.." + I(boardSide - 1) + ")");
            else if (boardCells.TryGetValue(t.Position, out string? first))
                problems.Add(path + ".Position: board cell " + Vec2iText.Format(t.Position) + " is already taken by " + first);
            else
                boardCells.Add(t.Position, owner);
        }
        // The tests are in order: 45 fails the first, -450 passes it and fails the second, and
        // -360 passes both.
        if (!IsWholeMultiple(t.Rotation, 90f))
            problems.Add(path + ".Rotation: " + F(t.Rotation) + " is not a multiple of 90 degrees");
        else if (t.Rotation < -360f)
            // The quarter-turn rule takes (turn + 360) mod 360: below -360 the cells stay unturned while the headings turn.
            problems.Add(path + ".Rotation: " + F(t.Rotation) + " is below -360 degrees, where the units' cells no longer turn with their headings");
    }

    private static void CheckPlate(List<string> problems, PlateInfo plate, string path, int plateSide)
    {
        var units = plate.UnitInfos ?? [];
        // New for each plate, as unit cells are local to their plate. It maps a cell to the index
        // of the first unit there.
        var cells = new Dictionary<Vec2i, int>();
        for (int i = 0; i < units.Length; i++)
        {
            string unitPath = path + ".UnitInfos[" + I(i) + "]";
            var u = units[i];
            // An array of a class type can hold null entries, and none of the checks below could
            // read such a unit.
            if (u == null)
            {
                problems.Add(unitPath + ": the unit is missing");
                continue;
            }
            if (plateSide >= 1)
            {
                if (u.Position.x < 0 || u.Position.y < 0 || u.Position.x >= plateSide || u.Position.y >= plateSide)
                    problems.Add(unitPath + ".Position: " + Vec2iText.Format(u.Position) + " is outside the plate (cells 0.." + I(plateSide - 1) + ")");
                else if (cells.TryGetValue(u.Position, out int first))
                    problems.Add(unitPath + ".Position: unit cell " + Vec2iText.Format(u.Position) + " is already taken by UnitInfos[" + I(first) + "]");
                else
                    cells.Add(u.Position, i);
            }
            // Units may point in eight directions, plates turn in quarters, hence 45 here and 90
            // in CheckTransform. The lower bound of -360 is not applied to units.
            if (!IsWholeMultiple(u.Rotation, 45f))
                problems.Add(unitPath + ".Rotation: " + F(u.Rotation) + " is not a multiple of 45 degrees");
            // An enum field can hold any number cast into it, so a value without a named constant
            // has to be looked for explicitly.
            if (!Enum.IsDefined(u.PlateUnitType))
                problems.Add(unitPath + ".PlateUnitType: " + I((int)u.PlateUnitType) + " is not a known PlateUnitType (0..4)");
            if (!Enum.IsDefined(u.Attribute))
                problems.Add(unitPath + ".Attribute: " + I((int)u.Attribute) + " is not a known LightAttribute (0..6)");
            if (!Enum.IsDefined(u.BoardType))
                problems.Add(unitPath + ".BoardType: " + I((int)u.BoardType) + " is not a known BoardType (0..2)");
        }
    }

    // The simulation truncates plate turns to int, so a turn must also be a whole number in int range.
    private static bool IsWholeMultiple(float degrees, float step) =>
        float.IsFinite(degrees) && degrees % step == 0f && MathF.Abs(degrees) <= int.MaxValue / 2;

    /// <summary>
    /// Invariant culture keeps signs and digits in the messages the same on every machine.
    /// </summary>
    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The "R" format gives text that reads back to the same float, so a heading of 44.99999 is not
    /// shown as 45 in a message that rejects it.
    /// </summary>
    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
