using System.Text.Json;
using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.Scenes.Dialogs;
using DQ.MZ.Scenes.Title;
using Nexo;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// What the menu tests share: waiting for log lines, keeping screenshots, the way from the privacy
/// question to the title, seeded profiles, and where things are on the play screen.
/// </summary>
internal sealed class MenuRun
{
    public const string ToTitle = "scene: ConfirmScene -> TitleScene";
    public const string MessageShown = "dialog: Describe shown";
    public const string MessageHidden = "dialog: Describe hidden";

    // The play camera shows 80 world units over the 1920 reference rows; the board is 40 wide round (0, 6).
    private const float RefPerUnit = 1920f / 80f;

    private readonly ITestOutputHelper _out;

    public MenuRun(ITestOutputHelper output) => _out = output;

    /// <summary>The text of a message box (the locked-stage and release messages).</summary>
    public static readonly RefRect MessageText = DialogsBuilder.OnCanvas(new RefRect(60f, 160f, 780f, 330f), DialogsBuilder.PlaneWidth, DialogsBuilder.PlaneHeight);

    /// <summary>A message box's title.</summary>
    public static readonly RefRect MessageTitle = DialogsBuilder.OnCanvas(new RefRect(126f, 34f, 648f, 96f), DialogsBuilder.PlaneWidth, DialogsBuilder.PlaneHeight);

    public static Vec2 World(float x, float y) => new(540f + x * RefPerUnit, 960f - y * RefPerUnit);

    public static Vec2 Cell(int side, int x, int y) => World(-20f + (x + 0.5f) * 40f / side, 6f - 20f + (y + 0.5f) * 40f / side);

    /// <summary>The pallet slot of a stage with one pallet plate: the middle of the pallet row.</summary>
    public static Vec2 OnlySlot => World(0f, -23f);

    public static RefRect Box(Vec2 c, float half) => new(c.X - half, c.Y - half, 2f * half, 2f * half);

    public void Expect(GameSession game, string fragment, int ms = 25_000)
    {
        if (game.WaitForLog(fragment, ms)) return;
        _out.WriteLine(game.Output);
        Assert.Fail("The log never said \"" + fragment + "\".");
    }

    /// <summary>Where <paramref name="fragment"/> first stands in the log; -1 when it does not.</summary>
    public static int At(GameSession game, string fragment) => game.Output.IndexOf(fragment, StringComparison.Ordinal);

    /// <summary>Keeps a screen as lumaze-NAME.png in the folder named by LUMAZE_SHOTS (the temporary folder otherwise).</summary>
    public static void Keep(Shot shot, string name)
    {
        string folder = Environment.GetEnvironmentVariable("LUMAZE_SHOTS") ?? Path.GetTempPath();
        Directory.CreateDirectory(folder);
        shot.SavePng(Path.Combine(folder, "lumaze-" + name + ".png"));
    }

    /// <summary>A first start: agrees to the privacy question with Return and waits for the title to settle.</summary>
    public void AgreeToTitle(GameSession game)
    {
        Expect(game, "dialog: Privacy Policy shown");
        Thread.Sleep(700);
        game.Key("Return");
        Expect(game, ToTitle);
        game.CaptureSettled(TitleSceneBuilder.SettingRect);
    }

    /// <summary>Waits for a screen change to end and the screen's <paramref name="region"/> to hold still.</summary>
    public Shot Arrive(GameSession game, string change, RefRect region)
    {
        Expect(game, change);
        return game.CaptureSettled(region);
    }

    // The game menu's "back to the level select" entry: the third of its five, on a 900-wide panel.
    private static readonly RefRect MenuBackLevel = DialogsBuilder.OnCanvas(new RefRect(100f, 180f + 2 * 154f, 700f, 124f), 900f, 180f + 5 * 154f + 40f);

