/*
 * Exercises Nexo.Resources, which loads texts by path from below the assets folder, against a real
 * temporary tree. The constructor builds the tree, points the static AppServices.Current at it and
 * empties the text cache. Dispose empties the cache again, puts the earlier services back and
 * deletes the tree, since services and cache would otherwise carry over into other tests. The
 * tests cover name lookup, refused paths, links, a missing folder and caching.
 */
using Nexo.Platform;

namespace Nexo.Tests.Resources;

public sealed class ResourcesTests : IDisposable
{
    private readonly string _root;
    private readonly string _assets;
    /// <summary>
    /// Null when no services were set before the test; Dispose then resets them instead of
    /// restoring.
    /// </summary>
    private readonly IAppServices? _previous;

    public ResourcesTests()
    {
        _root = Path.Combine(Path.GetTempPath(), "nexo-res-" + Guid.NewGuid().ToString("N"));
        _assets = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(_assets, "StageAssets", "Level0"));
        Directory.CreateDirectory(Path.Combine(_assets, "StageAssets", "Level-1"));
        // This folder and secret.json lie beside content, not in it. They are the targets that no
        // resource path may reach.
        Directory.CreateDirectory(Path.Combine(_root, "outside"));
        File.WriteAllText(Path.Combine(_assets, "StageAssets", "Level0", "Stage3.json"), "{\"stage\":3}");
        File.WriteAllText(Path.Combine(_assets, "StageAssets", "Level-1", "Stage0.json"), "{\"title\":true}");
        File.WriteAllText(Path.Combine(_assets, "notes.txt"), "plain text");
        // The same name with both extensions shows which one is tried first.
        File.WriteAllText(Path.Combine(_assets, "both.json"), "json wins");
        File.WriteAllText(Path.Combine(_assets, "both.txt"), "txt loses");
        File.WriteAllText(Path.Combine(_assets, "LICENSE"), "exact name");
        File.WriteAllText(Path.Combine(_root, "secret.json"), "secret");
        File.WriteAllText(Path.Combine(_root, "outside", "far.json"), "far away");

