/*
 * Turns logged errors into test failures. From construction to Dispose it listens to the static
 * Log.Written event and files each error either in the open scope's Seen list or in _unexpected.
 * Expect opens a scope, whose Dispose checks that the declared errors came; the watch's own
 * Dispose then fails the test if any undeclared error is left.
 */
using Nexo;

namespace Lumaze.Tests.Shared;

/// <summary>Collects every error logged while it lives; declared ones are checked by their scope instead.</summary>
internal sealed class ErrorWatch : IDisposable
{
    private readonly List<string> _unexpected = new();
    private ExpectedErrors? _scope;
    private bool _disposed;

    public ErrorWatch() => Log.Written += OnWritten;

    public IDisposable Expect(string[] fragments)
    {
        // One scope at a time, since an error could not be assigned to one of two.
        if (_scope != null) throw new InvalidOperationException("Expected errors are already declared; close that scope first.");
        _scope = new ExpectedErrors(this, fragments);
        return _scope;
    }

    private void OnWritten(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error) return;
        lock (_unexpected)
        {
            if (_scope != null) _scope.Seen.Add(entry.Message);
            else _unexpected.Add(entry.Message);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Unsubscribes before asserting, so a failing test does not leave its handler on the
        // static event.
        Log.Written -= OnWritten;
        if (_unexpected.Count > 0)
            Assert.Fail("The test logged " + _unexpected.Count + " error(s) it did not expect:\n" + string.Join("\n", _unexpected));
    }

    private sealed class ExpectedErrors(ErrorWatch watch, string[] fragments) : IDisposable
    {
        public List<string> Seen { get; } = new();

        public void Dispose()
        {
            // Closing a scope a second time does nothing, even if another has been opened since.
            if (!ReferenceEquals(watch._scope, this)) return;
            // Cleared before the checks, so the watch accepts a new scope even when one of them
            // throws.
            watch._scope = null;
            if (fragments.Length == 0)
            {
                Assert.True(Seen.Count > 0, "An error was expected, but none was logged.");
                return;
            }
            // Each fragment needs a match, but one message may serve several, and further errors
            // inside the scope are accepted.
            foreach (string f in fragments)
            {
                Assert.True(Seen.Any(m => m.Contains(f, StringComparison.Ordinal)),
                    "An error containing \"" + f + "\" was expected; logged: " + (Seen.Count == 0 ? "none" : string.Join(" | ", Seen)));
            }
        }
    }
}
