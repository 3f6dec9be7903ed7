/*
 * Checks what happens when game code throws inside a hook, routine, tween callback, event listener
 * or click. `Boom` throws at the one place it is told to, `Arrange` builds the situation, and the
 * main test runs it twice: once with a host that passes failures on as `HookFailedException`, once
 * with a host that logs them and keeps running.
 */
using System.Collections;
using Nexo.Events;
using Nexo.Hosting;
using Nexo.Input;
using Nexo.Tests.UI;
using Nexo.Tweens;
using Nexo.UI;

namespace Nexo.Tests.Core;

public class HookFailureTests
{
    private sealed class Boom : VantaBehavior, IPointerClickHandler
    {
        public string Where = "";

        protected override void OnSpawn() => Fail("spawn");
        protected override void OnBegin() => Fail("begin");
        protected override void OnTick() => Fail("tick");
        protected override void OnLateTick() => Fail("late");

        public void OnPointerClick(PointerEventData e) => Fail("click");

        /// <summary>
        /// Yields once first, so the failure comes when the routine is resumed and not at its
        /// start.
        /// </summary>
        public IEnumerator Routine()
        {
            yield return null;
            Fail("routine");
        }

        /// <summary>
        /// Throws only when the place matches `Where`. The place goes into the message, which the
        /// test looks for in the exception and in the log.
        /// </summary>
        public void Fail(string where)
        {
            if (Where == where) throw new InvalidOperationException("boom in " + where);
        }
    }

    // Sets up a failure in one place, then runs two frames: the fault fires in the first one.
    private static void Arrange(HeadlessHost host, string where)
    {
        Canvas canvas = Ui.Canvas();
        Boom boom = Ui.Panel(canvas.Node, "boom", 540, 960, 200, 200).Node.Add<Boom>();
        // Must be set before the flush below, because that is where a "spawn" failure is thrown.
        boom.Where = where;
        host.World.FlushSpawns();
        // The plain hooks need no case, as they fail by themselves when the world runs them.
        switch (where)
        {
            case "routine":
                boom.StartRoutine(boom.Routine());
                break;
            case "tween callback":
                boom.Transform.TweenScale(2f, 0f).OnComplete(() => boom.Fail("tween callback"));
                break;
            case "event listener":
                var ev = new NexoEvent();
                ev.AddListener(() => boom.Fail("event listener"));
                // The event is invoked from a routine, so the failure passes through two layers on
                // its way out.
                boom.StartRoutine(InvokeLater(ev));
                break;
            case "click":
                // The pointer is put on the centre of the panel. One frame sees the button down;
                // the release is left for the caller's next step to turn into a click.
                host.MovePointer(540, 960);
                host.Input.SetButton(PointerButton.Left, true);
                host.Step();
                host.Input.SetButton(PointerButton.Left, false);
                break;
        }
    }

    private static IEnumerator InvokeLater(NexoEvent ev)
    {
        yield return null;
        ev.Invoke();
    }

    public static TheoryData<string> Places => new() { "spawn", "begin", "tick", "late", "routine", "tween callback", "event listener", "click" };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_failure_is_passed_on_when_asked_and_otherwise_logged_while_the_game_goes_on(string where)
    {
        using (var host = new HeadlessHost(width: 1080, height: 1920, rethrowHookExceptions: true))
        {
            var thrown = Assert.Throws<HookFailedException>(() =>
            {
                // Stands inside the asserted call because the "spawn" case already throws here,
                // from the flush.
                Arrange(host, where);
                host.Step(2);
            });
            Assert.IsType<InvalidOperationException>(thrown.InnerException);
            Assert.Contains("boom in " + where, thrown.Message, StringComparison.Ordinal);
            // The failed frame left the world between frames again: new adds wait once more.
            new Node("after").Add<Boom>();
            Assert.True(host.World.IsBuildingTime);
            Assert.Equal(1, host.World.WaitingSpawnCount);
        }

        using (var host = new HeadlessHost(width: 1080, height: 1920))
        using (LogCapture log = Log.Capture())
        {
            Arrange(host, where);
            host.Step(2);
            // Logged (every frame, for the per-frame hooks) and the frames keep running.
            Assert.NotEmpty(log.Errors);
            // No other error may appear, so a failure must not set off further ones.
            Assert.All(log.Errors, e => Assert.Contains("boom in " + where, e, StringComparison.Ordinal));
            host.Step();
        }
    }

    [Fact]
    public void A_failure_inside_a_nested_hook_is_passed_on_once_not_wrapped_twice()
    {
        using var host = new HeadlessHost(rethrowHookExceptions: true);
        var ev = new NexoEvent();
        ev.AddListener(() => throw new FormatException("inner"));
        var outer = new NexoEvent();
        // The inner event wraps the `FormatException` first. The outer one must let that wrapper
        // through, or the inner exception checked below would be another `HookFailedException`.
        outer.AddListener(ev.Invoke);
        var thrown = Assert.Throws<HookFailedException>(outer.Invoke);
        Assert.IsType<FormatException>(thrown.InnerException);
    }
}
