namespace Nexo;

/// <summary>
/// Base of every component. The world calls the hooks below; override the ones you need and
/// call the base when a base class of yours does work in them.
/// </summary>
/// <remarks>
/// Lifecycle contract, in the order the hooks can run:
/// <list type="number">
/// <item><see cref="OnSpawn"/>: once, after the fields were set. Which moment that is depends
/// on where the component was added (the full rule is on <see cref="World"/>): added at
/// building time (between frames, outside any hook), it waits for <see cref="World.FlushSpawns"/>
/// or the start of the next frame; added or copied inside a build batch (a node copy is one),
/// it spawns when the outermost batch closes; added at run time (in a frame or a hook) with no
/// batch open, it spawns at once, inside <see cref="Node.Add{T}"/>. Spawning groups run in the
/// order the components were added, after their <see cref="WiredAttribute"/> fields were
/// checked. Runs whether or not the node is active.</item>
/// <item><see cref="OnEnabled"/>: right after <see cref="OnSpawn"/> when the component is
/// enabled and its node active in the hierarchy, and again every time it becomes so.</item>
/// <item><see cref="OnBegin"/>: once, in the start phase of the first frame in which the
/// component is enabled and active, before its first <see cref="OnTick"/>. A component
/// added during a frame begins in the next frame.</item>
/// <item><see cref="OnTick"/> then <see cref="OnLateTick"/>: every frame while enabled and
/// active; never for a component that is waiting to be destroyed.</item>
/// <item><see cref="OnDisabled"/>: when it stops being enabled and active, including just
/// before destruction.</item>
/// <item><see cref="OnDespawn"/>: once, when the deferred destruction runs at the end of the
/// frame (after the disable hook). The component no longer exists afterwards.</item>
/// </list>
/// <see cref="OnAppPause"/> and <see cref="OnAppQuit"/> reach every existing component
/// when the application is paused or quits.
/// </remarks>
public abstract class VantaBehavior : NexoObject
{
    private bool _enabled = true;

    /// <summary>The node this component is attached to.</summary>
    public Node Node { get; internal set; } = null!;

    public Transform Transform => Node.Transform;

    public World World => Node.World;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => IsAlive && _enabled && Node.ActiveInHierarchy;

    /// <summary>Sets the flag without hooks; only for copies that have not spawned yet.</summary>
    internal bool EnabledRaw
    {
        set => _enabled = value;
    }

    internal bool Spawned { get; set; }

    internal bool Begun { get; set; }

    internal bool EnabledNotified { get; set; }

    internal bool InUpdateList { get; set; }

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first wait, then
    /// in the routine phase of later frames. Its routines end when the component is destroyed
    /// or its node stops being active in the hierarchy; disabling the component alone keeps
    /// them running.
    /// </summary>
    public Routines.Routine StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routines.Routine? routine)
    {
        if (routine != null) World.Routines.Stop(routine);
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Queues this component (only) for destruction at the end of the frame.</summary>
    public void Destroy() => World.QueueDestroy(this);

    internal void CallSpawn() => OnSpawn();

    internal void CallEnabled() => OnEnabled();

    internal void CallBegin() => OnBegin();

    internal void CallTick() => OnTick();

    internal void CallLateTick() => OnLateTick();

    internal void CallDisabled() => OnDisabled();

    internal void CallDespawn() => OnDespawn();

    internal void CallAppQuit() => OnAppQuit();

    internal void CallAppPause(bool paused) => OnAppPause(paused);

    protected virtual void OnSpawn()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnBegin()
    {
    }

    protected virtual void OnTick()
    {
    }

    protected virtual void OnLateTick()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDespawn()
    {
    }

    protected virtual void OnAppPause(bool paused)
    {
    }

    protected virtual void OnAppQuit()
    {
    }

    public override string ToString() => GetType().Name + " on " + (Node?.Name ?? "(no node)");
}
