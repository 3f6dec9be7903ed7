using DQ.MZ.LevelG;
using DQ.MZ.PlateG;
using DQ.MZ.Scenes.Ui;
using Nexo;
using Nexo.Hosting;
using Nexo.Input;
using Nexo.Platform;

namespace DQ.MZ.Tools.Tests;

/// <summary>
/// An editor window on the headless host, the size of the reference canvas (one canvas unit is one
/// pixel), driven by pointer and keys as a designer would.
/// </summary>
public sealed class EditorStage : IDisposable
{
    /// <summary>The host's world is one per process: classes that open editor windows share this collection, which runs alone.</summary>
    public const string Windows = "Editor windows";

    private readonly TempFolder _data = new();

    private EditorStage()
    {
        Host = new HeadlessHost(new FixedAppServices(_data.Path), width: 1080, height: 1920, rethrowHookExceptions: true);
    }

    public HeadlessHost Host { get; }

    /// <summary>A plate of one red unit of <paramref name="type"/> on cell (0, 0), for the library and the pallet.</summary>
    public static DQ.MZ.DataModel.PlateInfo OneUnitPlate(DQ.MZ.DataModel.PlateUnitType type) =>
        new([new DQ.MZ.DataModel.UnitInfo(new Vec2i(0, 0), 0f, type, DQ.MZ.DataModel.LightAttribute.Red)]);

    /// <summary>The application's data folder for this window.</summary>
    public string DataPath => _data.Path;

    public PGManager? Plate { get; private set; }

    public LGManager? Level { get; private set; }

    public static EditorStage PlateEditor(string folder)
    {
        var stage = new EditorStage();
        stage.Plate = PlateEditorSceneBuilder.Build(folder, null);
        stage.Host.Step(2);
        return stage;
    }

    public static EditorStage LevelEditor(string folder)
    {
        var stage = new EditorStage();
        stage.Level = LevelEditorSceneBuilder.Build(folder, null);
        stage.Host.Step(2);
        return stage;
    }

    public void Click(RefRect r)
    {
        Host.Click(r.CenterX, r.CenterY);
        Host.Step();
    }

    public void Press(Key key, bool shift = false, bool ctrl = false)
    {
        if (shift) Host.Input.SetKey(Key.LeftShift, true);
        if (ctrl) Host.Input.SetKey(Key.LeftControl, true);
        Host.PressKey(key);
        if (shift) Host.Input.SetKey(Key.LeftShift, false);
        if (ctrl) Host.Input.SetKey(Key.LeftControl, false);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }
}

[CollectionDefinition(EditorStage.Windows, DisableParallelization = true)]
public sealed class EditorWindowsCollection;
