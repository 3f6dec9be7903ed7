/*
 * Pins which ball and unit colours match in LightAttributeRule, and the numbers and names of the
 * enumerations that stage data relies on. Matrix is the expected table, and AllPairs turns it into
 * one test case per pair, checked in both directions. The last test guards the enumerations
 * themselves, because the table is addressed by their integer values.
 */
using DQ.MZ.DataModel;

namespace DQ.MZ.Tests.DataModel;

public class LightAttributeRuleTests
{
    // Rows: the ball's colour; columns: the unit's colour, both in value order
    // Almighty, Red, Yellow, Green, Blue, Purple, Rejector.
    private static readonly string[] Matrix =
    [
        "111111.",
        "11.....",
        "1.1....",
        "1..1...",
        "1...1..",
        "1....1.",
        ".......",
    ];

    /// <summary>
    /// Gives 7 x 7 = 49 cases. The casts work because the values run from 0 to 6 in the order of
    /// the table: a = 1, b = 0 is a Red ball on an Almighty unit and reads '1', while a = 0, b = 6
    /// is Almighty against Rejector and reads '.'.
    /// </summary>
    public static TheoryData<LightAttribute, LightAttribute, bool> AllPairs()
    {
        var data = new TheoryData<LightAttribute, LightAttribute, bool>();
        for (int a = 0; a < 7; a++)
        {
            for (int b = 0; b < 7; b++) data.Add((LightAttribute)a, (LightAttribute)b, Matrix[a][b] == '1');
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllPairs))]
    public void Colours_match_as_the_table_says_and_symmetrically(LightAttribute ball, LightAttribute unit, bool match)
    {
        Assert.Equal(match, LightAttributeRule.IsMatch(ball, unit));
        Assert.Equal(match, LightAttributeRule.IsMatch(unit, ball));
    }

    [Fact]
    public void The_Part_examples()
    {
        Assert.True(LightAttributeRule.IsMatch(LightAttribute.Red, LightAttribute.Red));
        Assert.False(LightAttributeRule.IsMatch(LightAttribute.Red, LightAttribute.Blue));
        Assert.True(LightAttributeRule.IsMatch(LightAttribute.Almighty, LightAttribute.Blue));
        Assert.True(LightAttributeRule.IsMatch(LightAttribute.Almighty, LightAttribute.Almighty));
        Assert.False(LightAttributeRule.IsMatch(LightAttribute.Almighty, LightAttribute.Rejector));
        Assert.False(LightAttributeRule.IsMatch(LightAttribute.Rejector, LightAttribute.Almighty));
        // Equal colours are not enough here: Rejector matches nothing, itself included.
        Assert.False(LightAttributeRule.IsMatch(LightAttribute.Rejector, LightAttribute.Rejector));
    }

    [Fact]
    public void Enumeration_values_are_the_stored_integers()
    {
        // Values and names come back in the same numeric order, so these two checks together tie
        // Almighty to 0 and so on up to Rejector at 6. Renumbering would change the meaning of
        // stored stages.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], Enum.GetValues<LightAttribute>().Select(v => (int)v));
        Assert.Equal(["Almighty", "Red", "Yellow", "Green", "Blue", "Purple", "Rejector"], Enum.GetNames<LightAttribute>());
        Assert.Equal(["Board", "Obstacle", "Launcher", "Goal", "ColorChanger"], Enum.GetNames<PlateUnitType>());
        // Names are compared letter by letter, so AllReclect must keep this spelling.
        Assert.Equal(["Reflection", "Fond", "AllReclect"], Enum.GetNames<BoardType>());
        Assert.Equal(["Fixed", "Normal", "Hint", "Selected"], Enum.GetNames<PlateState>());
        Assert.Equal([0, 1, 2, 3], Enum.GetValues<PlateState>().Select(v => (int)v));
    }
}
