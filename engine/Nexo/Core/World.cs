using System.Reflection;

namespace Nexo;

/// <summary>
/// Everything that lives in one running game: the scenes, the components and the per-frame
/// systems (routines, tweens, physics queries, input, audio). A host owns one world and drives
/// it frame by frame; the frame order is written once, in <see cref="Hosting.Host.Tick"/>.
/// </summary>
/// <remarks>
/// Lists are never changed while they are walked: components added during a frame wait in a
/// queue for the next start phase, and destruction is queued until the end of the frame.
/// <para>When a new component's creation hook runs (fields before hooks):</para>
/// <list type="bullet">
/// <item>Inside an open <see cref="BuildBatch"/>: when the outermost batch closes, for every
/// component added in it, in the order they were added.</item>
/// <item>At building time (no frame is running and no hook of this world is running, as in a
/// scene builder or a test's set-up): the component waits until <see cref="FlushSpawns"/> is
/// called or the next frame starts, whichever comes first; waiting components then spawn in
/// the order they were added. So a builder can add a component and set its fields before any
/// hook looks at them, without remembering a batch.</item>
/// <item>At run time (inside <see cref="Hosting.Host.Tick"/>, or inside any hook, even one run
/// from a flush) with no batch open: at once, inside <see cref="Node.Add{T}"/>; set the fields
/// of such a component in a batch when its hook needs them.</item>
/// </list>
/// Just before a batch or a waiting group spawns, the fields marked <see cref="WiredAttribute"/>
/// of its components are checked (<see cref="CheckWiring"/>); a missing one is logged as an error.
/// </remarks>
public sealed class World
{
    private static World? _current;

    private readonly List<VantaBehavior> _pendingStart = new();
    private readonly List<VantaBehavior> _updateList = new();
    private readonly List<NexoObject> _destroyQueue = new();
    private readonly List<VantaBehavior> _batchSpawns = new();
    private readonly List<VantaBehavior> _idleSpawns = new();
    private readonly List<Scene> _scenes = new();
    private int _batchDepth;
    private int _runDepth;
    private bool _updateListHasDead;
    private PendingSceneChange? _pendingScene;

    private static readonly Dictionary<Type, HookMask> HookCache = new();

    public World()
    {
        KeptScene = new Scene("Kept", isKept: true);
        TemplateScene = new Scene("Templates", isKept: true);
        ActiveScene = new Scene("Main", isKept: false);
        _scenes.Add(ActiveScene);
        Routines = new Routines.RoutineRunner(this);
        Tweens = new Tweens.TweenRunner(this);
        Physics = new Physics.PhysicsWorld(this);
        Events = new Input.EventSystem(this);
        Audio = new Audio.AudioSystem(this);
        _current = this;
    }

    /// <summary>The world that code without a node at hand (static accessors, new nodes) works in.</summary>
    public static World? Current => _current;

    internal static World Require() => _current ?? throw new InvalidOperationException(
        "No world is running: start a host (HeadlessHost in tests) before creating nodes.");

    /// <summary>Makes this the world new nodes go to; a host does it when it starts.</summary>
    public void MakeCurrent() => _current = this;

    public Scene ActiveScene { get; private set; }

    /// <summary>Nodes kept across scene changes live here.</summary>
    public Scene KeptScene { get; }

    /// <summary>
    /// Templates live here: node trees that are never spawned, updated or drawn themselves and
    /// exist only to be copied. Not part of <see cref="LoadedScenes"/>.
    /// </summary>
    public Scene TemplateScene { get; }

    /// <summary>True once <see cref="Shutdown"/> ran; nothing exists any more.</summary>
    public bool IsShutDown { get; private set; }

    public Routines.RoutineRunner Routines { get; }

    public Tweens.TweenRunner Tweens { get; }

    public Physics.PhysicsWorld Physics { get; }

    public Input.EventSystem Events { get; }

    public Audio.AudioSystem Audio { get; }

    /// <summary>What there is to draw (renderers, bloom); the backend reads it.</summary>
    public Rendering.DrawModel Drawing { get; } = new();

    /// <summary>The devices' state this frame; the host fills it.</summary>
    public Input.InputState Input { get; } = new();

