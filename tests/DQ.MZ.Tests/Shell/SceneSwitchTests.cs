/*
 * Checks which hooks a scene manager and its screens receive during a switch, and in what order.
 * The recording manager and the recording screens append to one shared list, so an expected
 * sequence covers both sides at once. A test builds a manager with screens A and B, steps the host
 * once so that the start screen comes up, usually empties the list, and then asks for a switch.
 * The list must be empty when a test begins, which the constructor sees to.
 */
using DQ.MZ.Common;
using DQ_Tool.UI;
using Nexo;
using DQ.MZ.Tests.TestSupport;
using Nexo.Hosting;
using Nexo.Input;
using Nexo.UI;

namespace DQ.MZ.Tests.Shell;

public sealed class SceneSwitchTests : GameTest
{
    /// <summary>
    /// Static because the nested manager and screens hold no reference to the test instance. xUnit
    /// makes a new instance for each test, and its constructor clears the list.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class RecordingManager : BaseSceneManager<RecordingManager>
    {
        public override void OnChangeSceneBefore(BaseScene? current, BaseScene next, Action? onComplete)
        {
            Calls.Add("manager.before");
            base.OnChangeSceneBefore(current, next, onComplete);
        }

        /// <summary>
        /// Disabling comes before enabling so that a switch from a screen to itself ends with it
        /// on. "swap" is recorded after both calls, and the expected lists put the screens' After
        /// hooks behind it.
        /// </summary>
        public override void OnChangeScene(BaseScene? current, BaseScene next, Action? onComplete)
        {
            DisableScene(current);
            EnableScene(next);
            Calls.Add("swap");
            base.OnChangeScene(current, next, onComplete);
        }

        public override void OnChangeSceneAfter(BaseScene? current, BaseScene next, Action? onComplete)
        {
            Calls.Add("manager.after");
            base.OnChangeSceneAfter(current, next, onComplete);
        }
    }

    private abstract class Recorded : PXScene
    {
        /// <summary>
        /// Runs last in the enable hook, after the entry is recorded, so a test can ask for a
        /// switch from inside the showing of a screen.
        /// </summary>
        public Action? OnEnableAfter;

        public override void OnTranslate()
        {
        }

        public override void OnChangeEnableBefore() => Calls.Add(Name + ".enableBefore");

        public override void OnChangeEnableAfter()
        {
            base.OnChangeEnableAfter();
            Calls.Add(Name + ".enableAfter");
            OnEnableAfter?.Invoke();
        }

        public override void OnChangeDisableBefore() => Calls.Add(Name + ".disableBefore");

        public override void OnChangeDisableAfter()
        {
            base.OnChangeDisableAfter();
            Calls.Add(Name + ".disableAfter");
        }

        private string Name => GetType().Name;
    }

    private sealed class A : Recorded;

    private sealed class B : Recorded;

    /// <summary>
    /// Never put in m_Scenes, so looking it up gives index -1 and a null scene.
    /// </summary>
    private sealed class Missing : Recorded;

    private readonly HeadlessHost _host = NewHost();

    public SceneSwitchTests() => Calls.Clear();

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Fills in the screen list and start index inside the batch. The start itself runs in the
    /// first _host.Step(), so a test can still set callbacks on the returned screens before it.
    /// </summary>
    private (RecordingManager Manager, A A, B B) Build()
    {
        using (_host.World.BuildBatch())
        {
            A a = new Node("A").Add<A>();
            B b = new Node("B").Add<B>();
            RecordingManager m = new Node("Manager").Add<RecordingManager>();
            m.m_Scenes = [a, b];
            m.m_StartSceneIdx = 0;
            return (m, a, b);
        }
    }

    [Fact]
    public void The_start_switches_every_screen_off_and_shows_the_start_screen_without_a_switch_of_its_own()
    {
        (RecordingManager m, A a, B b) = Build();
        _host.Step();
        // Four entries come from switching off A and B, two from showing A. No "manager" or "swap"
        // entry appears, because the start does not go through the switch hooks.
        Assert.Equal(["A.disableBefore", "A.disableAfter", "B.disableBefore", "B.disableAfter", "A.enableBefore", "A.enableAfter"], Calls);
        Assert.Same(a, m.CurrentScene);
        Assert.True(a.Node.Active);
        Assert.False(b.Node.Active);
    }

    [Fact]
    public void A_switch_runs_its_hooks_in_order_and_completes_within_the_call_when_nothing_fades()
    {
        (RecordingManager m, A a, B b) = Build();
        _host.Step();
        Calls.Clear();
        // No step follows the call, so the entries checked below, "complete" included, must be
        // recorded before ChangeScene returns.
        m.ChangeScene<B>(() => Calls.Add("complete"));
        Assert.Equal(["manager.before", "A.disableBefore", "B.enableBefore", "swap", "A.disableAfter", "B.enableAfter", "manager.after", "complete"], Calls);
        Assert.Same(b, m.CurrentScene);
        Assert.False(a.Node.Active);
        Assert.True(b.Node.Active);
    }

    [Fact]
    public void A_switch_to_a_screen_that_is_not_in_the_list_does_nothing_and_never_completes()
    {
        (RecordingManager m, A a, _) = Build();
        _host.Step();
        Calls.Clear();
        bool completed = false;
        m.ChangeScene<Missing>(() => completed = true);
        Assert.Empty(Calls);
        Assert.False(completed);
        Assert.Same(a, m.CurrentScene);
        Assert.Equal(-1, m.GetSceneIdx<Missing>());
        Assert.Null(m.GetScene<Missing>());
    }

    [Fact]
    public void A_switch_asked_for_while_the_start_screen_is_being_shown_leaves_only_the_new_screen_on()
    {
        (RecordingManager m, A a, B b) = Build();
        a.OnEnableAfter = () =>
        {
            // Cleared before the switch is asked for, so that showing A again could not start a
            // second one.
            a.OnEnableAfter = null;
            m.ChangeScene<B>();
        };
        _host.Step();
        Assert.Same(b, m.CurrentScene);
        Assert.False(a.Node.Active);
        Assert.True(b.Node.Active);
        // The first four entries are the start switching A and B off and already hold
        // "A.disableBefore". Skipping them proves that A was switched off a second time, by the
        // nested switch.
        Assert.Contains("A.disableBefore", Calls.Skip(4));
    }

    [Fact]
    public void Switching_to_the_current_screen_runs_the_whole_sequence_on_it()
    {
        (RecordingManager m, A a, _) = Build();
        _host.Step();
        Calls.Clear();
        m.ChangeScene<A>();
        Assert.Equal(["manager.before", "A.disableBefore", "A.enableBefore", "swap", "A.disableAfter", "A.enableAfter", "manager.after"], Calls);
        Assert.True(a.Node.Active);
    }
}
