/*
 * Checks the plate editor at three levels: the document that holds the placed units, the panel
 * that describes the next unit, and the manager that joins both with selection, undo, questions
 * and files. Document edits return the next document, so those tests chain calls and can still
 * query the earlier one. Manager tests work in a temporary folder and follow the user's order: set
 * up the panel, apply, click or drag, then save or load. Near the end, the unit kinds found in the
 * packaged stage files are fed through the panel to show that it can represent each of them.
 */
using DQ.MZ.DataModel;
using DQ.MZ.Editing;
using DQ.MZ.PlateG;
using Nexo;

namespace DQ.MZ.Tools.Tests;

public class PlateEditorTests
{
    /// <summary>
    /// Rotation starts at 0 and the board type is left at its default, so a test states just the
    /// cell and, where it matters, the type.
    /// </summary>
    private static UnitInfo Unit(int x, int y, PlateUnitType type = PlateUnitType.Board) => new(new Vec2i(x, y), 0f, type, LightAttribute.Red);

    [Fact]
    public void The_same_unit_applied_twice_takes_its_cell_then_the_first_free_one_and_both_save_in_order()
    {
        // The second unit finds (1,0) taken and falls back to (0,0). The file must list them in
        // the order applied, not sorted by cell.
        var doc = PlateDocument.Empty(3).ApplyUnit(Unit(1, 0)).ApplyUnit(Unit(1, 0));
        GeneratePlateInfo file = doc.ToFile();
        Assert.Equal(3, file.PlateSeparateNum);
        Assert.Equal([new Vec2i(1, 0), new Vec2i(0, 0)], file.PlateInfo.UnitInfos.Select(u => u.Position));
    }

    /// <summary>
    /// A left turn adds 90 and a right turn subtracts 90, and the sign survives: one right turn
    /// gives -90, not 270. Five left turns reach 450, which leaves 90, and four right turns reach
    /// -360, which leaves 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true }, 180f)]
    [InlineData(new[] { false }, -90f)]
    [InlineData(new[] { false, false, false, false }, 0f)]
    [InlineData(new[] { true, true, true, true, true }, 90f)]
    public void Turns_add_or_take_ninety_with_the_remainder_of_360(bool[] lefts, float expected)
    {
        var doc = PlateDocument.Empty().ApplyUnit(Unit(0, 0));
        foreach (bool left in lefts) doc = doc.RotateUnit(0, left);
        Assert.Equal(expected, doc.Units[0].Rotation);
    }

    /// <summary>
    /// Cells run from 0 to size - 1, so going from 4 to 3 loses (3,0) and (0,3) because each has a
    /// coordinate of 3. Survivors are listed in the order they were applied.
    /// </summary>
    [Theory]
    [InlineData(4, 3, "1,1")]
    [InlineData(4, 5, "3,0 0,3 1,1")]
    [InlineData(4, 1, "")]
    [InlineData(4, 25, "3,0 0,3 1,1")]
    public void A_new_grid_size_keeps_every_unit_on_its_cell_and_drops_only_those_outside(int from, int to, string cells)
    {
        var doc = PlateDocument.Empty(from).ApplyUnit(Unit(3, 0)).ApplyUnit(Unit(0, 3)).ApplyUnit(Unit(1, 1));
        var resized = doc.ChangeSeparate(to);
        Assert.Equal(to, resized.SeparateNum);
        Assert.Equal(cells, string.Join(" ", resized.Units.Select(u => u.Position.x + "," + u.Position.y)));
        // Asked of the document before resizing, the count must agree with what the resize really
        // dropped: for size 3 that is 3 - 1 = 2. The shrink question relies on this kind of count
        // being right.
        Assert.Equal(3 - resized.Units.Length, doc.UnitsOutside(to));
    }

