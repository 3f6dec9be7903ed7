using Nexo;
using Nexo.Hosting;
using Nexo.Platform;

namespace Lumaze.Tests.Shared;

/// <summary>
/// Base of the tests that run a host. Hosts made here pass hook failures on instead of
/// logging them, and a test fails when its run logged an error it did not declare with
/// <see cref="ExpectErrors"/>, so a fault never hides behind a log line.
/// </summary>
public abstract class HostTest : IDisposable
{
    private readonly ErrorWatch _errors = new();

    /// <summary>A headless host with hook failures passed on to the test.</summary>
    public static HeadlessHost NewHost(IAppServices? services = null, float fixedDelta = 1f / 60f, int width = 720, int height = 1280) =>
        new(services, fixedDelta, width, height, rethrowHookExceptions: true);

    /// <summary>
    /// Declares that the code run inside the scope logs errors on purpose. Each fragment must
    /// appear in one of them (with none given, at least one error must be logged).
    /// </summary>
    protected IDisposable ExpectErrors(params string[] fragments) => _errors.Expect(fragments);

    /// <summary>Disposes what the test made (derived classes first), then checks the log.</summary>
    public virtual void Dispose()
    {
        _errors.Dispose();
        GC.SuppressFinalize(this);
    }
}