    /// <summary>
    /// When set, an exception thrown by a component hook, a routine, a tween callback, a pointer
    /// handler or an event listener is passed on to the caller (as a <see cref="HookFailedException"/>)
    /// instead of being logged while the frame goes on. Tests turn it on so a fault fails loudly.
    /// </summary>
    public bool RethrowHookExceptions { get; set; }

    /// <summary>
    /// Reports a failure of game code called by the engine: logged, or passed on when
    /// <see cref="RethrowHookExceptions"/> is set. Call it after the engine's own state is tidy.
    /// </summary>
    internal void ReportHookFailure(string what, Exception ex)
    {
        if (RethrowHookExceptions)
        {
            if (ex is HookFailedException) throw ex;
            throw new HookFailedException(what, ex);
        }
        Log.Error(what, ex);
    }

    /// <summary>Number of components waiting for their start hook.</summary>
    public int PendingStartCount => _pendingStart.Count;

    /// <summary>True while a scene change is queued for the end of this frame.</summary>
    public bool IsSceneChangePending => _pendingScene != null;

    /// <summary>
    /// Opens a build batch: creation hooks of components added (or copied) inside it run when
    /// the outermost batch closes, in the order they were added, after their wiring was checked.
    /// Needed only where components are built at run time (inside a frame or a hook); at
    /// building time adds wait on their own (see the remarks above).
    /// </summary>
    public IDisposable BuildBatch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>
    /// True while nothing of this world is running: no frame, no hook. Components added now wait
    /// for <see cref="FlushSpawns"/> or the next frame before their creation hooks run.
    /// </summary>
    public bool IsBuildingTime => _runDepth == 0;

    /// <summary>Components added at building time whose creation hook has not run yet.</summary>
    public int WaitingSpawnCount => _idleSpawns.Count;

    /// <summary>
    /// Runs the creation (and enable) hooks of every component added at building time that is
    /// still waiting, after checking their wiring. A builder calls it once its fields are set
    /// when it needs the hooks to have run before the next frame (for example to read what a
    /// hook set up). Components of an open build batch keep waiting for the batch.
    /// </summary>
    public void FlushSpawns()
    {
        if (_idleSpawns.Count == 0) return;
        VantaBehavior[] group = _idleSpawns.ToArray();
        _idleSpawns.Clear();
        CheckWiring(group);
        foreach (VantaBehavior c in group) Spawn(c);
    }

