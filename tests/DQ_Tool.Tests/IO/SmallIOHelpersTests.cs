/*
 * Checks three disk helpers against a temporary folder that is fresh for each test case, because
 * xUnit builds a new instance per case and disposes it afterwards. The folder test asks for a
 * path's folder part before and after generating it. The move-aside test sends two files to the
 * same target name. The JSON test saves with one serializer, loads with a second, then feeds that
 * second one bad content.
 */
using DQ_Tool.IO;

namespace DQ_Tool.Tests.IO;

public sealed class SmallIOHelpersTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("a/b/c/file.txt", "a/b/c")]
    [InlineData("a/b/", "a/b")]
    [InlineData("file.txt", null)]
    public void GenerateDirectoryCreatesTheFolderPartOfAPath(string relative, string? expectedFolder)
    {
        string path = relative.Contains('/') ? _folder.Path + "/" + relative : relative;
        // A bare file name has no folder part, so the check already passes before anything is
        // generated; the two paths under the temporary folder start out missing.
        Assert.Equal(expectedFolder == null, SafeDirectoryGenerator.CheckExistDirectoryPath(path));

        SafeDirectoryGenerator.GenerateDirectory(path);

        Assert.True(SafeDirectoryGenerator.CheckExistDirectoryPath(path));
        if (expectedFolder != null) Assert.True(Directory.Exists(Path.Combine(_folder.Path, expectedFolder)));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void MovingAsideNamesTheFileByTagAndUtcTimeAndNeverOverwrites()
    {
        var when = new DateTime(2025, 3, 9, 17, 4, 5, DateTimeKind.Utc);
        string path = _folder.File("save.dat");

        File.WriteAllText(path, "first");
        string first = FileAside.Move(path, "unreadable", when);
        File.WriteAllText(path, "second");
        // Tag and time repeat the first call, so the plain name is taken and this file gets the
        // suffix "-1".
        string second = FileAside.Move(path, "unreadable", when);

        Assert.Equal(path + ".unreadable-20250309T170405Z", first);
        Assert.Equal(path + ".unreadable-20250309T170405Z-1", second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void AJsonFileRoundTripsAndABadOneKeepsTheRecord()
    {
        var serializer = new JsonDataSerializer<TestStageRecord>(_folder.Path + "/PlateData", "plate.json")
        {
            JsonData = new TestStageRecord(TestStageState.Clear, 3),
        };
        var saved = new Outcome();
        serializer.Save(saved.OnSuccess, saved.OnFailure);
        Assert.True(saved.OnlySucceeded);
        // The state is written as its number, so Clear appears as 3, and the fields keep their
        // declaration order without indentation.
        Assert.Equal("{\"State\":3,\"StarNum\":3}", File.ReadAllText(serializer.GetFileFullPath()));

        var reader = new JsonDataSerializer<TestStageRecord>(serializer.FolderPath, serializer.FileName);
        var loaded = new Outcome();
        reader.Load(loaded.OnSuccess, loaded.OnFailure);
        Assert.True(loaded.OnlySucceeded);
        Assert.Equal(3, reader.JsonData!.StarNum);

        // The text "null" is valid JSON but holds no record, so it must fail just like text that
        // cannot be parsed.
        foreach (string bad in new[] { "null", "{\"State\":", "" })
        {
            File.WriteAllText(serializer.GetFileFullPath(), bad);
            var failed = new Outcome();
            reader.Load(failed.OnSuccess, failed.OnFailure);
            Assert.True(failed.OnlyFailed, bad);
            // The same reader is used throughout, so Clear can only come from the earlier good
            // load: a failed load leaves JsonData as it was.
            Assert.Equal(TestStageState.Clear, reader.JsonData!.State);
        }
    }
}
