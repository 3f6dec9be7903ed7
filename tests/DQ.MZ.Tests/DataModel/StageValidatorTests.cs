/*
 * Checks the messages StageValidator.Validate gives for whole stages and for single plate records.
 * The rule tests start from the stage built by Valid, change it and look at the returned list of
 * problems. Valid makes new arrays at each call, so a test may edit its stage in place without
 * touching another test's data. Broken names each fault and its expected messages, and the switch
 * in the theory turns the same name into the edit, so a new rule needs an entry in both.
 */
using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.Tests.DataModel;

public class StageValidatorTests
{
    /// <summary>
    /// Leaves out the board type, the constructor's optional fifth argument; the case that breaks
    /// it sets the property afterwards.
    /// </summary>
    private static UnitInfo Unit(int x, int y, float rotation = 0f) => new(new Vec2i(x, y), rotation, PlateUnitType.Board, LightAttribute.Red);

    /// <summary>A valid 2 × 2 board of 3-unit plates: one fixed plate, two pallet plates, two answers.</summary>
    private static StageInfo Valid() => new()
    {
        SeparateNum = 2,
        PlateSeparateNum = 3,
        RequiredKiren = 1,
        ShowHintNum = 1,
        FixedPlateInfos = [new FixedPlateInfo(new PlateTransform(new Vec2i(0, 0), 0f), new PlateInfo([Unit(0, 0), Unit(2, 2, -45f)]))],
        SourcePlateInfos = [new PlateInfo([Unit(1, 1, 90f)]), new PlateInfo([])],
        AnserPlateInfos =
        [
            new AnswerPlateInfo(new PlateTransform(new Vec2i(1, 0), 270f), 0),
            new AnswerPlateInfo(new PlateTransform(new Vec2i(1, 1), -90f), 1),
        ],
    };

    [Fact]
    public void A_valid_stage_has_no_problems()
    {
        // The valid stage sits close to the limits: 2 x 3 = 6 unit cells a side, a unit in the
        // last plate cell (2, 2), and turns of -45, -90 and 270 that must all be accepted.
        Assert.Empty(StageValidator.Validate(Valid()));
        // 5 x 5 = 25 is exactly the limit, so this also pins that the limit itself is allowed.
        Assert.Empty(StageValidator.Validate(new StageInfo { SeparateNum = 5, PlateSeparateNum = 5 })); // missing arrays count as empty
    }

