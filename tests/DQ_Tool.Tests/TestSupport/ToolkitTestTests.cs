/*
 * Tests the test base itself: a run must fail when an error is logged without being declared, or
 * declared without being logged. Probe is a bare test object created by hand, so its failure can
 * be recorded instead of failing the surrounding test. Thrower serves the other check, that an
 * exception inside a component hook comes out of the host's Step.
 */
using Nexo;
using Nexo.Hosting;
using Xunit.Sdk;

namespace DQ_Tool.Tests.TestSupport;

public sealed class ToolkitTestTests
{
    private sealed class Probe : ToolkitTest
    {
        /// <summary>
        /// Makes the inherited ExpectErrors callable from outside the class; the declaration lasts
        /// until the returned object is disposed.
        /// </summary>
        public IDisposable Expect(params string[] fragments) => ExpectErrors(fragments);
    }

    private sealed class Thrower : VantaBehavior
    {
        protected override void OnBegin() => throw new InvalidOperationException("broken begin");
    }

    /// <summary>
    /// Pairs each run with a fragment of the expected failure message, where null means the run
    /// must pass.
    /// </summary>
    public static TheoryData<string, string?> Runs => new()
    {
        { "nothing logged", null },
        { "a warning", null },
        { "an undeclared error", "did not expect:\nbroken wiring" },
        { "a declared error", null },
        { "a declared error that never came", "containing \"broken wiring\" was expected; logged: none" },
        { "another error than declared", "containing \"broken wiring\" was expected; logged: disk full" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_fails_on_an_error_it_did_not_declare(string run, string? failure)
    {
        var test = new Probe();
        Exception? thrown = Record.Exception(() =>
        {
            switch (run)
            {
                case "a warning":
                    Log.Warning("slow disk");
                    break;
                case "an undeclared error":
                    Log.Error("broken wiring");
                    break;
                case "a declared error":
                    // The logged text is longer than the declared one, so a declaration matches by
                    // fragment rather than by the whole message.
                    using (test.Expect("broken wiring")) Log.Error("broken wiring: Panel");
                    break;
                case "a declared error that never came":
                    using (test.Expect("broken wiring")) Log.Info("all fine");
                    break;
                case "another error than declared":
                    using (test.Expect("broken wiring")) Log.Error("disk full");
                    break;
            }
            // Kept inside the recorded delegate so that a failure raised on disposal is captured
            // as well.
            test.Dispose();
        });
        if (failure == null)
        {
            Assert.Null(thrown);
        }
        else
        {
            Assert.IsAssignableFrom<XunitException>(thrown);
            Assert.Contains(failure, thrown!.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Its_hosts_pass_a_failing_hook_on_to_the_test()
    {
        using HeadlessHost host = ToolkitTest.NewHost();
        new Node("broken").Add<Thrower>();
        // Adding the component does not throw; the begin hook runs in Step, which wraps its
        // exception and keeps the original text in the message.
        var thrown = Assert.Throws<HookFailedException>(() => host.Step());
        Assert.Contains("broken begin", thrown.Message, StringComparison.Ordinal);
    }
}