    [Fact]
    public void Growing_the_grid_asks_nothing_and_shrinking_asks_only_about_units_outside()
    {
        using var dir = new TempFolder();
        var pg = new PGManager(dir.Path);
        pg.Edit(d => d.ApplyUnit(Unit(0, 1)).ApplyUnit(Unit(2, 2)));
        for (int n = 4; n <= 25; n++) pg.ChangeSeparate(n);
        Assert.Null(pg.Question);
        Assert.Equal(25, pg.Document.SeparateNum);
        // Shrinking stops at 3, the smallest grid that still holds (2,2), so no step on the way
        // down has anything to lose.
        for (int n = 24; n >= 3; n--) pg.ChangeSeparate(n);
        Assert.Null(pg.Question);
        Assert.Equal([new Vec2i(0, 1), new Vec2i(2, 2)], pg.Document.Units.Select(u => u.Position));

        // At size 2 the unit on (2,2) falls outside while (0,1) stays, hence one unit in the
        // question. The resize waits for the answer.
        pg.ChangeSeparate(2);
        Assert.Equal([PGManager.ShrinkAnswer, PGManager.CancelAnswer], pg.Question!.Answers);
        Assert.Contains("1 unit", pg.Question.Text);
        // Answers are given by index into the offered list: 1 cancels and leaves size and units
        // alone, 0 shrinks.
        pg.Answer(1);
        Assert.Equal(3, pg.Document.SeparateNum);
        Assert.Equal(2, pg.Document.Units.Length);
        pg.ChangeSeparate(2);
        pg.Answer(0);
        Assert.Equal((2, 1), (pg.Document.SeparateNum, pg.Document.Units.Length));
        // One undo must bring back the grid size and the dropped unit together; restoring just the
        // size would lose the unit.
        pg.Undo();
        Assert.Equal((3, 2), (pg.Document.SeparateNum, pg.Document.Units.Length));
    }

