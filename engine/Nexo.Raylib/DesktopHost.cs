using System.Diagnostics;
using System.Runtime.InteropServices;
using Nexo.Hosting;
using Nexo.Input;
using Nexo.Platform;
using Nexo.Raylib.AudioOut;
using Nexo.Raylib.Devices;
using Nexo.Raylib.Drawing;
using Nexo.Raylib.Text;
using Nexo.Rendering;
using Nexo.UI;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib;

/// <summary>
/// The game on the desktop: a real window, real time, mouse and keyboard, drawing with bloom,
/// shaped text and the sound card. The frame itself is <see cref="Host.Tick"/>; this host feeds
/// it and draws what it leaves.
/// </summary>
/// <remarks>
/// The game's view is the largest 9:16 rectangle in the window (bars on the long sides); the
/// engine's screen size is that rectangle and pointer positions are relative to its corner.
/// Drawing, once per frame: the world through its cameras into a render target, its glow,
/// the target with the glow and then the canvases into a window-sized picture, which is copied
/// to the window. The targets and that picture are kept between frames, and a frame draws again
/// only the boxes where a renderer or a graphic changed (with the glow's reach around them).
/// </remarks>
public sealed class DesktopHost : Host
{
    private readonly DesktopHostOptions _options;
    private readonly GameWindow _window;
    private readonly InputPoller _input = new();
    private readonly GpuTextureStore _store = new();
    private readonly GpuTextureCache _textures;
    private readonly BloomPass _bloom;
    private readonly WindowMemory _windowMemory = new();
    private (int W, int H) _lastWindowSize;
    private readonly WorldDrawer _worldDrawer;
    private readonly UiDrawer _uiDrawer;
    private readonly FontLibrary _fonts;
    private readonly TextLayoutEngine _textEngine;
    private readonly TextTextureCache? _textCache;
    private readonly BuiltinText _builtin = new();
    private readonly DrawPhaseClock _phases = new();
    private readonly DamageRegion _worldDamage = new();
    private readonly DamageRegion _uiDamage = new();
    private readonly DamageRegion _shownDamage = new();
    private ulong _shownKey;
    private bool _shownHolds;
    // Whether the window's picture was put together in the window itself, not copied from the shown picture.
    private bool _windowComposed;
    private readonly AudioDevice? _audioDevice;
    private readonly RaylibAudioOutput? _audioOutput;
    private readonly Stopwatch _frameWatch = new();
    private readonly List<PosixSignalRegistration> _signals = new();
    private ViewRect _view;
    private string? _pendingScreenshot;
    private volatile bool _stopSignalled;
    private bool _disposed;
    private bool _paused;

    private DesktopHost(DesktopHostOptions options, IAppServices services)
        : base(services)
    {
        _options = options;
        // The fonts are read while the window opens; they need no GL.
        string fontsFolder = options.FontsFolder ?? Path.Combine(AppContext.BaseDirectory, "content", "Fonts");
        Task<FontLibrary> fonts = Task.Run(() => new FontLibrary(fontsFolder));
        try
        {
            _window = new GameWindow(options);
        }
        catch
        {
            // The fonts go with the window that could not open, whenever they are ready.
            fonts.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            throw;
        }
        _view = _window.View;
        Screen.SetSize(_view.Width, _view.Height);

        _textures = new GpuTextureCache(_store);
        _bloom = new BloomPass();
        _worldDrawer = new WorldDrawer(_store, _textures);

        _fonts = fonts.GetAwaiter().GetResult();
        _textEngine = new TextLayoutEngine(_fonts);
        if (_fonts.HasAnyFont)
        {
            _textCache = new TextTextureCache(_textEngine, _store);
            TextMeasurer = new SkiaTextMeasurer(_textEngine, _builtin);
            Log.Info("Fonts: " + _fonts.Bundled.Count + " bundled in " + fontsFolder + ", then the system's.");
        }
        else
        {
            _builtin.WarnOnce();
            TextMeasurer = _builtin;
        }
        _uiDrawer = new UiDrawer(_textures, _textCache, _builtin);

        ListenForStopSignals();
        DesktopExtras.Clipboard = new RaylibClipboard();
        DesktopExtras.TextPainter = _fonts.HasAnyFont ? new SkiaTextPainter(_textEngine) : null;

        if (options.Audio)
        {
            _audioDevice = new AudioDevice();
            if (_audioDevice.IsReady)
            {
                _audioOutput = new RaylibAudioOutput();
                World.Audio.Output = _audioOutput;
            }
        }
    }

