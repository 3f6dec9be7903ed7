/*
 * Checks the demonstration behind the title: a solved board whose balls fly in a loop while the
 * camera follows the green one. The first test looks at the built board, the next ones at flight,
 * leaving and returning, and player input, and the last at a title without its stage file. Four
 * tests use MenuHarness without play; the last builds its own content folder and runs ShellHarness
 * on it. LaunchCount marks each new round, so tests take a copy and wait for it to grow.
 */
using DQ.MZ.Ball;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.LevelSelect;
using DQ.MZ.Tests.Shell;
using DQ.MZ.Tests.TestSupport;
using DQ.MZ.Title;
using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Tests.Menus;

public sealed class TitleDemoTests : GameTest
{
    /// <summary>
    /// Drops the depth, because plates, cells, balls and the camera are compared by their place on
    /// the board plane.
    /// </summary>
    private static Vec2 Xy(Vec3 v) => new(v.X, v.Y);

    [Fact]
    public void The_packaged_demo_is_built_from_real_plates_solved_and_drawn_without_cells_or_tiles()
    {
        using var h = new MenuHarness(withPlay: false);
        TitleScene t = h.Game.Title;
        Assert.NotNull(t.StageInfo);
        // Five by five cells with one plate each give the 25 plates and 25 cells counted below.
        Assert.Equal((5, 5), (t.StageInfo!.Value.SeparateNum, t.StageInfo.Value.PlateSeparateNum));
        TitlePlateHolder holder = t._titlePlateHolder!;
        Assert.Equal(25, holder.Plates.Count);
        Assert.All(holder.Plates, p => Assert.IsType<TitlePlate>(p));
        Assert.All(holder.Plates, p => Assert.Equal(PlateState.Fixed, p.PlateState));
        // Five launchers in total match the five ball results of the simulation further down.
        Assert.Equal(5, holder.Plates.Sum(p => p.LauncherNum));
        Assert.Equal(25, t._titleViewManager!.ViewBaseList.Count);
        // Each plate sits on the cell its record names, cells laid out over the title's back panel.
        foreach (Plate plate in holder.Plates)
        {
            // Looks the cell up from the plate's board position, then checks both directions: the
            // cell holds this very plate, and the two lie at the same place.
            ViewBase cell = t._titleViewManager.GetViewBase(plate.PlateTransform.Position)!;
            Assert.Same(plate, cell.Plate);
            Assert.Equal(Xy(cell.Transform.Position), Xy(plate.Transform.Position));
        }
        Assert.True(t.TitleViewUnitSize.X > 0f && t.TitleViewUnitSize.X == t.TitleViewUnitSize.Y);
        // One cell is a fifth of the board's width, since five cells fill it.
        Assert.Equal(h.Game.Services.Tuning.BoardWorldSize / 5f, t.TitleViewUnitSize.X, 3);
        // The play scene's cell size is not the title's business.
        Assert.Same(h.Game.Play.Scene, GameScene.Current);

        Assert.NotNull(t.TitleSimulateData);
        Assert.True(t.TitleSimulateData!.CanClear, "the demonstration should be a solved board: " + t.TitleSimulateData);
        Assert.Equal(5, t.TitleSimulateData.LightBallResults.Count);
        // Cells and plate bases exist for the logic, but their renderers are off.
        Assert.All(t._titleViewManager.ViewBaseList, c => Assert.False(c.SelfRenderer!.Enabled));
        Assert.All(holder.Plates, p => Assert.False(p.BaseRenderer!.Enabled));
        Assert.NotNull(t.TargetBall);
        Assert.Equal(LightAttribute.Green, t.TargetBall!.Attribute);
        // The backdrop is switched off while the demonstration is there to be seen.
        Assert.False(h.Game.ScreenCanvas.Node.FindChild("Background")!.Active);
    }

    [Fact]
    public void The_balls_fly_the_solution_to_their_goals_again_and_again_with_the_camera_on_the_green_one()
    {
        using var h = new MenuHarness(withPlay: false);
        TitleScene t = h.Game.Title;
        LightBall green = t.TargetBall!;
        Camera camera = h.Game.Services.Camera;
        // The camera follows in X and Y; its depth must stay at this starting value.
        float z = camera.Transform.Position.Z;
        h.Shell.Until(() => green.State == LightBall.LightBallState.LAUNCH, "the green ball in flight");
        var seen = new List<Vec2>();
        for (int i = 0; i < 20; i++)
        {
            h.Shell.Host.Step();
            Assert.Equal(Xy(green.Transform.Position), Xy(camera.Transform.Position));
            Assert.Equal(z, camera.Transform.Position.Z);
            seen.Add(Xy(green.Transform.Position));
        }
        // Following a ball that stands still would also pass the checks in the loop, so more than
        // 10 different places among 20 frames are required.
        Assert.True(seen.Distinct().Count() > 10, "the camera should travel with the ball");

        List<LightBall> balls = t._titlePlateHolder!.Plates.SelectMany(p => p.Units).OfType<LauncherUnit>().Select(u => u.LightBall!).ToList();
        h.Shell.Until(() => balls.TrueForAll(b => b.HasReported), "every ball at its end", 2400);
        // A solved board: every ball ends on a goal, none is destroyed.
        Assert.All(balls, b => Assert.True(b.Node.Active));
        // Taken after all balls have arrived, so a higher count means a new round and not the
        // flight just watched.
        int launches = t.LaunchCount;
        h.Shell.Until(() => t.LaunchCount > launches && green.State == LightBall.LightBallState.LAUNCH, "the balls sent off again", 600);
        // A relaunch has to clear the report of the last flight, or the balls would count as
        // arrived at once.
        Assert.All(balls, b => Assert.False(b.HasReported));
    }

