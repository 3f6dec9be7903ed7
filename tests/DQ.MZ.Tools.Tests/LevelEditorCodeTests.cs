/*
 * Checks what the level editor's Open chooser does with typed text: a stage code is decoded into
 * an untitled, unsaved stage, a bad code is refused, and a file of that name wins over reading the
 * text as a code. LGManager is used without a window; the tests set Chooser.Name and call
 * ConfirmChooser, then read Status, FilePath and the document. Real stages come from the packaged
 * content.
 */
using DQ.MZ.DataModel;
using DQ.MZ.Editing;
using DQ.MZ.LevelG;

namespace DQ.MZ.Tools.Tests;

public class LevelEditorCodeTests
{
    private static string StageFolder
    {
        get
        {
            // Climbs from the test binaries to the nearest folder that holds content/StageAssets;
            // above the root dir becomes null, and the throw below reports it.
            string? dir = AppContext.BaseDirectory;
            while (dir != null && !Directory.Exists(Path.Combine(dir, "content", "StageAssets"))) dir = Path.GetDirectoryName(dir);
            return Path.Combine(dir ?? throw new InvalidOperationException("content/StageAssets not found"), "content", "StageAssets");
        }
    }

    private static StageInfo Packaged(string level, int index)
    {
        StageReadResult read = StageFile.ReadFile(Path.Combine(StageFolder, level, "Stage" + index + ".json"));
        Assert.True(read.Succeeded, read.Error);
        return read.Stage!.Value;
    }

    private static LGManager OpenChooserOver(TempFolder dir, string typed)
    {
        var lg = new LGManager(dir.Path, dir.Path);
        lg.Open();
        Assert.Equal(ChooserMode.Open, lg.ChooserOpen);
        lg.Chooser.Name = typed;
        return lg;
    }

    [Fact]
    public void A_pasted_code_opens_its_stage_untitled_and_unsaved()
    {
        using var dir = new TempFolder();
        StageInfo stage = Packaged("Level3", 12);
        string code = StageCode.Encode(stage);
        // Blanks and a line break surround the code, as a paste may bring along; it must still be
        // recognised.
        var lg = OpenChooserOver(dir, "  " + code + "\n");

        lg.ConfirmChooser();

        Assert.Null(lg.ChooserOpen);
        Assert.Equal(LevelDocument.FromStage(stage).ToText(), lg.Document.ToText());
        Assert.Null(lg.FilePath);
        Assert.True(lg.IsDirty);
        Assert.Equal("Loaded a pasted code", lg.Status);
        // Nothing on disk behind it: Save asks for a name.
        lg.Save();
        Assert.Equal(ChooserMode.Save, lg.ChooserOpen);
    }

    public static TheoryData<string, string> BadCodes()
    {
        string good = StageCode.Encode(Packaged("Level0", 5));
        int mid = good.Length / 2;
        // Each entry damages a good code in its own way: the middle character is swapped for one
        // sure to differ (A becomes B, anything else becomes A), nine characters are cut from the
        // end, the first is replaced, or the length goes 10 past MaxCodeLength.
        return new TheoryData<string, string>
        {
            { "one character changed", good[..mid] + (good[mid] == 'A' ? 'B' : 'A') + good[(mid + 1)..] },
            { "cut off", good[..(good.Length - 9)] },
            { "unknown version", "_" + good[1..] },
            { "far too long", new string('A', StageCode.MaxCodeLength + 10) },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_code_is_refused_with_its_reason_and_the_open_stage_stays(string what, string code)
    {
        using var dir = new TempFolder();
        StageInfo before = Packaged("Level1", 2);
        File.WriteAllText(dir.File("Kept.json"), StageFile.WriteStage(before));
        var lg = new LGManager(dir.Path, dir.Path);
        Assert.True(lg.Load(dir.File("Kept.json")));
        string text = lg.Document.ToText();

        lg.Open();
        lg.Chooser.Name = code;
        lg.ConfirmChooser();

        Assert.StartsWith("Not loaded: ", lg.Status);
        // The editor must pass on the decoder's own reason, so the expected words are taken from
        // Decode and not written out here.
        Assert.Equal(StageCode.Decode(code).Error, lg.Status["Not loaded: ".Length..]);
        Assert.Equal(text, lg.Document.ToText());
        Assert.Equal(dir.File("Kept.json"), lg.FilePath);
        Assert.False(lg.IsDirty, what);
    }

    [Fact]
    public void A_file_of_that_name_wins_over_a_code_and_a_plain_missing_name_asks_for_a_file()
    {
        using var dir = new TempFolder();
        StageInfo onDisk = Packaged("Level2", 0);
        // Passes LooksLikeCode yet names a real file without an extension, so the test shows that
        // the folder is looked in first.
        const string codeLike = "AAAAAAAAAAAAAAAAAAAAAAAA";
        Assert.True(StageCode.LooksLikeCode(codeLike));
        File.WriteAllText(dir.File(codeLike), StageFile.WriteStage(onDisk));

        var lg = OpenChooserOver(dir, codeLike);
        lg.ConfirmChooser();
        Assert.Equal(dir.File(codeLike), lg.FilePath);
        Assert.Equal(LevelDocument.FromStage(onDisk).ToText(), lg.Document.ToText());

        lg = OpenChooserOver(dir, "missing.json");
        lg.ConfirmChooser();
        Assert.Equal(ChooserMode.Open, lg.ChooserOpen);
        Assert.Equal("Choose a file to open.", lg.Status);
    }
}