        _previous = AppServices.IsSet ? AppServices.Current : null;
        AppServices.Current = new AssetsFolderServices(_root);
        // A text cached earlier under the same path would be returned in place of this tree's
        // file.
        Nexo.Resources.ReleaseUnused();
    }

    public void Dispose()
    {
        Nexo.Resources.ReleaseUnused();
        if (_previous != null) AppServices.Current = _previous;
        else AppServices.Reset();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("StageAssets/Level0/Stage3", "{\"stage\":3}")]
    [InlineData("StageAssets/Level-1/Stage0", "{\"title\":true}")]
    [InlineData("StageAssets\\Level0\\Stage3", "{\"stage\":3}")]
    [InlineData("StageAssets/Level0/Stage3.json", "{\"stage\":3}")]
    [InlineData("notes", "plain text")]
    [InlineData("both", "json wins")]
    [InlineData("LICENSE", "exact name")]
    [InlineData("./notes", "plain text")]
    public void Finds_json_then_txt_then_the_exact_name(string path, string expected)
    {
        // A name is tried with .json, then .txt, then as given: "both" stops at the first, "notes"
        // at the second and "LICENSE" at the third. Backslashes count as separators, and a leading
        // "./" changes nothing.
        Assert.Equal(expected, Nexo.Resources.LoadText(path));
        Assert.True(Nexo.Resources.Exists(path));
    }

    [Theory]
    [InlineData("StageAssets/Level0/Stage99")]
    [InlineData("StageAssets/Level9/Stage0")]
    [InlineData("StageAssets")]
    public void A_missing_resource_gives_null_quietly(string path)
    {
        using LogCapture log = Log.Capture();
        // A folder such as StageAssets counts as missing too. Missing is a normal answer and
        // leaves the log empty, unlike a refused path.
        Assert.Null(Nexo.Resources.LoadText(path));
        Assert.False(Nexo.Resources.Exists(path));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("../secret")]
    [InlineData("StageAssets/../../secret")]
    [InlineData("StageAssets\\..\\..\\secret")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("\\secret")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("notes\0.txt")]
    public void Paths_that_could_leave_the_assets_folder_are_refused_with_a_log_line(string path)
    {
        using LogCapture log = Log.Capture();
        // "StageAssets/../../secret" goes one folder down and two up, which would reach
        // secret.json beside content. Blank paths, rooted ones, drive letters and an embedded NUL
        // are turned down in the same way, by both methods.
        Assert.Null(Nexo.Resources.LoadText(path));
        Assert.False(Nexo.Resources.Exists(path));
        Assert.Contains(log.Warnings, w => w.Contains("refused"));
    }

    [Fact]
    public void A_rooted_path_into_the_assets_folder_is_refused_too()
    {
        using LogCapture log = Log.Capture();
        // The file exists and lies inside the folder; the rooted form alone is the reason for
        // refusing.
        Assert.Null(Nexo.Resources.LoadText(Path.Combine(_assets, "notes.txt")));
        Assert.True(log.Contains("refused"));
    }

    [Fact]
    public void Symbolic_links_leading_outside_are_refused_and_links_inside_are_followed()
    {
        if (OperatingSystem.IsWindows()) return; // creating links there needs rights tests do not have
        File.CreateSymbolicLink(Path.Combine(_assets, "leak.json"), Path.Combine(_root, "secret.json"));
        Directory.CreateSymbolicLink(Path.Combine(_assets, "linkdir"), Path.Combine(_root, "outside"));
        // A relative target is resolved from the link's own folder, so content/../outside is the
        // same folder that linkdir leads to.
        Directory.CreateSymbolicLink(Path.Combine(_assets, "relative"), "../outside");
        File.CreateSymbolicLink(Path.Combine(_assets, "alias.json"), "StageAssets/Level0/Stage3.json");
        Directory.CreateSymbolicLink(Path.Combine(_assets, "Stages"), Path.Combine(_assets, "StageAssets"));

        using (LogCapture log = Log.Capture())
        {
            Assert.Null(Nexo.Resources.LoadText("leak"));
            Assert.Null(Nexo.Resources.LoadText("linkdir/far"));
            Assert.Null(Nexo.Resources.LoadText("relative/far"));
            // One warning for each of the three loads.
            Assert.Equal(3, log.Warnings.Count(w => w.Contains("refused")));
        }
        Assert.Equal("{\"stage\":3}", Nexo.Resources.LoadText("alias"));
        Assert.Equal("{\"stage\":3}", Nexo.Resources.LoadText("Stages/Level0/Stage3"));
    }

    [Fact]
    public void An_assets_folder_reached_through_a_link_still_serves_its_own_files()
    {
        if (OperatingSystem.IsWindows()) return;
        string linkedRoot = Path.Combine(_root, "linked");
        Directory.CreateDirectory(linkedRoot);
        // Here the assets folder is itself a link. Containment has to be judged against its
        // resolved target, or the real files would all seem to lie outside.
        Directory.CreateSymbolicLink(Path.Combine(linkedRoot, "content"), _assets);
        AppServices.Current = new AssetsFolderServices(linkedRoot);
        Assert.Equal("plain text", Nexo.Resources.LoadText("notes"));
    }

    [Fact]
    public void A_missing_assets_folder_gives_null_and_says_so_once()
    {
        AppServices.Current = new AssetsFolderServices(Path.Combine(_root, "nowhere"));
        using LogCapture log = Log.Capture();
        Assert.Null(Nexo.Resources.LoadText("notes"));
        Assert.False(Nexo.Resources.Exists("notes"));
        // Both calls meet the missing folder, but only one error is logged.
        Assert.Single(log.Errors, e => e.Contains("does not exist"));
    }

    [Fact]
    public void Texts_are_cached_until_released()
    {
        string file = Path.Combine(_assets, "notes.txt");
        Assert.Equal("plain text", Nexo.Resources.LoadText("notes"));
        File.WriteAllText(file, "changed");
        // The cache still answers, so a change on disk goes unnoticed until a release.
        Assert.Equal("plain text", Nexo.Resources.LoadText("notes"));
        Assert.Equal(1, Nexo.Resources.CachedCount);
        // Reaches the cache through OnReleaseUnusedResources, which AssetsFolderServices sets to
        // Nexo.Resources.ReleaseUnused.
        AppServices.Current.ReleaseUnusedResources();
        Assert.Equal(0, Nexo.Resources.CachedCount);
        Assert.Equal("changed", Nexo.Resources.LoadText("notes"));

        File.Delete(file);
        // "changed" was loaded just before without a release since, yet the result is null: a text
        // is not served once its file is gone.
        Assert.Null(Nexo.Resources.LoadText("notes"));
    }
}
