using Nexo.Platform;

namespace Nexo.Hosting;

/// <summary>
/// Owns a world and drives it one frame at a time. Desktop and headless hosts differ only in
/// where time and input come from and whether anything is drawn.
/// </summary>
public abstract class Host : IDisposable
{
    private bool _quitting;

    protected Host(IAppServices? services)
    {
        Clock.Reset();
        if (services != null) AppServices.Current = services;
        World = new World();
    }

    public World World { get; }

    /// <summary>
    /// Passes exceptions of hooks, routines, tween callbacks and event dispatch on to the caller
    /// of <see cref="Tick"/> (or of whatever ran them) instead of logging them; see
    /// <see cref="World.RethrowHookExceptions"/>. Off by default, so one fault never stops the game.
    /// </summary>
    public bool RethrowHookExceptions
    {
        get => World.RethrowHookExceptions;
        set => World.RethrowHookExceptions = value;
    }

    /// <summary>Set once the application has been asked to quit; the loop stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Text measuring used by UI layout; the desktop host sets a real one.</summary>
    public UI.ITextMeasurer TextMeasurer
    {
        get => UI.TextMetrics.Measurer;
        set => UI.TextMetrics.Measurer = value;
    }

    /// <summary>
    /// Runs one frame. The frame order, written here once:
    /// <list type="number">
    /// <item>components added at building time spawn (creation and enable hooks);</item>
    /// <item>the clock advances;</item>
    /// <item>input: the event system turns the devices' state into pointer and key events;</item>
    /// <item>start hooks of components that became ready;</item>
    /// <item>per-frame updates;</item>
    /// <item>routines (resumed after their waits);</item>
    /// <item>tweens;</item>
    /// <item>audio model (what has finished playing);</item>
    /// <item>late per-frame updates;</item>
    /// <item>end-of-frame routine waits;</item>
    /// <item>deferred destruction, then a queued scene change;</item>
    /// <item>drawing (never changes state).</item>
    /// </list>
    /// </summary>
    public void Tick(float unscaledDelta)
    {
        World.MakeCurrent();
        // Components built between frames spawn first, so they take part in this whole frame.
        World.BeginFrame();
        try
        {
            Clock.Advance(unscaledDelta);
            PollInput(World.Input);
            World.Events.Process(World.Input);
            World.RunStarts();
            World.RunUpdates();
            World.Routines.Step();
            World.Tweens.Step();
            World.Audio.Step();
            World.RunLateUpdates();
            World.Routines.StepEndOfFrame();
            World.FlushDestroys();
            World.ApplySceneChange();
            World.Input.EndFrame();
        }
        finally
        {
            World.EndFrame();
        }
        Draw();
    }

    /// <summary>
    /// Tells every component the application quits (where the game saves), then stops the loop.
    /// Runs once however often it is asked; components still waiting to spawn spawn first, so a
    /// quit right after building reaches them too.
    /// </summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        World.FlushSpawns();
        World.NotifyQuit();
        QuitRequested = true;
        Log.Info("app: quit");
    }

    /// <summary>Tells every component the application was paused or resumed.</summary>
    public void SetPaused(bool paused) => World.NotifyPause(paused);

    /// <summary>Fills the input state from the devices; the headless host leaves what tests wrote.</summary>
    protected virtual void PollInput(Input.InputState input)
    {
    }

    /// <summary>Draws the world; the headless host draws nothing.</summary>
    protected virtual void Draw()
    {
    }

    /// <summary>Ends the world; every node and component stops existing.</summary>
    public virtual void Dispose()
    {
        World.Shutdown();
        GC.SuppressFinalize(this);
    }
}
