/*
 * Checks key combinations that report down, stay and up events. Logged makes a set that writes its
 * events to a list, NewPusher hands the sets to a pusher in the scene, and the host then feeds in
 * keys. Each KeyDown or KeyUp call also processes a frame, so the order and number of log entries
 * show frame by frame what was raised. The last two tests cover how ShortcutsManager gets its
 * pusher.
 */
using DQ_Tool.Event;
using DQ_Tool.Tests.UI;
using Nexo;
using Nexo.Input;
using DQ_Tool.Tests.TestSupport;

namespace DQ_Tool.Tests.Event;

public class MultiKeyPushTests : ToolkitTest
{
    /// <summary>
    /// Called without keys, this gives a set with an empty key list, which one test relies on.
    /// </summary>
    private static MultiKeySet Logged(List<string> log, string name, params Key[] keys)
    {
        var set = new MultiKeySet(keys);
        set.OnKeySetDown.AddListener(() => log.Add(name + " down"));
        set.OnKeySetStay.AddListener(() => log.Add(name + " stay"));
        set.OnKeySetUp.AddListener(() => log.Add(name + " up"));
        return set;
    }

    private static MultiKeyPush NewPusher(params MultiKeySet[] sets)
    {
        MultiKeyPush pusher = new Node("Shortcuts").Add<MultiKeyPush>();
        pusher.m_KeySets = sets;
        return pusher;
    }

    /// <summary>
    /// The order of pressing does not matter, and releasing either key ends the set. The first key
    /// alone logs nothing, the second logs down, three frames log three stays, the release logs up,
    /// and the three frames after it stay silent.
    /// </summary>
    [Theory]
    [InlineData(Key.LeftControl, Key.S, Key.S)]
    [InlineData(Key.LeftControl, Key.S, Key.LeftControl)]
    [InlineData(Key.S, Key.LeftControl, Key.S)]
    public void Ctrl_and_S_fire_down_once_stay_every_later_frame_and_up_once(Key first, Key second, Key released)
    {
        using var host = UiScene.Host();
        var log = new List<string>();
        NewPusher(Logged(log, "save", Key.LeftControl, Key.S));

        host.KeyDown(first);
        Assert.Empty(log);
        host.KeyDown(second);
        host.Step(3);
        host.KeyUp(released);
        host.Step(3);

        Assert.Equal(new[] { "save down", "save stay", "save stay", "save stay", "save up" }, log);
    }

    [Fact]
    public void Empty_key_sets_are_skipped_with_a_log_line_and_the_others_still_work()
    {
        using var host = UiScene.Host();
        using LogCapture capture = Log.Capture();
        var log = new List<string>();
        // One set has an empty key list and one has null. "All keys held" is trivially true for no
        // keys, so without the skip the empty set would log a down event in the first frame.
        NewPusher(Logged(log, "empty"), new MultiKeySet { KeySet = null! }, Logged(log, "undo", Key.LeftControl, Key.Z));

        host.Step(3);
        host.KeyDown(Key.LeftControl);
        host.KeyDown(Key.Z);
        host.KeyUp(Key.Z);

        Assert.Equal(new[] { "undo down", "undo up" }, log);
        // The number in the warning is the set's index in m_KeySets.
        Assert.Contains(capture.Warnings, w => w.Contains("key set 0", StringComparison.Ordinal));
        Assert.Contains(capture.Warnings, w => w.Contains("key set 1", StringComparison.Ordinal));
    }

    [Fact]
    public void Sets_sharing_keys_go_down_and_up_on_their_own()
    {
        using var host = UiScene.Host();
        var log = new List<string>();
        NewPusher(Logged(log, "save", Key.LeftControl, Key.S), Logged(log, "save as", Key.LeftControl, Key.LeftShift, Key.S));

        host.KeyDown(Key.LeftControl);
        host.KeyDown(Key.S);
        // Clears what the first two keys logged, so the list shows just the two Shift frames. In
        // each, "save" stays held while "save as" goes down and then up, and entries follow the
        // order of the sets.
        log.Clear();
        host.KeyDown(Key.LeftShift);
        host.KeyUp(Key.LeftShift);

        Assert.Equal(new[] { "save stay", "save as down", "save stay", "save as up" }, log);
    }

    [Fact]
    public void A_set_without_listeners_still_tracks_its_state()
    {
        using var host = UiScene.Host();
        MultiKeyPush pusher = NewPusher(new MultiKeySet { KeySet = new[] { Key.F5 } });

        host.KeyDown(Key.F5);
        Assert.True(pusher.m_KeySets![0].KeyDownFlag);
        host.KeyUp(Key.F5);
        Assert.False(pusher.m_KeySets![0].KeyDownFlag);
    }

    /// <summary>
    /// The keys remain pressed throughout. Disabling the pusher raises up for the held set, the two
    /// disabled frames log nothing, and the first enabled frame raises a new down rather than a
    /// stay.
    /// </summary>
    [Fact]
    public void Switching_off_lets_go_of_held_sets_and_switching_on_finds_them_down_again()
    {
        using var host = UiScene.Host();
        var log = new List<string>();
        MultiKeyPush pusher = NewPusher(Logged(log, "save", Key.LeftControl, Key.S));

        host.KeyDown(Key.LeftControl);
        host.KeyDown(Key.S);
        pusher.Enabled = false;
        host.Step(2);
        pusher.Enabled = true;
        host.Step();
        host.KeyUp(Key.S);

        Assert.Equal(new[] { "save down", "save up", "save down", "save up" }, log);
    }

    [Fact]
    public void The_shortcuts_manager_keeps_one_key_pusher_the_scene_binds()
    {
        using var host = UiScene.Host();
        var fired = new List<string>();

        // The scene holds no manager, so this call creates one, with a pusher on the same node.
        // Key sets can be assigned afterwards.
        ShortcutsManager manager = ShortcutsManager.GetInstance();
        Assert.NotNull(manager.MultiKeyPusher);
        Assert.Same(manager.Node, manager.MultiKeyPusher!.Node);
        manager.MultiKeyPusher.m_KeySets = new[] { Logged(fired, "hint", Key.H) };
        host.PressKey(Key.H);

        Assert.Equal(new[] { "hint down", "hint up" }, fired);
        Assert.Same(manager, ShortcutsManager.GetInstance());
    }

    [Fact]
    public void A_key_pusher_set_in_the_scene_is_the_one_the_manager_keeps()
    {
        using var host = UiScene.Host();
        MultiKeyPush placed = new Node("Keys").Add<MultiKeyPush>();
        ShortcutsManager manager;
        // The batch delays the creation hook until the field is set; otherwise the manager would
        // find no pusher and add its own.
        using (host.World.BuildBatch())
        {
            manager = new Node("Shortcuts").Add<ShortcutsManager>();
            manager.m_MultiKeyPusher = placed;
        }

        Assert.Same(manager, ShortcutsManager.GetInstance());
        Assert.Same(placed, manager.MultiKeyPusher);
        // Looks on the manager's own node, to show that no second pusher was added beside the
        // placed one.
        Assert.Null(manager.Node.Get<MultiKeyPush>());
    }
}