    /// <summary>
    /// Opens the window and the devices. The application services are the desktop ones unless
    /// given; their quit ends this host's loop after the frame.
    /// </summary>
    public static DesktopHost Open(DesktopHostOptions? options = null, IAppServices? services = null)
    {
        DesktopHost? host = null;
        services ??= new DesktopAppServices(quit: () => host?.Quit(), releaseUnusedResources: () => host?.ReleaseUnusedResources());
        host = new DesktopHost(options ?? new DesktopHostOptions(), services);
        return host;
    }

    public DesktopHostOptions Options => _options;

    /// <summary>The game's view inside the window, in window pixels.</summary>
    public ViewRect View => _view;

    /// <summary>Whether the bloom shaders compiled (without them the world shows unglowing).</summary>
    public bool BloomAvailable => _bloom.ShadersReady && _bloom.HasWorldTarget;

    /// <summary>Whether the sound card is in use.</summary>
    public bool AudioAvailable => _audioOutput != null;

    /// <summary>Seconds the last frame took from input to the shown picture (with a frame rate set, the wait for it is part of this).</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>Seconds of the last frame spent drawing and presenting (the rest is the game's own work).</summary>
    public double LastDrawSeconds { get; private set; }

    /// <summary>Renderers and graphics drawn in the last frame.</summary>
    public (int World, int Ui) LastDrawCounts => (_worldDrawer.DrawnCount, _uiDrawer.DrawnCount);

    /// <summary>
    /// Times every pass of the frame, waiting for the GPU after each (which slows the frame):
    /// for the frame benchmark. The times are in <see cref="LastDrawPhases"/>.
    /// </summary>
    public bool ProfileDrawPhases
    {
        get => _phases.Enabled;
        set => _phases.Enabled = value;
    }

    /// <summary>
    /// Whether pictures are kept between frames: the front of the world that stood still, and the
    /// finished frame, so the next one draws only what changed (on by default; off draws every
    /// frame whole, for comparing the two).
    /// </summary>
    public bool KeepStillPicture { get; set; } = true;

    /// <summary>Of the last frame's draw items, how many came from the kept still picture.</summary>
    public int LastStillItems => _worldDrawer.StillCount;

    /// <summary>The share of the window the last frame put together again (1 when drawn whole), and in how many boxes.</summary>
    public (double Share, int Boxes) LastRedrawn { get; private set; }

    /// <summary>Whether the window is known to keep its picture between frames, so a frame copies only what changed into it.</summary>
    public bool WindowKeepsPicture => _windowMemory.Kept;

    /// <summary>Something besides the host drew into the window: the next frame is sent to it whole.</summary>
    public void WindowDrawnElsewhere() => _windowMemory.Doubt();

    /// <summary>For tests: how many frames pass between checks that the window still keeps its picture.</summary>
    internal int WindowChecksEvery
    {
        get => _windowMemory.FramesBetweenChecks;
        set => _windowMemory.FramesBetweenChecks = Math.Max(1, value);
    }

    /// <summary>For tests: the window is wiped before each frame, as by a driver that hands out a fresh buffer after every swap.</summary>
    internal bool WindowForgetsPicture { get; set; }

    /// <summary>Milliseconds of each <see cref="DrawPhase"/> in the last frame, when profiled.</summary>
    public ReadOnlySpan<double> LastDrawPhases => _phases.Last;

    /// <summary>Of <see cref="LastDrawPhases"/>, the part spent before the pass reached the driver (the rest waited for the GPU).</summary>
    public ReadOnlySpan<double> LastDrawPhasesSubmit => _phases.LastSubmit;

    /// <summary>Text pictures made so far (each one a shaping and an upload).</summary>
    public int TextPicturesMade => _textCache?.Misses ?? 0;

    /// <summary>Called once, right after the first frame is shown (the start's trace).</summary>
    public Action? FirstFrameShown { get; set; }

    /// <summary>Asked when the window's close button is pressed; false keeps the window open.</summary>
    public Func<bool>? CloseGuard { get; set; }

    /// <summary>Sets the window's title bar text.</summary>
    public void SetTitle(string title) => RL.SetWindowTitle(title);

    /// <summary>Runs frames until the window is closed or the game quits.</summary>
    public void Run() => Run(int.MaxValue);