    /// <summary>
    /// Runs the creation (and enable) hooks of this one component now, wherever it was added: for
    /// a component that needs no fields set, such as a service created on demand whose callers
    /// expect it registered at once. Does nothing for a spawned component or one on a template.
    /// </summary>
    public void SpawnNow(VantaBehavior component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Spawned || component.Node.IsTemplate) return;
        _idleSpawns.Remove(component);
        _batchSpawns.Remove(component);
        CheckWiring(new[] { component });
        Spawn(component);
    }

    /// <summary>
    /// Checks every field marked <see cref="WiredAttribute"/> of every component in the tree of
    /// <paramref name="root"/> (inactive nodes included). Each missing value is logged as an error
    /// naming the component type, the node path and the field, and returned.
    /// </summary>
    public IReadOnlyList<string> CheckWiring(Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var components = new List<VantaBehavior>();
        CollectComponents(root, components);
        return CheckWiring(components);
    }

    private static IReadOnlyList<string> CheckWiring(IReadOnlyList<VantaBehavior> components)
    {
        List<string>? problems = null;
        foreach (VantaBehavior c in components)
        {
            if (c.IsAlive) Wiring.Check(c, ref problems);
        }
        if (problems == null) return Array.Empty<string>();
        foreach (string p in problems) Log.Error(p);
        return problems;
    }

    private static void CollectComponents(Node node, List<VantaBehavior> into)
    {
        if (!node.IsAlive) return;
        into.AddRange(node.ComponentList);
        foreach (Node child in node.ChildList) CollectComponents(child, into);
    }

    /// <summary>Marks the start of a frame: waiting components spawn, and adds spawn at once until <see cref="EndFrame"/>.</summary>
    internal void BeginFrame()
    {
        _runDepth++;
        FlushSpawns();
    }

    internal void EndFrame() => _runDepth--;

    /// <summary>
    /// Queues a change to a new scene at the end of the frame: every root of the active scene
    /// is destroyed (kept nodes stay), then <paramref name="build"/> fills the new scene inside a
    /// build batch.
    /// </summary>
    public void LoadScene(string name, Action<Scene>? build = null) => _pendingScene = new PendingSceneChange(name, build);

    /// <summary>Finds the first existing node with this name in the active and kept scenes.</summary>
    public Node? FindNode(string name)
    {
        foreach (Scene scene in LoadedScenes())
        {
            foreach (Node root in scene.RootList)
            {
                Node? n = FindIn(root, name);
                if (n != null) return n;
            }
        }
        return null;
    }

    public List<Node> FindNodesWithTag(string tag, bool includeInactive = false)
    {
        var result = new List<Node>();
        foreach (Scene scene in LoadedScenes())
        {
            foreach (Node root in scene.RootList) CollectTag(root, tag, includeInactive, result);
        }
        return result;
    }

    /// <summary>Every existing component of type T in the loaded scenes, in tree order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (Scene scene in LoadedScenes())
        {
            foreach (Node root in scene.RootList) root.GetAllInChildren(includeInactive, result);
        }
        return result;
    }

    public IEnumerable<Scene> LoadedScenes()
    {
        yield return ActiveScene;
        yield return KeptScene;
    }

    internal RectTransform CreateRectTransform(Node node) => new(node);

    // ---- component registry -------------------------------------------------------------

    internal void OnComponentAdded(VantaBehavior component)
    {
        if (component.Node.IsTemplate) return;
        if (_batchDepth > 0) _batchSpawns.Add(component);
        else if (_runDepth == 0) _idleSpawns.Add(component);
        else Spawn(component);
    }

    internal void Spawn(VantaBehavior component)
    {
        if (component.Spawned || !component.IsAlive) return;
        component.Spawned = true;
        _pendingStart.Add(component);
        Invoke(component, static c => c.CallSpawn(), "OnSpawn");
        if (component.IsAlive && !component.IsDestroyPending && component.IsActiveAndEnabled && !component.EnabledNotified)
        {
            component.EnabledNotified = true;
            Invoke(component, static c => c.CallEnabled(), "OnEnabled");
        }
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        if (_batchSpawns.Count == 0) return;
        VantaBehavior[] group = _batchSpawns.ToArray();
        _batchSpawns.Clear();
        CheckWiring(group);
        // Hooks that add components spawn those at once (they run at run time); a hook that
        // opens a batch of its own spawns it when that batch closes.
        foreach (VantaBehavior c in group) Spawn(c);
    }

    internal void RefreshActive(Node node)
    {
        bool parentActive = node.Parent?.ActiveInHierarchy ?? !node.IsTemplate;
        SetActiveInHierarchy(node, parentActive && node.Active);
    }

    private void SetActiveInHierarchy(Node node, bool value)
    {
        if (node.ActiveInHierarchy != value)
        {
            node.ActiveInHierarchy = value;
            // Hooks below may change the lists, so walk copies.
            foreach (VantaBehavior c in node.ComponentList.ToArray()) RefreshEnabled(c);
            if (!value) Routines.StopForInactive(node);
        }
        foreach (Node child in node.ChildList.ToArray())
        {
            SetActiveInHierarchy(child, value && child.Active);
        }
    }

    internal void RefreshEnabled(VantaBehavior c)
    {
        if (!c.Spawned || !c.IsAlive) return;
        bool shouldBe = c.IsActiveAndEnabled && !c.IsDestroyPending;
        if (shouldBe && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            Invoke(c, static x => x.CallEnabled(), "OnEnabled");
        }
        else if (!shouldBe && c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Invoke(c, static x => x.CallDisabled(), "OnDisabled");
        }
    }

    internal void NotifyParentChanged(Node node) => Physics.NotifyMoved(node);

    // ---- frame phases (called by the host in its fixed order) ---------------------------

    /// <summary>Start phase: components that are enabled and active begin, in the order they were added.</summary>
    internal void RunStarts()
    {
        int count = _pendingStart.Count;
        if (count == 0) return;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            VantaBehavior c = _pendingStart[i];
            if (!c.IsAlive) continue;
            if (c.IsDestroyPending || !c.IsActiveAndEnabled)
            {
                _pendingStart[write++] = c;
                continue;
            }
            c.Begun = true;
            Invoke(c, static x => x.CallBegin(), "OnBegin");
            HookMask mask = MaskOf(c.GetType());
            if ((mask & (HookMask.Tick | HookMask.LateTick)) != 0 && c.IsAlive)
            {
                c.InUpdateList = true;
                _updateList.Add(c);
            }
        }
        // Components added by start hooks were appended after 'count'; keep them for next frame.
        for (int i = count; i < _pendingStart.Count; i++) _pendingStart[write++] = _pendingStart[i];
        _pendingStart.RemoveRange(write, _pendingStart.Count - write);
    }

    internal void RunUpdates()
    {
        List<VantaBehavior> list = _updateList;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            VantaBehavior c = list[i];
            if (!c.IsAlive || c.IsDestroyPending || !c.IsActiveAndEnabled) continue;
            if ((MaskOf(c.GetType()) & HookMask.Tick) == 0) continue;
            try { c.CallTick(); }
            catch (Exception ex) { ReportHookFailure("OnTick of " + c + " failed", ex); }
        }
    }

    internal void RunLateUpdates()
    {
        List<VantaBehavior> list = _updateList;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            VantaBehavior c = list[i];
            if (!c.IsAlive || c.IsDestroyPending || !c.IsActiveAndEnabled) continue;
            if ((MaskOf(c.GetType()) & HookMask.LateTick) == 0) continue;
            try { c.CallLateTick(); }
            catch (Exception ex) { ReportHookFailure("OnLateTick of " + c + " failed", ex); }
        }
    }

    // ---- destruction -------------------------------------------------------------------

    internal void QueueDestroy(NexoObject obj)
    {
        if (!obj.IsAlive || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
        if (obj is Node node) MarkPending(node);
    }

    private static void MarkPending(Node node)
    {
        foreach (VantaBehavior c in node.ComponentList) c.IsDestroyPending = true;
        foreach (Node child in node.ChildList)
        {
            child.IsDestroyPending = true;
            MarkPending(child);
        }
    }

    /// <summary>Runs every queued destruction, including ones queued by destruction hooks.</summary>
    internal void FlushDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            NexoObject obj = _destroyQueue[i];
            if (!obj.IsAlive) continue;
            if (obj is Node node) DestroyNodeNow(node);
            else if (obj is VantaBehavior c) DestroyComponentNow(c, detach: true);
        }
        _destroyQueue.Clear();
        if (_updateListHasDead)
        {
            _updateList.RemoveAll(static c => !c.IsAlive);
            _updateListHasDead = false;
        }
        _pendingStart.RemoveAll(static c => !c.IsAlive);
    }

    private void DestroyNodeNow(Node node)
    {
        // Disable hooks first for the whole subtree, then the destruction hooks, parent first.
        DisableSubtree(node);
        DespawnSubtree(node);
        if (node.Parent != null) node.Parent.ChildList.Remove(node);
        else node.Scene.RootList.Remove(node);
        KillSubtree(node);
    }

    private void DisableSubtree(Node node)
    {
        foreach (VantaBehavior c in node.ComponentList.ToArray())
        {
            if (c.IsAlive && c.EnabledNotified)
            {
                c.EnabledNotified = false;
                Invoke(c, static x => x.CallDisabled(), "OnDisabled");
            }
        }
        foreach (Node child in node.ChildList.ToArray()) DisableSubtree(child);
    }

    private void DespawnSubtree(Node node)
    {
        foreach (VantaBehavior c in node.ComponentList.ToArray())
        {
            if (c.IsAlive && c.Spawned) Invoke(c, static x => x.CallDespawn(), "OnDespawn");
        }
        foreach (Node child in node.ChildList.ToArray()) DespawnSubtree(child);
    }

    private void KillSubtree(Node node)
    {
        foreach (VantaBehavior c in node.ComponentList) Kill(c);
        node.IsAlive = false;
        node.IsDestroyPending = false;
        Physics.NotifyDestroyed(node);
        foreach (Node child in node.ChildList) KillSubtree(child);
    }

    private void DestroyComponentNow(VantaBehavior c, bool detach)
    {
        if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Invoke(c, static x => x.CallDisabled(), "OnDisabled");
        }
        if (c.Spawned) Invoke(c, static x => x.CallDespawn(), "OnDespawn");
        if (detach) c.Node.ComponentList.Remove(c);
        Kill(c);
    }

    private void Kill(VantaBehavior c)
    {
        if (!c.IsAlive) return;
        c.IsAlive = false;
        c.IsDestroyPending = false;
        Routines.StopAll(c);
        if (c.InUpdateList) _updateListHasDead = true;
    }

    // ---- scene changes and application events -----------------------------------------

    internal void ApplySceneChange()
    {
        PendingSceneChange? change = _pendingScene;
        if (change == null) return;
        _pendingScene = null;

        Scene old = ActiveScene;
        foreach (Node root in old.RootList.ToArray()) QueueDestroy(root);
        FlushDestroys();
        old.IsLoaded = false;
        _scenes.Remove(old);

        ActiveScene = new Scene(change.Name, isKept: false);
        _scenes.Add(ActiveScene);
        if (change.Build != null)
        {
            using (BuildBatch()) change.Build(ActiveScene);
        }
    }

    /// <summary>
    /// Ends the world: every node of every scene, templates included, is destroyed with its
    /// disable and destruction hooks, so cached references report that they no longer exist.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        foreach (Scene scene in new[] { ActiveScene, KeptScene, TemplateScene })
        {
            foreach (Node root in scene.RootList.ToArray()) QueueDestroy(root);
        }
        FlushDestroys();
        _pendingStart.Clear();
        _updateList.Clear();
        _idleSpawns.Clear();
        _batchSpawns.Clear();
        IsShutDown = true;
        if (_current == this) _current = null;
    }

    internal void NotifyPause(bool paused)
    {
        foreach (VantaBehavior c in AllSpawned()) Invoke(c, x => x.CallAppPause(paused), "OnAppPause");
    }

    internal void NotifyQuit()
    {
        foreach (VantaBehavior c in AllSpawned()) Invoke(c, static x => x.CallAppQuit(), "OnAppQuit");
    }

    private List<VantaBehavior> AllSpawned()
    {
        var all = new List<VantaBehavior>();
        foreach (Scene s in LoadedScenes())
        {
            foreach (Node root in s.RootList) CollectSpawned(root, all);
        }
        return all;
    }

    private static void CollectSpawned(Node node, List<VantaBehavior> into)
    {
        foreach (VantaBehavior c in node.ComponentList)
        {
            if (c.IsAlive && c.Spawned) into.Add(c);
        }
        foreach (Node child in node.ChildList) CollectSpawned(child, into);
    }

    // ---- helpers -----------------------------------------------------------------------

    private void Invoke(VantaBehavior c, Action<VantaBehavior> hook, string name)
    {
        _runDepth++;
        try { hook(c); }
        catch (Exception ex) { ReportHookFailure(name + " of " + c + " failed", ex); }
        finally { _runDepth--; }
    }

    private static Node? FindIn(Node node, string name)
    {
        if (!node.IsAlive) return null;
        if (node.Name == name) return node;
        foreach (Node child in node.ChildList)
        {
            Node? n = FindIn(child, name);
            if (n != null) return n;
        }
        return null;
    }

    private static void CollectTag(Node node, string tag, bool includeInactive, List<Node> result)
    {
        if (!node.IsAlive || (!includeInactive && !node.ActiveInHierarchy)) return;
        if (node.Tag == tag) result.Add(node);
        foreach (Node child in node.ChildList) CollectTag(child, tag, includeInactive, result);
    }

    private static HookMask MaskOf(Type type)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(type, out HookMask mask)) return mask;
            mask = HookMask.None;
            if (Overrides(type, "OnTick")) mask |= HookMask.Tick;
            if (Overrides(type, "OnLateTick")) mask |= HookMask.LateTick;
            HookCache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(VantaBehavior) && m.DeclaringType != typeof(VantaBehavior);
    }

    [Flags]
    private enum HookMask
    {
        None = 0,
        Tick = 1,
        LateTick = 2,
    }

    private sealed record PendingSceneChange(string Name, Action<Scene>? Build);

    private sealed class BatchScope(World world) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            world.EndBatch();
        }
    }
}
