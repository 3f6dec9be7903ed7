/*
 * Gives each test a folder of its own in the system's temporary area and fills it with stage
 * files. Constructing an instance creates the folder, the write methods put files into it and hand
 * back the bare name, and Dispose removes it with all it holds. Tests pass Dir and those names to
 * a run of the tool, so the instance must stay alive until the output files have been read. The
 * constants are plain JSON texts that need no instance.
 */
namespace StageTool.Tests;

/// <summary>A temporary folder of stage files for one test, removed afterwards.</summary>
internal sealed class TempStages : IDisposable
{
    /// <summary>
    /// The initializer runs once per instance under a name the system makes unique, so tests
    /// running side by side do not share files.
    /// </summary>
    public string Dir { get; } = Directory.CreateTempSubdirectory("stagetool-tests-").FullName;

    /// <summary>
    /// Overwrites a file of the same name; a subfolder within the name must already exist, as it is
    /// not created here.
    /// </summary>
    public string Write(string name, string text)
    {
        File.WriteAllText(Path.Combine(Dir, name), text);
        return name;
    }

    /// <summary>
    /// Keeps the content byte for byte, which a string passed through text encoding could not
    /// promise.
    /// </summary>
    public string WriteBytes(string name, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(Dir, name), bytes);
        return name;
    }

    public void Dispose()
    {
        // A folder that is already gone also raises an IOException, so a second Dispose passes
        // quietly, while other exception types still reach the test.
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }

    /// <summary>3 × 3 plates of 3 units: a launcher at (0, 4) east, a goal at (7, 7); the answer's mirror at (7, 4) turns the ball north.</summary>
    public const string Tutorial =
        """
        {
          "SeparateNum": 3, "PlateSeparateNum": 3, "RequiredKiren": 1, "ShowHintNum": 1,
          "FixedPlateInfos": [
            { "FixedInfo": { "Position": { "x": 0, "y": 1 }, "Rotation": 0.0 },
              "PlateInfo": { "UnitInfos": [ { "Position": { "x": 0, "y": 1 }, "Rotation": 0.0, "PlateUnitType": 2, "Attribute": 1, "BoardType": 0 } ] } },
            { "FixedInfo": { "Position": { "x": 2, "y": 2 }, "Rotation": 0.0 },
              "PlateInfo": { "UnitInfos": [ { "Position": { "x": 1, "y": 1 }, "Rotation": 0.0, "PlateUnitType": 3, "Attribute": 1, "BoardType": 0 } ] } }
          ],
          "SourcePlateInfos": [
            { "UnitInfos": [ { "Position": { "x": 1, "y": 1 }, "Rotation": 45.0, "PlateUnitType": 0, "Attribute": 1, "BoardType": 0 } ] }
          ],
          "AnserPlateInfos": [
            { "FixedInfo": { "Position": { "x": 2, "y": 1 }, "Rotation": 0.0 }, "AnserIndex": 0 },
            { "FixedInfo": { "Position": { "x": 1, "y": 1 }, "Rotation": 0.0 }, "AnserIndex": 5 },
            { "FixedInfo": { "Position": { "x": 3, "y": 0 }, "Rotation": 0.0 }, "AnserIndex": 0 }
          ]
        }
        """;

    /// <summary>
    /// One plate of 5 × 5 units whose single unit has type 3, the goal's type in Tutorial; no unit
    /// has the launcher's type 2.
    /// </summary>
    public const string NoLauncher =
        """{"SeparateNum":1,"PlateSeparateNum":5,"RequiredKiren":0,"ShowHintNum":0,"FixedPlateInfos":[{"FixedInfo":{"Position":{"x":0,"y":0},"Rotation":0},"PlateInfo":{"UnitInfos":[{"Position":{"x":1,"y":1},"Rotation":0,"PlateUnitType":3,"Attribute":1,"BoardType":0}]}}],"SourcePlateInfos":[],"AnserPlateInfos":[]}""";

    public const string TooLarge =
        """{"SeparateNum":5,"PlateSeparateNum":6,"RequiredKiren":0,"ShowHintNum":0,"FixedPlateInfos":[],"SourcePlateInfos":[],"AnserPlateInfos":[]}""";

    /// <summary>A 30° mirror between two back-reflecting boards traps the ball in a loop away from its launcher.</summary>
    public const string OffGridTrap =
        """{"SeparateNum":1,"PlateSeparateNum":5,"RequiredKiren":0,"ShowHintNum":0,"FixedPlateInfos":[{"FixedInfo":{"Position":{"x":0,"y":0},"Rotation":0},"PlateInfo":{"UnitInfos":[{"Position":{"x":1,"y":1},"Rotation":45,"PlateUnitType":2,"Attribute":1,"BoardType":0},{"Position":{"x":2,"y":2},"Rotation":30,"PlateUnitType":0,"Attribute":1,"BoardType":0},{"Position":{"x":3,"y":2},"Rotation":0,"PlateUnitType":0,"Attribute":1,"BoardType":2},{"Position":{"x":2,"y":1},"Rotation":0,"PlateUnitType":0,"Attribute":1,"BoardType":2}]}}],"SourcePlateInfos":[],"AnserPlateInfos":[]}""";
}