    /// <summary>Runs at most <paramref name="frames"/> frames; returns how many ran.</summary>
    public int Run(int frames)
    {
        int ran = 0;
        while (ran < frames && !QuitRequested)
        {
            // The editors ask about unsaved work first; the window stays open unless they agree.
            bool closing = _window.CloseRequested && (CloseGuard == null || CloseGuard());
            if (closing || _stopSignalled)
            {
                if (_stopSignalled) Log.Info("app: stop signal received");
                Quit();
                break;
            }
            float delta = _options.FixedDelta ?? Math.Clamp(RL.GetFrameTime(), 0f, _options.MaxDelta);
            _frameWatch.Restart();
            Tick(delta);
            LastFrameSeconds = _frameWatch.Elapsed.TotalSeconds;
            ran++;
        }
        return ran;
    }

    /// <summary>Whether SIGTERM or SIGINT asked the game to stop; the loop quits before its next frame.</summary>
    public bool StopSignalled => _stopSignalled;

    /// <summary>
    /// SIGTERM and SIGINT (and SIGQUIT) do not kill the process: they ask the loop to quit, so the
    /// quit hook saves and the program leaves the normal way. The handler runs on another thread
    /// and only sets a flag; the main thread does the quitting.
    /// </summary>
    private void ListenForStopSignals()
    {
        foreach (PosixSignal signal in new[]
                 {
                     PosixSignal.SIGTERM,
                     PosixSignal.SIGINT,
                     PosixSignal.SIGQUIT,
                 })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    _stopSignalled = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal; closing the window still quits properly.
            }
        }
    }

    /// <summary>Saves the next drawn frame as a PNG (after it is complete, before it is shown).</summary>
    public void ScreenshotNextFrame(string path) => _pendingScreenshot = path;

    /// <summary>Whether the last screenshot asked for was written; null before any.</summary>
    public bool? LastScreenshotSaved { get; private set; }

    /// <summary>Lets go of GPU copies of text and textures; they are made again when next drawn.</summary>
    public void ReleaseUnusedResources()
    {
        Log.Info("Releasing cached text and texture copies.");
        _textCache?.Clear();
        _textures.Clear();
    }

    protected override void PollInput(InputState input)
    {
        _view = _window.View;
        Screen.SetSize(_view.Width, _view.Height);
        Screen.Dpi = _window.Dpi;
        _input.Poll(input, _view);
        NotifyPauseChange();
        // Read from the polled state, so a quick tap on F11 counts like any other key.
        if (input.WasKeyPressed(Key.F11)) _window.ToggleFullScreen();
        if (_options.LogKeys)
        {
            foreach ((Key key, _) in KeyMap.All)
            {
                if (input.WasKeyPressed(key)) Log.Info("input: key " + key + " pressed");
            }
        }
    }

    // Minimised or without the keyboard focus counts as paused: the reminder waits on this.
    private void NotifyPauseChange()
    {
        bool paused = RL.IsWindowMinimized() || !RL.IsWindowFocused();
        if (paused == _paused) return;
        _paused = paused;
        Log.Info(paused ? "app: paused" : "app: resumed");
        // Hidden and shown again, a window may come back without its picture.
        _windowMemory.Doubt();
        SetPaused(paused);
    }

    protected override void Draw()
    {
        long drawStart = Stopwatch.GetTimestamp();
        try
        {
            DrawFrame();
        }
        finally
        {
            LastDrawSeconds = Stopwatch.GetElapsedTime(drawStart).TotalSeconds;
        }
    }

    private void DrawFrame()
    {
        _audioOutput?.Update();
        BloomSettings bloom = World.Drawing.Bloom;
        bool targets = _bloom.EnsureSize(_view.Width, _view.Height);

        (int windowW, int windowH) = _window.Size;
        bool keepShown = targets && _bloom.EnsureShown(windowW, windowH);
        bool glow = bloom.IsVisible && _bloom.ShadersReady;

        RL.BeginDrawing();
        if (WindowForgetsPicture) RL.ClearBackground(new Raylib_cs.Color(255, 0, 255, 255));
        if ((windowW, windowH) != _lastWindowSize) _windowMemory.Doubt();
        _lastWindowSize = (windowW, windowH);
        bool windowHolds = _windowMemory.BeginFrame(windowH);
        _phases.Start();
        if (targets)
        {
            // The world target holds the last frame while the shown picture is kept: only what changed is drawn again.
            _worldDrawer.Draw(World, _view.Width, _view.Height, _options.BarColor, _bloom.WorldTarget, KeepStillPicture ? _bloom.WorldStillTarget : default,
                _bloom.TargetsGeneration, _worldDamage, track: keepShown && KeepStillPicture);
            RL.EndTextureMode();
            _phases.Mark(DrawPhase.World);
            // The kept picture holds the last frame only while nothing else that shapes it changed.
            ulong key = ShownKey(bloom, glow, windowW, windowH);
            if (!keepShown || key != _shownKey) _worldDamage.AddWhole();
            _shownKey = key;
            DamageRegion composite = _worldDamage;
            if (glow)
            {
                _bloom.RenderBloom(bloom.Threshold, bloom.SoftKnee, bloom.BlurPasses, _worldDrawer, _view.Width, _view.Height, _worldDamage, _phases);
                composite = _bloom.ShownDamage;
            }
            _uiDrawer.Prepare(_view);
            if (keepShown) FindShownDamage(composite, windowW, windowH);
            // A frame that changed all over goes straight to the window. A window that keeps its
            // picture is where the other frames are put together too; else they are put together
            // in the kept shown picture, which is then sent whole (and so is the comparison with
            // kept pictures switched off, so that it is drawn where the frames it is compared with are).
            bool inWindow = keepShown && _windowMemory.Kept;
            // A picture put together in another target may round the last bit otherwise: the
            // window's own frames build only on frames drawn in the window.
            if (inWindow && windowHolds && _windowComposed && KeepStillPicture && !_shownDamage.IsWhole)
            {
                // The window still shows the last frame: what changed is put together again in it.
                LastRedrawn = Redrawn(_shownDamage, windowW, windowH);
                if (_windowMemory.CornerMarked) AddCorner(_shownDamage, windowH);
                _bloom.Composite(_view, 0, windowH, bloom.IsVisible, bloom.Intensity, _shownDamage);
                _phases.Mark(DrawPhase.Composite);
                _uiDrawer.Draw(_view, _shownDamage);
                // The shown picture missed this frame: it is built whole when next needed.
                _shownHolds = false;
            }
            else if (keepShown && !inWindow && (!_shownDamage.IsWhole || !KeepStillPicture))
            {
                // The window is sent the whole kept picture, after only what changed was put together again in it.
                if (!_shownHolds) _shownDamage.AddWhole();
                Raylib_cs.RenderTexture2D into = _bloom.ShownTarget;
                RL.BeginTextureMode(into);
                if (_shownDamage.IsWhole) ClearBars(windowW, windowH);
                _bloom.Composite(_view, into.Id, windowH, bloom.IsVisible, bloom.Intensity, _shownDamage);
                _phases.Mark(DrawPhase.Composite);
                _uiDrawer.Draw(_view, _shownDamage);
                RL.EndTextureMode();
                Gfx.Copy(into, 0, windowH);
                _shownHolds = true;
                _windowComposed = false;
                LastRedrawn = Redrawn(_shownDamage, windowW, windowH);
            }
            else
            {
                // The composite covers the view; only bars beside it need the clear.
                ClearBars(windowW, windowH);
                _bloom.Composite(_view, 0, windowH, bloom.IsVisible, bloom.Intensity);
                _phases.Mark(DrawPhase.Composite);
                _uiDrawer.Draw(_view, null);
                _shownHolds = false;
                _windowComposed = true;
                LastRedrawn = (1.0, 1);
            }
        }
        else
        {
            _worldDrawer.ForgetLastFrame();
            _windowComposed = false;
            RL.ClearBackground(Gfx.ToColor(_options.BarColor));
            RL.BeginScissorMode(_view.X, _view.Y, _view.Width, _view.Height);
            PushViewOffset();
            _worldDrawer.Draw(World, _view.Width, _view.Height, _options.BarColor);
            PopViewOffset();
            RL.EndScissorMode();
            _phases.Mark(DrawPhase.World);
            _uiDrawer.Draw(_view);
        }
        _phases.Mark(DrawPhase.Ui);

        if (_pendingScreenshot != null)
        {
            LastScreenshotSaved = Screenshot.Save(_pendingScreenshot);
            _pendingScreenshot = null;
        }
        _windowMemory.EndFrame(windowH);
        RL.EndDrawing();
        _phases.Mark(DrawPhase.Present);
        if (FirstFrameShown is { } shown)
        {
            FirstFrameShown = null;
            shown();
        }
        _textCache?.EndFrame();
        _textures.EndFrame();
    }

    /// <summary>
    /// The boxes of the window the shown picture must be put together again in: the world's
    /// (view pixels, moved into the window) and the canvases'. Canvases that changed outside the
    /// view, over the bars, make it the whole window.
    /// </summary>
    private void FindShownDamage(DamageRegion world, int windowW, int windowH)
    {
        var window = new PixelBox(0, 0, windowW, windowH);
        var view = new PixelBox(_view.X, _view.Y, _view.X + _view.Width, _view.Y + _view.Height);
        _shownDamage.Reset(window);
        _uiDamage.Reset(window);
        _uiDrawer.AddDamage(_uiDamage);
        if (world.IsWhole || _uiDamage.IsWhole)
        {
            _shownDamage.AddWhole();
            return;
        }
        foreach (PixelBox box in world.Boxes) _shownDamage.Add(box.Offset(_view.X, _view.Y));
        foreach (PixelBox box in _uiDamage.Boxes)
        {
            if (!view.Contains(box))
            {
                _shownDamage.AddWhole();
                return;
            }
            _shownDamage.Add(box);
        }
    }

    /// <summary>The share of the window a region covers (1 when whole), and in how many boxes.</summary>
    private static (double Share, int Boxes) Redrawn(DamageRegion region, int windowW, int windowH) =>
        region.IsWhole ? (1.0, 1) : (region.CoveredArea() / (double)Math.Max(1L, (long)windowW * windowH), region.Boxes.Length);

    /// <summary>The bottom left pixel the window check marked is drawn again with what changed; over a bar it is cleared first.</summary>
    private void AddCorner(DamageRegion damage, int windowH)
    {
        var corner = new PixelBox(0, windowH - 1, 1, windowH);
        damage.Add(corner);
        if (_view.X <= 0 && _view.Y + _view.Height >= windowH) return;
        Gfx.BeginClip(corner, windowH);
        RL.ClearBackground(Gfx.ToColor(_options.BarColor));
        Gfx.EndClip();
    }

    private void ClearBars(int windowW, int windowH)
    {
        if (_view.X > 0 || _view.Y > 0 || _view.Width < windowW || _view.Height < windowH) RL.ClearBackground(Gfx.ToColor(_options.BarColor));
    }

    /// <summary>Everything besides the world's own draw items that the kept shown picture depends on.</summary>
    private ulong ShownKey(BloomSettings bloom, bool glow, int windowW, int windowH)
    {
        ulong h = 0x2545F4914F6CDD1DUL;
        DrawFingerprint.Mix(ref h, glow ? 1 : 0);
        DrawFingerprint.Mix(ref h, bloom.Intensity);
        DrawFingerprint.Mix(ref h, bloom.Threshold);
        DrawFingerprint.Mix(ref h, bloom.SoftKnee);
        DrawFingerprint.Mix(ref h, bloom.BlurPasses);
        DrawFingerprint.Mix(ref h, _view.X);
        DrawFingerprint.Mix(ref h, _view.Y);
        DrawFingerprint.Mix(ref h, _view.Width);
        DrawFingerprint.Mix(ref h, _view.Height);
        DrawFingerprint.Mix(ref h, windowW);
        DrawFingerprint.Mix(ref h, windowH);
        DrawFingerprint.Mix(ref h, _bloom.TargetsGeneration);
        DrawFingerprint.Mix(ref h, _bloom.ShownGeneration);
        DrawFingerprint.Mix(ref h, _options.BarColor);
        DrawFingerprint.Mix(ref h, KeepStillPicture ? 1 : 0);
        return h;
    }

    // Without a render target the world is drawn straight into the view's corner of the window.
    private void PushViewOffset()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.PushMatrix();
        Raylib_cs.Rlgl.Translatef(_view.X, _view.Y, 0f);
    }

    private static void PopViewOffset()
    {
        Gfx.Flush();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.PopMatrix();
    }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        base.Dispose();
        World.Audio.Output = Audio.SilentAudioOutput.Instance;
        _audioOutput?.Dispose();
        _audioDevice?.Dispose();
        DesktopExtras.Clipboard = null;
        DesktopExtras.TextPainter = null;
        _textCache?.Dispose();
        _textEngine.Dispose();
        _fonts.Dispose();
        _worldDrawer.Dispose();
        _textures.Dispose();
        _bloom.Dispose();
        Gfx.Release();
        _input.Dispose();
        _window.Dispose();
        foreach (PosixSignalRegistration r in _signals) r.Dispose();
        _signals.Clear();
    }
}