    /// <summary>
    /// The first string is only a key into the switch of the theory below. A key without a case
    /// there would leave the stage valid, and the empty result would then fail against the expected
    /// messages.
    /// </summary>
    public static TheoryData<string, string[]> Broken() => new()
    {
        { "board 0", ["SeparateNum: 0 is below 1"] },
        { "plate 0", ["PlateSeparateNum: 0 is below 1"] },
        { "5 x 6", ["SeparateNum x PlateSeparateNum: 5 x 6 = 30 unit cells, above the limit of 25"] },
        { "unit outside", ["FixedPlateInfos[0].PlateInfo.UnitInfos[1].Position: (3, 2) is outside the plate (cells 0..2)"] },
        { "unit negative", ["SourcePlateInfos[0].UnitInfos[0].Position: (-1, 1) is outside the plate (cells 0..2)"] },
        { "units share", ["FixedPlateInfos[0].PlateInfo.UnitInfos[2].Position: unit cell (0, 0) is already taken by UnitInfos[0]"] },
        { "plate outside", ["FixedPlateInfos[0].FixedInfo.Position: (2, 0) is outside the board (cells 0..1)"] },
        { "answer on fixed", ["AnserPlateInfos[0].FixedInfo.Position: board cell (0, 0) is already taken by FixedPlateInfos[0]"] },
        { "answers share", ["AnserPlateInfos[1].FixedInfo.Position: board cell (1, 0) is already taken by AnserPlateInfos[0]"] },
        { "index outside", ["AnserPlateInfos[1].AnserIndex: 2 is outside the pallet (0..1)"] },
        { "index negative", ["AnserPlateInfos[0].AnserIndex: -1 is outside the pallet (0..1)"] },
        { "empty pallet", ["AnserPlateInfos[0].AnserIndex: 0 is outside the pallet (SourcePlateInfos is empty)", "AnserPlateInfos[1].AnserIndex: 1 is outside the pallet (SourcePlateInfos is empty)"] },
        { "heading 30", ["SourcePlateInfos[0].UnitInfos[0].Rotation: 30 is not a multiple of 45 degrees"] },
        { "heading 22.5", ["FixedPlateInfos[0].PlateInfo.UnitInfos[0].Rotation: 22.5 is not a multiple of 45 degrees"] },
        { "turn 45", ["FixedPlateInfos[0].FixedInfo.Rotation: 45 is not a multiple of 90 degrees"] },
        { "turn 90.5", ["AnserPlateInfos[0].FixedInfo.Rotation: 90.5 is not a multiple of 90 degrees"] },
        { "turn -450", ["AnserPlateInfos[0].FixedInfo.Rotation: -450 is below -360 degrees, where the units' cells no longer turn with their headings"] },
        { "type 5", ["FixedPlateInfos[0].PlateInfo.UnitInfos[0].PlateUnitType: 5 is not a known PlateUnitType (0..4)"] },
        { "attribute 7", ["SourcePlateInfos[0].UnitInfos[0].Attribute: 7 is not a known LightAttribute (0..6)"] },
        { "board type -1", ["FixedPlateInfos[0].PlateInfo.UnitInfos[1].BoardType: -1 is not a known BoardType (0..2)"] },
        { "null unit", ["SourcePlateInfos[0].UnitInfos[0]: the unit is missing"] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_broken_rule_gives_one_clear_message(string fault, string[] expected)
    {
        var s = Valid();
        switch (fault)
        {
            case "board 0": s.SeparateNum = 0; break;
            case "plate 0": s.PlateSeparateNum = 0; break;
            // Each number is fine by itself; only the product 30 goes over 25.
            case "5 x 6": s.SeparateNum = 5; s.PlateSeparateNum = 6; break;
            // A plate of 3 has cells 0..2, so x = 3 is the first value outside while y = 2 still
            // fits.
            case "unit outside": s.FixedPlateInfos[0].PlateInfo.UnitInfos[1].Position = new Vec2i(3, 2); break;
            case "unit negative": s.SourcePlateInfos[0].UnitInfos[0].Position = new Vec2i(-1, 1); break;
            // The unit in between lies in a free cell, so the message has to name the earlier
            // holder, index 0, and not simply the neighbour.
            case "units share": s.FixedPlateInfos[0].PlateInfo.UnitInfos = [Unit(0, 0), Unit(1, 0), Unit(0, 0)]; break;
            case "plate outside": s.FixedPlateInfos[0].FixedInfo.Position = new Vec2i(2, 0); break;
            // Fixed and answer plates compete for the same board cells.
            case "answer on fixed": s.AnserPlateInfos[0].FixedInfo.Position = new Vec2i(0, 0); break;
            case "answers share": s.AnserPlateInfos[1].FixedInfo.Position = new Vec2i(1, 0); break;
            case "index outside": s.AnserPlateInfos[1].AnserIndex = 2; break;
            case "index negative": s.AnserPlateInfos[0].AnserIndex = -1; break;
            // Both answers now point at nothing, which is why this fault alone expects two
            // messages.
            case "empty pallet": s.SourcePlateInfos = []; break;
            case "heading 30": s.SourcePlateInfos[0].UnitInfos[0].Rotation = 30f; break;
            case "heading 22.5": s.FixedPlateInfos[0].PlateInfo.UnitInfos[0].Rotation = 22.5f; break;
            // 45 is a legal heading for a unit but not a legal turn for a plate, which moves in
            // steps of 90.
            case "turn 45": s.FixedPlateInfos[0].FixedInfo.Rotation = 45f; break;
            // Rounding to a whole degree before the check would turn 90.5 into 90 and let it pass.
            case "turn 90.5": s.AnserPlateInfos[0].FixedInfo.Rotation = 90.5f; break;
            // -450 is -5 x 90, so it meets the quarter turn rule and only the lower bound of -360
            // refuses it.
            case "turn -450": s.AnserPlateInfos[0].FixedInfo.Rotation = -450f; break;
            // C# casts any number to an enum without a check, so a value outside the named ones
            // can really reach the validator.
            case "type 5": s.FixedPlateInfos[0].PlateInfo.UnitInfos[0].PlateUnitType = (PlateUnitType)5; break;
            case "attribute 7": s.SourcePlateInfos[0].UnitInfos[0].Attribute = (LightAttribute)7; break;
            case "board type -1": s.FixedPlateInfos[0].PlateInfo.UnitInfos[1].BoardType = (BoardType)(-1); break;
            // The null is really stored in the array; the exclamation mark only quiets the
            // compiler. The validator has to report the gap instead of reading through it.
            case "null unit": s.SourcePlateInfos[0].UnitInfos[0] = null!; break;
        }
        // The whole list is compared in order, so an extra message that follows from the same
        // fault fails the test as well.
        Assert.Equal(expected, StageValidator.Validate(s));
    }

    [Fact]
    public void Every_problem_is_reported_not_just_the_first()
    {
        var s = Valid();
        // 30 x 3 = 90 cells is over the limit, 10 degrees is no multiple of 45 and index 9 is
        // outside 0..1: three faults in different places, three messages.
        s.SeparateNum = 30;
        s.SourcePlateInfos[0].UnitInfos[0].Rotation = 10f;
        s.AnserPlateInfos[0].AnserIndex = 9;
        Assert.Equal(3, StageValidator.Validate(s).Count);
    }

    [Fact]
    public void Validation_never_throws_on_odd_records()
    {
        // In 32-bit arithmetic int.MaxValue x int.MaxValue wraps round to 1, which is under the
        // limit of 25, so the size message below appears only if the validator avoids that
        // overflow. The unit array of the fixed plate is null and the answers are not set at all.
        var odd = new StageInfo
        {
            SeparateNum = int.MaxValue,
            PlateSeparateNum = int.MaxValue,
            FixedPlateInfos = [new FixedPlateInfo(new PlateTransform(new Vec2i(int.MinValue, int.MaxValue), float.NaN), new PlateInfo(null!))],
            SourcePlateInfos = [new PlateInfo([new UnitInfo(new Vec2i(0, 0), float.PositiveInfinity, (PlateUnitType)99, (LightAttribute)(-3), (BoardType)42)])],
        };
        // An exception from this call fails the test; the assertions after it only sample the
        // messages.
        var problems = StageValidator.Validate(odd);
        Assert.Contains(problems, p => p.Contains("above the limit of 25"));
        // NaN compares as false with every number, so a check made only of less-than or
        // greater-than tests would miss it.
        Assert.Contains(problems, p => p.Contains("NaN is not a multiple of 90 degrees"));
        Assert.Contains(problems, p => p.Contains("is not a known PlateUnitType"));
    }

    [Fact]
    public void A_plate_file_is_checked_like_the_plates_of_a_stage()
    {
        // The second unit has two faults, a taken cell and a heading of 15, and both are expected,
        // position before rotation.
        var plate = new GeneratePlateInfo(new PlateInfo([Unit(0, 0), Unit(0, 0, 15f)]), 2);
        Assert.Equal(
        [
            "PlateInfo.UnitInfos[1].Position: unit cell (0, 0) is already taken by UnitInfos[0]",
            "PlateInfo.UnitInfos[1].Rotation: 15 is not a multiple of 45 degrees",
        ], StageValidator.Validate(plate));
        // With no units in the plate, the size is the only thing left to report.
        Assert.Equal(["PlateSeparateNum: 0 is below 1"], StageValidator.Validate(new GeneratePlateInfo(new PlateInfo([]), 0)));
    }
}
