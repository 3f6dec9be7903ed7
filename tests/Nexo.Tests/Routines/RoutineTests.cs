/*
 * Pins down when routines run, frame by frame. A test puts an Owner on a node, starts an
 * IEnumerator on it, steps a HeadlessHost and compares the recorded frame numbers or log entries
 * with an exact list. StartRoutine runs the body up to its first yield at once, which is frame 0
 * if no step was made, and each Step then raises Clock.FrameCount by one and resumes what is due.
 * Within a frame, tweens advance after the routines, and end-of-frame waits resume after the late
 * ticks.
 */
using System.Collections;
using Nexo.Hosting;
using Nexo.Routines;
using Nexo.Tweens;

namespace Nexo.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// A behaviour whose hooks call replaceable delegates, so a test can change what a tick does
    /// while the host is running. A null delegate does nothing.
    /// </summary>
    private sealed class Owner : VantaBehavior
    {
        public Action? Tick;
        public Action? LateTick;

        protected override void OnTick() => Tick?.Invoke();

        protected override void OnLateTick() => LateTick?.Invoke();
    }

    private static Owner MakeOwner(string name = "owner", Node? parent = null) => new Node(name, parent).Add<Owner>();

    [Fact]
    public void Runs_at_once_to_the_first_yield_then_once_per_frame()
    {
        using var host = new HeadlessHost();
        Owner owner = MakeOwner();
        var frames = new List<int>();

        IEnumerator Body()
        {
            while (true)
            {
                frames.Add(Clock.FrameCount);
                yield return null;
            }
        }

        owner.StartRoutine(Body());
        // The 0 is recorded before any step, which shows that the body began inside StartRoutine.
        Assert.Equal(new[] { 0 }, frames);
        host.Step(3);
        Assert.Equal(new[] { 0, 1, 2, 3 }, frames);
    }

    [Fact]
    public void A_routine_started_during_a_frame_is_first_resumed_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        Owner owner = MakeOwner();
        var log = new List<string>();

        IEnumerator Body()
        {
            log.Add("start " + Clock.FrameCount);
            yield return null;
            log.Add("resume " + Clock.FrameCount);
        }

        host.Step();
        owner.Tick = () =>
        {
            // Clears itself first, so the routine is started by one tick only.
            owner.Tick = null;
            owner.StartRoutine(Body());
        };
        host.Step(3);
        // Started in the tick of frame 2, the routine is not resumed later in that same frame.
        Assert.Equal(new[] { "start 2", "resume 3" }, log);
    }

    /// <summary>
    /// A game-time wait of 1 s takes 1 / (0.25 x scale) frames. At scale 0.5 each frame adds 0.125
    /// s, which makes eight frames, and at scale 0 nothing adds up, so the wait does not end. Real
    /// time ignores the scale and takes four frames throughout.
    /// </summary>
    public static TheoryData<bool, float, int?> WaitCases => new()
    {
        // real time?, time scale, frame of the resume (null: not within 40 frames); step 0.25 s, wait 1 s
        { false, 1f, 4 },
        { false, 0.5f, 8 },
        { false, 2f, 2 },
        { false, 0f, null },
        { true, 1f, 4 },
        { true, 0.5f, 4 },
        { true, 0f, 4 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Waits_follow_game_time_or_real_time_under_a_time_scale(bool realTime, float timeScale, int? expectedFrame)
    {
        using var host = new HeadlessHost(fixedDelta: 0.25f);
        Clock.TimeScale = timeScale;
        Owner owner = MakeOwner();
        int? resumedAt = null;
        RoutineWait wait = realTime ? new WaitRealSeconds(1f) : new WaitSeconds(1f);

        IEnumerator Body()
        {
            yield return wait;
            resumedAt = Clock.FrameCount;
        }

        owner.StartRoutine(Body());
        // Five times the slowest finite case, so a null afterwards means that the wait did not
        // advance.
        host.Step(40);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void A_wait_of_zero_seconds_still_lasts_one_frame_and_a_kept_wait_can_be_yielded_again()
    {
        using var host = new HeadlessHost(fixedDelta: 0.25f);
        Owner owner = MakeOwner();
        var frames = new List<int>();
        var zero = new WaitRealSeconds(0f);
        var half = new WaitSeconds(0.5f);

        IEnumerator Body()
        {
            yield return zero;
            frames.Add(Clock.FrameCount);
            yield return half;
            frames.Add(Clock.FrameCount);
            yield return half;
            frames.Add(Clock.FrameCount);
        }

        owner.StartRoutine(Body());
        host.Step(10);
        // The zero wait ends in frame 1, not in frame 0. Each half second is two frames, giving 3
        // and then 5: the same wait object starts afresh when yielded again, otherwise its second
        // use would end early.
        Assert.Equal(new[] { 1, 3, 5 }, frames);
    }

    [Fact]
    public void Wait_until_is_asked_every_frame_and_resumes_the_frame_it_holds()
    {
        using var host = new HeadlessHost();
        Owner owner = MakeOwner();
        bool flag = false;
        int asked = 0;
        int? resumedAt = null;

        IEnumerator Body()
        {
            yield return new WaitUntil(() =>
            {
                asked++;
                return flag;
            });
            resumedAt = Clock.FrameCount;
        }

        owner.StartRoutine(Body());
        host.Step(3);
        Assert.Null(resumedAt);
        // Asked once per step and not at the yield itself, otherwise the count would be 4 here.
        Assert.Equal(3, asked);
        flag = true;
        host.Step();
        Assert.Equal(4, resumedAt);
        host.Step(2);
        // Once the condition has held, it is not asked again, although two more frames have run.
        Assert.Equal(4, asked);
    }

    [Fact]
    public void End_of_frame_resumes_after_the_late_updates_of_the_same_frame_and_then_once_per_frame()
    {
        using var host = new HeadlessHost();
        Owner owner = MakeOwner();
        var log = new List<string>();
        owner.Tick = () => log.Add("tick " + Clock.FrameCount);
        owner.LateTick = () => log.Add("late " + Clock.FrameCount);
        host.Step();
        // Drops the entries of frame 1, so the expected list starts with frame 2.
        log.Clear();

        IEnumerator Body()
        {
            for (int i = 0; i < 2; i++)
            {
                // The second wait is reached while the end of frame 2 is being handled, and it
                // resumes at the end of frame 3, not again in frame 2.
                yield return Wait.EndOfFrame;
                log.Add("eof " + Clock.FrameCount);
            }
        }

        // Started in the update of frame 2: its first end-of-frame wait is that frame's.
        owner.Tick = () =>
        {
            log.Add("tick " + Clock.FrameCount);
            if (Clock.FrameCount == 2) owner.StartRoutine(Body());
        };
        host.Step(3);
        // The loop ends after two passes, so frame 4 has no eof entry.
        Assert.Equal(new[] { "tick 2", "late 2", "eof 2", "tick 3", "late 3", "eof 3", "tick 4", "late 4" }, log);
    }

    [Fact]
    public void A_nested_enumerator_runs_like_a_call_and_a_yielded_routine_is_waited_for()
    {
        using var host = new HeadlessHost();
        Owner owner = MakeOwner();
        var log = new List<string>();

        IEnumerator Inner()
        {
            log.Add("inner " + Clock.FrameCount);
            yield return null;
            log.Add("inner end " + Clock.FrameCount);
        }

        IEnumerator Other()
        {
            yield return null;
            yield return null;
            log.Add("other end " + Clock.FrameCount);
        }

        IEnumerator Outer()
        {
            // Inner begins in the same frame in which it is yielded, and Outer goes on in the very
            // frame in which Inner ends, so the nesting itself costs no frame.
            yield return Inner();
            log.Add("after inner " + Clock.FrameCount);
            Routine other = owner.StartRoutine(Other());
            // Other is a routine of its own, started in frame 1 and finished after two yields in
            // frame 3. Outer goes on one frame later, in frame 4.
            yield return other;
            log.Add("after other " + Clock.FrameCount);
        }

        owner.StartRoutine(Outer());
        host.Step(5);
        Assert.Equal(new[]
        {
            "inner 0", "inner end 1", "after inner 1", "other end 3", "after other 4",
        }, log);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        using var host = new HeadlessHost(fixedDelta: 0.25f);
        Owner owner = MakeOwner();
        int? resumedAt = null;

        IEnumerator Body()
        {
            // At 0.25 s per frame the tween of 0.5 s needs two frames.
            yield return owner.Transform.TweenLocalMoveX(5f, 0.5f);
            resumedAt = Clock.FrameCount;
        }

        owner.StartRoutine(Body());
        host.Step(4);
        // The tween completes in frame 2's tween phase, after the routines; the routine sees it in frame 3.
        Assert.Equal(3, resumedAt);
    }

    [Fact]
    public void Routines_end_with_their_owner_or_an_inactive_node_but_not_when_only_disabled()
    {
        using var host = new HeadlessHost();
        var parent = new Node("parent");
        Owner destroyed = MakeOwner("a");
        Owner underInactive = MakeOwner("b", parent);
        Owner disabled = MakeOwner("c");
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };

        IEnumerator Count(string key)
        {
            while (true)
            {
                counts[key]++;
                yield return null;
            }
        }

        Routine ra = destroyed.StartRoutine(Count("a"));
        Routine rb = underInactive.StartRoutine(Count("b"));
        Routine rc = disabled.StartRoutine(Count("c"));
        host.Step();

        destroyed.Node.Destroy();
        // The owner's own node stays active; inactivity is inherited from the parent. The routine
        // ends at once, before any further step.
        parent.Active = false;
        // Disabling only the component does not end its routines.
        disabled.Enabled = false;
        Assert.False(rb.IsRunning);
        host.Step(2);

        Assert.False(ra.IsRunning);
        Assert.True(rc.IsRunning);
        // All three stand at 2 after the start and one step. The destroyed owner is resumed once
        // more, because destruction is completed during the next step, so a reaches 3. b stays at
        // 2, and c runs in both later frames and reaches 4.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 3, ["b"] = 2, ["c"] = 4 }, counts);

        parent.Active = true;
        // Making the parent active again does not revive a routine that has ended.
        host.Step();
        Assert.Equal(2, counts["b"]);
    }

    [Fact]
    public void Starting_on_an_inactive_node_is_refused_with_a_log_line()
    {
        using var host = new HeadlessHost();
        Owner owner = MakeOwner();
        owner.Node.Active = false;
        bool ran = false;

        IEnumerator Body()
        {
            ran = true;
            // Without a yield statement this would not compile as an iterator, and the body must
            // be one to be started as a routine.
            yield break;
        }

        using LogCapture log = Log.Capture();
        // A refused start still returns a Routine that reports not running, so the caller does not
        // get null. The body is not entered at all, not even up to its first yield.
        Routine r = owner.StartRoutine(Body());
        Assert.False(r.IsRunning);
        Assert.False(ran);
        Assert.True(log.Contains("inactive"));
    }

    [Fact]
    public void An_exception_is_logged_and_ends_that_routine_only()
    {
        using var host = new HeadlessHost();
        Owner owner = MakeOwner();
        int healthy = 0;

        IEnumerator Faulty()
        {
            // Puts the exception in a resume during frame 1, and not in the StartRoutine call.
            yield return null;
            throw new InvalidOperationException("boom");
        }

        IEnumerator Healthy()
        {
            while (true)
            {
                healthy++;
                yield return null;
            }
        }

        using LogCapture log = Log.Capture();
        Routine bad = owner.StartRoutine(Faulty());
        Routine good = owner.StartRoutine(Healthy());
        host.Step(3);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        // One pass at the start plus one in each of three frames: the other routine's exception
        // cost this one nothing.
        Assert.Equal(4, healthy);
        Assert.Single(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Stopping_runs_finally_blocks_and_a_routine_may_stop_itself()
    {
        using var host = new HeadlessHost();
        Owner owner = MakeOwner();
        var log = new List<string>();
        Routine? self = null;

        IEnumerator Guarded()
        {
            try
            {
                while (true) yield return null;
            }
            finally
            {
                log.Add("cleanup");
            }
        }

        IEnumerator StopsItself()
        {
            try
            {
                // This yield is needed: self is assigned only when StartRoutine returns, so the
                // first part of the body would still see null.
                yield return null;
                // Stopping the routine that is running does not cut it short. It goes on to its
                // next yield, and only then is it ended and its finally block run.
                owner.StopRoutine(self);
                log.Add("after stop");
                yield return null;
                log.Add("never");
            }
            finally
            {
                log.Add("self cleanup");
            }
        }

        Routine guarded = owner.StartRoutine(Guarded());
        self = owner.StartRoutine(StopsItself());
        host.Step();
        owner.StopRoutine(guarded);
        host.Step(2);
        Assert.False(self.IsRunning);
        // The self-stopping routine finishes inside the first step, while Guarded is stopped after
        // it, so its cleanup comes last. "never" is missing because the body is not resumed past
        // the yield that follows the stop.
        Assert.Equal(new[] { "after stop", "self cleanup", "cleanup" }, log);
    }

    [Fact]
    public void A_yielded_value_of_another_kind_waits_one_frame()
    {
        using var host = new HeadlessHost();
        Owner owner = MakeOwner();
        var frames = new List<int>();

        IEnumerator Body()
        {
            // Neither a number nor a string is a kind of wait, so each acts like yielding null:
            // one frame for the 0, another for the text.
            yield return 0;
            frames.Add(Clock.FrameCount);
            yield return "text";
            frames.Add(Clock.FrameCount);
        }

        owner.StartRoutine(Body());
        host.Step(3);
        Assert.Equal(new[] { 1, 2 }, frames);
    }
}