    /// <summary>
    /// With units on (0,0) and (1,0) of a 3 by 3 grid, (2,2) is free, (5,0) lies outside and (1,0)
    /// belongs to the other unit.
    /// </summary>
    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(5, 0, true)]
    [InlineData(1, 0, true)]
    public void A_drop_moves_onto_a_free_cell_and_removes_onto_a_taken_or_outside_one(int x, int y, bool removed)
    {
        var doc = PlateDocument.Empty(3).ApplyUnit(Unit(0, 0)).ApplyUnit(Unit(1, 0));
        var after = doc.DropUnit(0, new Vec2i(x, y));
        Assert.Equal(removed ? 1 : 2, after.Units.Length);
        if (!removed) Assert.Equal(new Vec2i(x, y), after.Units[0].Position);
    }

    [Fact]
    public void Rejector_is_offered_only_for_obstacles_and_a_chosen_rejector_does_not_outlive_its_option()
    {
        var panel = new UnitPanel();
        Assert.DoesNotContain("Rejector", panel.ColorOptions);
        panel.SetType(UnitPanel.ObstacleOption);
        // The extra colour sits at the end of the list, so the indexes of the other colours do not
        // shift when it appears or goes.
        Assert.Equal("Rejector", panel.ColorOptions[^1]);
        panel.SetColor(UnitPanel.RejectorOption);
        Assert.Equal(LightAttribute.Rejector, panel.Attribute);
        // Leaving the obstacle type takes the chosen colour out of the list, so the panel must
        // fall back to Almighty rather than hand out a unit with a colour it no longer offers.
        panel.SetType(1);
        Assert.Equal(LightAttribute.Almighty, panel.ToUnit().Attribute);
        Assert.DoesNotContain("Rejector", panel.ColorOptions);
    }

    /// <summary>
    /// The nearest multiple of 45 wins: 23 / 45 is about 0.51 and goes up to 45, -22 / 45 is about
    /// -0.49 and goes to 0, and -200 goes to -180. A full turn is dropped, so 720 gives 0. Text
    /// that is no number leaves a new panel at 0.
    /// </summary>
    [Theory]
    [InlineData("90", 90)]
    [InlineData("100", 90)]
    [InlineData("23", 45)]
    [InlineData("-22", 0)]
    [InlineData("-200", -180)]
    [InlineData("720", 0)]
    [InlineData("12.5", 0)]
    [InlineData("abc", 0)]
    public void Typed_headings_snap_to_multiples_of_45(string typed, int expected)
    {
        var panel = new UnitPanel();
        panel.SetHeadingText(typed);
        Assert.Equal(expected, panel.Heading);
    }

    [Fact]
    public void Turning_the_panel_right_from_0_gives_minus_45()
    {
        var panel = new UnitPanel();
        // The panel turns in steps of 45, unlike a placed unit, which turns by 90; right is
        // negative in both.
        panel.Turn(isLeft: false);
        Assert.Equal(-45, panel.Heading);
    }

    [Fact]
    public void A_panel_edit_after_apply_does_not_reach_the_placed_unit()
    {
        using var dir = new TempFolder();
        var pg = new PGManager(dir.Path);
        pg.Panel.SetType(1);
        pg.Apply();
        // The panel goes on changing after the apply, so the placed unit must hold its own values;
        // otherwise it would follow the panel to type 2 instead of staying a Launcher.
        pg.Panel.SetType(2);
        Assert.Equal(PlateUnitType.Launcher, pg.Document.Units[0].PlateUnitType);
    }

    [Fact]
    public void Save_writes_the_typed_name_and_load_gives_back_the_same_plate_with_a_clean_title()
    {
        using var dir = new TempFolder();
        var pg = new PGManager(dir.Path);
        pg.Panel.SetType(1);
        pg.Apply();
        // The star marks unsaved changes. Removing the "untitled " part first leaves the check on
        // the star and the fixed ending.
        Assert.EndsWith("*" + " - plate editor", pg.Title.Replace("untitled ", "", StringComparison.Ordinal));
        pg.SaveAs();
        // The name is typed without an extension; confirming adds ".json" and writes into the
        // folder the manager was given.
        pg.Chooser.Name = "myLaserplate";
        pg.ConfirmChooser();
        string path = dir.File("myLaserplate.json");
        Assert.True(File.Exists(path));
        Assert.Equal("myLaserplate.json - plate editor", pg.Title);

        // A second manager has no state from the first, so equal text shows that the file alone
        // carries the whole plate.
        var other = new PGManager(dir.Path);
        Assert.True(other.Load(path));
        Assert.Equal(File.ReadAllText(path), other.Serialize(other.Document));
    }

    /// <summary>
    /// In order: a grid size of 0, a unit at x = 7 on a grid of 3, a rotation of 10 that is no
    /// multiple of 45, and text that does not parse.
    /// </summary>
    [Theory]
    [InlineData("{\"PlateInfo\":{\"UnitInfos\":[]},\"PlateSeparateNum\":0}")]
    [InlineData("{\"PlateInfo\":{\"UnitInfos\":[{\"Position\":{\"x\":7,\"y\":0},\"Rotation\":0,\"PlateUnitType\":0,\"Attribute\":0,\"BoardType\":0}]},\"PlateSeparateNum\":3}")]
    [InlineData("{\"PlateInfo\":{\"UnitInfos\":[{\"Position\":{\"x\":0,\"y\":0},\"Rotation\":10,\"PlateUnitType\":0,\"Attribute\":0,\"BoardType\":0}]},\"PlateSeparateNum\":3}")]
    [InlineData("not json")]
    public void A_bad_plate_file_is_refused_whole_and_the_editor_stays_as_it_was(string text)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("bad.json"), text);
        var pg = new PGManager(dir.Path);
        // One unit is placed first, so a failed load that emptied or partly replaced the document
        // would show up in the comparison.
        pg.Apply();
        string before = pg.Serialize(pg.Document);
        Assert.False(pg.Load(dir.File("bad.json")));
        Assert.Equal(before, pg.Serialize(pg.Document));
        Assert.StartsWith("Not loaded", pg.Status);
        // The refused file must not become the current path, or a later save could overwrite it.
        Assert.Null(pg.FilePath);
    }

    [Fact]
    public void A_selection_does_not_outlive_its_unit_after_undo()
    {
        using var dir = new TempFolder();
        var pg = new PGManager(dir.Path);
        pg.Apply();
        // Applying selects the new unit by its index. Undo removes that unit, so the index must go
        // back to -1, and turning with nothing selected must do nothing rather than index the
        // empty list.
        Assert.Equal(0, pg.Selected);
        pg.Undo();
        Assert.Equal(-1, pg.Selected);
        pg.RotateSelected(true);
        Assert.Empty(pg.Document.Units);
    }

    [Theory]
    [InlineData(2, 2, 2)]    // onto a free cell: moved
    [InlineData(1, 0, 1)]    // onto the other unit: removed
    [InlineData(-1, -1, 1)]  // off the grid: removed
    public void A_mouse_drag_of_a_unit_moves_it_or_removes_it(int tx, int ty, int left)
    {
        using var dir = new TempFolder();
        var pg = new PGManager(dir.Path);
        pg.Edit(d => d.ApplyUnit(Unit(0, 0)).ApplyUnit(Unit(1, 0)));
        // A null target stands for releasing the mouse off the grid.
        pg.DragUnit(new Vec2i(0, 0), tx < 0 ? null : new Vec2i(tx, ty));
        Assert.Equal(left, pg.Document.Units.Length);
        Assert.Equal(left == 2, pg.Document.IndexAt(new Vec2i(2, 2)) >= 0);
        // Removing a unit shortens the list, so the selected index must not point past its end.
        Assert.True(pg.Selected < pg.Document.Units.Length);
        // Starting a drag on the empty cell (0,2) must change nothing, even though the target lies
        // on the grid.
        pg.DragUnit(new Vec2i(0, 2), new Vec2i(1, 1));
        Assert.Equal(left, pg.Document.Units.Length);
    }

    private static string StageFolder
    {
        get
        {
            // Climbs from the test output folder until a parent holds the stage assets.
            // GetDirectoryName returns null above the root, which ends the loop and leads to the
            // exception.
            string? dir = AppContext.BaseDirectory;
            while (dir != null && !Directory.Exists(Path.Combine(dir, "content", "StageAssets"))) dir = Path.GetDirectoryName(dir);
            return Path.Combine(dir ?? throw new InvalidOperationException("content/StageAssets not found"), "content", "StageAssets");
        }
    }

    /// <summary>
    /// The field order is a contract: the round-trip test splits this text by position, and the
    /// re-save test cuts off the first four characters to ignore the cell.
    /// </summary>
    private static string Fields(UnitInfo u) => $"{u.Position.x},{u.Position.y},{u.Rotation},{u.PlateUnitType},{u.Attribute},{u.BoardType}";

    /// <summary>One unit of every kind (type, colour, mirror kind, heading) the packaged stages use.</summary>
    public static TheoryData<string> PackagedUnitKinds()
    {
        var kinds = new SortedDictionary<string, UnitInfo>(StringComparer.Ordinal);
        foreach (string file in Directory.GetFiles(StageFolder, "*.json", SearchOption.AllDirectories))
        {
            // Value throws if a packaged stage could not be read, so a broken stage file fails the
            // run instead of quietly giving fewer cases.
            StageInfo stage = StageFile.ReadFile(file).Stage!.Value;
            IEnumerable<PlateInfo> plates = stage.SourcePlateInfos.Concat(stage.FixedPlateInfos.Select(f => f.PlateInfo));
            // The key leaves out the position, so the same kind on several cells gives one case,
            // represented by the first unit met.
            foreach (UnitInfo u in plates.SelectMany(p => p.UnitInfos)) kinds.TryAdd($"{u.Rotation},{u.PlateUnitType},{u.Attribute},{u.BoardType}", u);
        }
        var data = new TheoryData<string>();
        // Units travel as text because xUnit can serialize strings and so list each kind as its
        // own case.
        foreach (UnitInfo u in kinds.Values) data.Add(Fields(u));
        return data;
    }

    [Theory]
    [MemberData(nameof(PackagedUnitKinds))]
    public void Every_unit_kind_the_stages_use_shows_on_the_panel_and_applies_back_unchanged(string fields)
    {
        string[] f = fields.Split(',');
        var unit = new UnitInfo(new Vec2i(int.Parse(f[0]), int.Parse(f[1])), float.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture),
            Enum.Parse<PlateUnitType>(f[3]), Enum.Parse<LightAttribute>(f[4]), Enum.Parse<BoardType>(f[5]));
        var panel = new UnitPanel();
        panel.Show(unit);
        // The position is compared too, so the panel has to remember the cell of the shown unit as
        // well as its kind.
        Assert.Equal(fields, Fields(panel.ToUnit()));
    }

    [Fact]
    public void The_panel_sets_up_colour_changers_and_steps_through_all_three_mirror_kinds()
    {
        var panel = new UnitPanel();
        panel.SetType(UnitPanel.ChangerOption);
        panel.SetColor(4);
        Assert.Equal((PlateUnitType.ColorChanger, LightAttribute.Red), (panel.ToUnit().PlateUnitType, panel.ToUnit().Attribute));
        panel.SetType(0);
        var kinds = new List<BoardType>();
        // Four rounds for three kinds: the last one shows that stepping on from the third wraps
        // round to the first.
        for (int i = 0; i < 4; i++)
        {
            kinds.Add(panel.ToUnit().BoardType);
            panel.NextMirrorKind();
        }
        Assert.Equal([BoardType.Reflection, BoardType.Fond, BoardType.AllReclect, BoardType.Reflection], kinds);
    }

    [Fact]
    public void Re_saving_a_plate_after_editing_one_unit_keeps_every_other_unit_byte_for_byte()
    {
        using var dir = new TempFolder();
        // Four units on a 3 by 3 grid leave five free cells, enough for the four copies made
        // below.
        UnitInfo[] units =
        [
            new(new Vec2i(0, 0), 45f, PlateUnitType.ColorChanger, LightAttribute.Green),
            new(new Vec2i(1, 0), -135f, PlateUnitType.Board, LightAttribute.Blue, BoardType.AllReclect),
            new(new Vec2i(2, 0), 90f, PlateUnitType.Board, LightAttribute.Yellow, BoardType.Fond),
            new(new Vec2i(0, 1), 0f, PlateUnitType.Obstacle, LightAttribute.Rejector),
        ];
        File.WriteAllText(dir.File("p.json"), StageFile.WritePlate(new GeneratePlateInfo(new PlateInfo(units), 3)));
        var pg = new PGManager(dir.Path);
        Assert.True(pg.Load(dir.File("p.json")));
        Assert.Equal(File.ReadAllText(dir.File("p.json")), pg.Serialize(pg.Document));

        // Each unit shown and applied again gives its copy on a free cell; then one unit is turned.
        for (int i = 0; i < units.Length; i++)
        {
            // Clicking selects the unit and shows it on the panel. Its own cell is taken, so the
            // apply puts the copy on a free one and appends it to the list.
            pg.ClickCell(units[i].Position);
            pg.Apply();
            UnitInfo copy = pg.Document.Units[^1];
            // Skips the cell, such as "1,0,", which is four characters long while both coordinates
            // have one digit.
            Assert.Equal(Fields(units[i])[4..], Fields(copy)[4..]);
        }
        pg.ClickCell(new Vec2i(2, 0));
        pg.RotateSelected(true);
        Assert.True(pg.WriteTo(dir.File("p.json")));

        UnitInfo[] saved = PlateDocument.Read(File.ReadAllBytes(dir.File("p.json")), out _)!.Units.ToArray();
        // The copies were appended, so the first four entries are still the loaded units. Index 2,
        // the turned one, is left out here and checked next: 90 + 90 = 180.
        Assert.Equal(units.Where((_, i) => i != 2).Select(Fields), saved.Take(4).Where((_, i) => i != 2).Select(Fields));
        Assert.Equal(180f, saved[2].Rotation);
    }
}