    [Fact]
    public void Leaving_puts_the_balls_back_and_the_camera_home_and_returning_relaunches_and_follows_again()
    {
        using var h = new MenuHarness(withPlay: false);
        TitleScene t = h.Game.Title;
        LightBall green = t.TargetBall!;
        Camera camera = h.Game.Services.Camera;
        // Waits until the camera is away from the origin; otherwise the check for its return would
        // prove nothing.
        h.Shell.Until(() => green.State == LightBall.LightBallState.LAUNCH && Xy(camera.Transform.Position) != Vec2.Zero, "the camera following");
        Node objects = t._3dObjHolder!;

        h.Change<LevelSelectScene>();
        Assert.Equal(Vec2.Zero, Xy(camera.Transform.Position));
        Assert.Equal(LightBall.LightBallState.STAY, green.State);
        Assert.False(objects.ActiveInHierarchy);
        Assert.True(h.Game.ScreenCanvas.Node.FindChild("Background")!.Active);
        int launches = t.LaunchCount;
        // Sixty frames on the other screen must pass without a launch or a camera move, so the
        // loop really stands still.
        for (int i = 0; i < 60; i++) h.Shell.Host.Step();
        Assert.Equal(launches, t.LaunchCount);
        Assert.Equal(Vec2.Zero, Xy(camera.Transform.Position));

        h.Change<TitleScene>();
        Assert.True(objects.ActiveInHierarchy);
        // Returning must not build the board a second time on top of the first: the count stays at
        // 25.
        Assert.Equal(25, t._titlePlateHolder!.Plates.Count);
        h.Shell.Until(() => t.LaunchCount > launches && green.State == LightBall.LightBallState.LAUNCH, "the demonstration from its start");
        // One more frame lets the camera catch up with the ball after the launch is seen.
        h.Shell.Host.Step();
        Assert.Equal(Xy(green.Transform.Position), Xy(camera.Transform.Position));
    }

    [Fact]
    public void A_click_on_a_demo_plate_neither_selects_nor_moves_it()
    {
        using var h = new MenuHarness(withPlay: false);
        TitleScene t = h.Game.Title;
        Camera camera = h.Game.Services.Camera;
        h.Shell.Until(() => t.LaunchCount > 0, "the demonstration running");
        // Picks a plate without a launcher from the demo board.
        Plate plate = t._titlePlateHolder!.Plates.First(p => p.LauncherNum == 0);
        // ToList takes the values now. A lazy query would be run at the comparison and would then
        // match itself.
        var before = t._titlePlateHolder.Plates.Select(p => (p.Transform.Position, p.Transform.LocalEuler.Z, p.PlateState)).ToList();
        Vec3 s = camera.WorldToScreen(plate.Transform.Position);
        h.Shell.Host.Click(s.X, s.Y);
        // The drag starts on the plate and ends 120 by 40 away, far enough to show if the plate
        // came along.
        h.Shell.Host.Drag(new Vec2(s.X, s.Y), new Vec2(s.X + 120f, s.Y + 40f));
        for (int i = 0; i < 10; i++) h.Shell.Host.Step();
        Assert.Equal(before, t._titlePlateHolder.Plates.Select(p => (p.Transform.Position, p.Transform.LocalEuler.Z, p.PlateState)).ToList());
        Assert.Null(h.Game.Play.Scene.SelectedPlateSet);
    }

    [Fact]
    public void Without_its_stage_file_the_title_works_with_a_still_camera_and_the_backdrop()
    {
        string assets = Directory.CreateTempSubdirectory("lumaze-nodemo-").FullName;
        try
        {
            // The packaged content without the title's level.
            string content = ShellHarness.ContentFolder;
            foreach (string file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(content, file);
                // Leaves out the files whose relative path starts with the title's level; the rest
                // is copied with its folder structure.
                if (relative.StartsWith(Path.Combine("StageAssets", "Level-1"), StringComparison.Ordinal)) continue;
                string target = Path.Combine(assets, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            // This game starts from new content without MenuHarness, so the test has to answer the
            // privacy question itself before the title appears.
            using var shell = new ShellHarness(assets: assets);
            var dialogs = shell.Game.Dialogs;
            shell.Until(() => dialogs._privacyPolicyConfirm!.IsShowing && !dialogs.IsSliding, "the privacy question");
            shell.Click(dialogs._privacyPolicyConfirm!.DialogButtons![0]!.Node);
            shell.Until(() => shell.IsCurrent<TitleScene>() && !shell.Game.Fade.IsCovering, "the title");
            TitleScene t = shell.Game.Title;
            // Gives a launch or a camera move a second's worth of frames to show up before their
            // absence is checked.
            for (int i = 0; i < 60; i++) shell.Host.Step();
            Assert.Null(t.StageInfo);
            Assert.Empty(t._titlePlateHolder!.Plates);
            Assert.Null(t.TargetBall);
            Assert.Equal(0, t.LaunchCount);
            Assert.Equal(Vec2.Zero, Xy(shell.Game.Services.Camera.Transform.Position));
            Assert.True(shell.Game.ScreenCanvas.Node.FindChild("Background")!.Active);
            shell.Click(t._startButton!.Node);
            shell.Until(() => shell.IsCurrent<GameScene>() && !shell.Game.Fade.IsCovering, "the tutorial still starts");
            // The missing title level must not touch play: the tutorial opens with its plates.
            Assert.NotEmpty(shell.Game.Play.Scene.PlateHolder!.Plates);
        }
        finally
        {
            // The shell is disposed on leaving the try block, before this line runs, so the game
            // has ended when its folder is deleted.
            Directory.Delete(assets, recursive: true);
        }
    }
}
