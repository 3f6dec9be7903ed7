/*
 * Runs GuardedFile against real files, folders, links and a FIFO in a temporary folder. xUnit
 * creates a new instance for each test, so each has its own folder, which Dispose deletes. A
 * refused read returns false with a reason instead of throwing, and the tests check that wording
 * as well. Tests that need Unix features return early elsewhere.
 */
using System.Diagnostics;

namespace Nexo.Tests.Resources;

/// <summary>Whole-file reads that never block, never read past their limit and open regular files only.</summary>
public sealed class GuardedFileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("nexo-guarded-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted should not fail a test that has passed, so an
        // IOException is swallowed.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private string Make(string name, string text)
    {
        string path = Path.Combine(_root, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_regular_file_within_the_limit_is_read_whole()
    {
        string path = Make("a.json", "{\"a\":1}");

        // The reason doubles as the assertion message, so a failure says why the read was refused.
        Assert.True(GuardedFile.TryReadAllBytes(path, 100, out byte[] bytes, out string reason), reason);
        Assert.Equal("{\"a\":1}"u8.ToArray(), bytes);
    }

    [Theory]
    [InlineData("missing.json", "there is no such file")]
    [InlineData(".", "it is a folder")]
    public void What_is_not_a_file_is_refused_with_a_reason(string name, string reason)
    {
        // The name "." resolves to the temporary folder itself, which is the folder case.
        Assert.False(GuardedFile.TryReadAllBytes(Path.Combine(_root, name), 100, out _, out string why));
        Assert.StartsWith(reason, why);
    }

    [Fact]
    public void A_file_above_the_limit_is_refused()
    {
        // One byte over the limit of 100, since each x is a single byte in UTF-8.
        string path = Make("big.json", new string('x', 101));

        Assert.False(GuardedFile.TryReadAllBytes(path, 100, out _, out string reason));
        Assert.Contains("more than the 100", reason);
    }

    [Fact]
    public async Task A_fifo_and_a_device_are_refused_without_waiting()
    {
        if (!OperatingSystem.IsLinux()) return;
        string fifo = Path.Combine(_root, "pipe.json");
        using (var mk = Process.Start("mkfifo", fifo)) await mk.WaitForExitAsync();

        // Opening a FIFO without a writer can block for good, and /dev/zero never ends. The reads
        // therefore run on a worker and race a 20 second delay, which turns a hang into a failed
        // assertion.
        var read = Task.Run(() => (GuardedFile.TryReadAllBytes(fifo, 100, out _, out string a), a,
                                   GuardedFile.TryReadAllBytes("/dev/zero", 100, out _, out string b), b));
        Task first = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20)));

        Assert.True(first == read, "the read blocked on a FIFO");
        var (fifoRead, fifoReason, zeroRead, zeroReason) = await read;
        Assert.False(fifoRead);
        Assert.Equal("it is a FIFO, not a regular file", fifoReason);
        Assert.False(zeroRead);
        Assert.Equal("it is a character device, not a regular file", zeroReason);
    }

    [Fact]
    public void A_link_that_leads_out_of_the_root_is_refused_and_one_that_stays_inside_is_followed()
    {
        if (OperatingSystem.IsWindows()) return;
        string inside = Directory.CreateDirectory(Path.Combine(_root, "content")).FullName;
        // Lies in the root, next to the content folder that is passed as the limit, so the link to
        // it crosses the boundary although its own path does not.
        string secret = Make("secret.json", "secret");
        string kept = Path.Combine(inside, "kept.json");
        File.WriteAllText(kept, "kept");
        File.CreateSymbolicLink(Path.Combine(inside, "out.json"), secret);
        File.CreateSymbolicLink(Path.Combine(inside, "in.json"), kept);

        Assert.False(GuardedFile.TryReadAllBytesInside(inside, Path.Combine(inside, "out.json"), 100, out _, out string reason));
        Assert.Contains("leads outside", reason);
        Assert.True(GuardedFile.TryReadAllBytesInside(inside, Path.Combine(inside, "in.json"), 100, out byte[] bytes, out _));
        Assert.Equal("kept"u8.ToArray(), bytes);
    }
}