    /// <summary>
    /// A fresh start with <c>--play 0 2</c> (past the tutorial's own start): agrees to the privacy policy,
    /// waits for the stage, and leaves it for the level select through the game menu.
    /// </summary>
    public void LevelSelectFromStage(GameSession game)
    {
        Expect(game, "dialog: Privacy Policy shown");
        Thread.Sleep(700);
        game.Key("Return");
        Expect(game, "stage: loaded 0-2");
        Thread.Sleep(900);
        game.Key("Escape");
        Expect(game, "dialog: Game Menu shown");
        Thread.Sleep(600);
        game.Click(MenuBackLevel);
        Thread.Sleep(700);
        game.Key("Return");
        Expect(game, "scene: GameScene -> LevelSelectScene");
        Thread.Sleep(900);
    }

    /// <summary>
    /// A home folder whose save has stages 0 … <paramref name="clearedStages"/> − 1 of the first level
    /// cleared with three stars; with the two tutorial stages among them Start leads to the level
    /// select. The game fills in every other record at its start, as on any first start.
    /// </summary>
    public static string SeededHome(string name, int clearedStages)
    {
        Assert.True(clearedStages >= 2, "a seeded profile has the tutorial behind it");
        string home = Directory.CreateTempSubdirectory(name).FullName;
        StoredSave.Write(home, () =>
        {
            for (int s = 0; s < clearedStages; s++) PXSaveUtil.SetStageSaveInfo(0, s, StageState.Clear, 3);
        });
        return home;
    }

    /// <summary>
    /// The answer of a packaged stage with one pallet plate, read from its file: the board size, the
    /// answer cell and how many right turns bring the pallet plate to the answer's rotation.
    /// </summary>
    public static (int Side, int X, int Y, int RightTurns) Answer(int level, int stage)
    {
        string path = Path.Combine(ContentFolder(), "StageAssets", "Level" + level, "Stage" + stage + ".json");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement root = doc.RootElement;
        int side = root.GetProperty("SeparateNum").GetInt32();
        Assert.Equal(1, root.GetProperty("SourcePlateInfos").GetArrayLength());
        JsonElement answer = root.GetProperty("AnserPlateInfos")[0].GetProperty("FixedInfo");
        JsonElement at = answer.GetProperty("Position");
        int rotation = ((answer.GetProperty("Rotation").GetInt32() % 360) + 360) % 360;
        // A right turn takes 90 degrees off, counter-clockwise being positive.
        return (side, at.GetProperty("x").GetInt32(), at.GetProperty("y").GetInt32(), (360 - rotation) % 360 / 90);
    }

    /// <summary>Plays a packaged one-plate stage to its clear with the mouse: drag, right-click turns, launch.</summary>
    public void PlayByMouse(GameSession game, int level, int stage)
    {
        (int side, int x, int y, int turns) = Answer(level, stage);
        Vec2 cell = Cell(side, x, y);
        game.Drag(OnlySlot, cell);
        Thread.Sleep(500);
        for (int i = 0; i < turns; i++)
        {
            game.RightClick(cell.X, cell.Y);
            Thread.Sleep(500);
        }
        game.Click(DQ.MZ.Scenes.Play.PlayLayout.Launch);
        Expect(game, "stage: cleared " + level + "-" + stage + " with 3 stars");
    }

    private static string ContentFolder()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "content", "StageAssets");
            if (Directory.Exists(candidate)) return Path.Combine(d.FullName, "content");
        }
        throw new InvalidOperationException("The packaged stages were not found above " + AppContext.BaseDirectory + ".");
    }

    /// <summary>Pixels that differ between two captures in a region, written to the test's output.</summary>
    public int Changed(Shot a, Shot b, RefRect region, string what)
    {
        int n = a.CountChanged(b, region);
        _out.WriteLine(what + ": " + n + " pixels changed");
        return n;
    }

    /// <summary>One value of the save the game left in <paramref name="home"/>.</summary>
    public static string Stored(string home, string key) => StoredSave.Read(home).TryGetValue(key, out string? v) ? v : "<absent>";
}
