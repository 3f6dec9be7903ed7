using Nexo.Input;
using Nexo.Platform;

namespace Nexo.Hosting;

/// <summary>
/// A host without window or native code: frames advance by a fixed step and input is
/// written by the test. Everything the game does can be driven and checked through it.
/// </summary>
public sealed class HeadlessHost : Host
{
    public HeadlessHost(IAppServices? services = null, float fixedDelta = 1f / 60f, int width = 720, int height = 1280, bool rethrowHookExceptions = false)
        : base(services)
    {
        RethrowHookExceptions = rethrowHookExceptions;
        if (fixedDelta <= 0f) throw new ArgumentOutOfRangeException(nameof(fixedDelta), "The fixed step must be positive.");
        FixedDelta = fixedDelta;
        Screen.SetSize(width, height);
        TextMeasurer = new UI.MonospaceTextMeasurer();
    }

    public float FixedDelta { get; set; }

    public InputState Input => World.Input;

    /// <summary>Runs <paramref name="frames"/> frames of the fixed step.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Tick(FixedDelta);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FixedDelta - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- pointer and keys, as a player would use them (window pixels, origin top left) ----

    public void MovePointer(float x, float y) => Input.PointerPosition = new Vec2(x, y);

    /// <summary>Moves the pointer there and presses the button; the next frame sees it.</summary>
    public void PointerDown(float x, float y, PointerButton button = PointerButton.Left)
    {
        MovePointer(x, y);
        Input.SetButton(button, true);
        Step();
    }

    public void PointerUp(float x, float y, PointerButton button = PointerButton.Left)
    {
        MovePointer(x, y);
        Input.SetButton(button, false);
        Step();
    }

    /// <summary>Press and release on the same spot, one frame each.</summary>
    public void Click(float x, float y, PointerButton button = PointerButton.Left)
    {
        PointerDown(x, y, button);
        PointerUp(x, y, button);
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="steps"/> frames, release.</summary>
    public void Drag(Vec2 from, Vec2 to, int steps = 10, PointerButton button = PointerButton.Left)
    {
        PointerDown(from.X, from.Y, button);
        for (int i = 1; i <= steps; i++)
        {
            Vec2 p = Vec2.Lerp(from, to, i / (float)steps);
            MovePointer(p.X, p.Y);
            Step();
        }
        PointerUp(to.X, to.Y, button);
    }

    public void Scroll(float x, float y, float delta)
    {
        MovePointer(x, y);
        Input.ScrollDelta = delta;
        Step();
    }

    public void KeyDown(Key key)
    {
        Input.SetKey(key, true);
        Step();
    }

    public void KeyUp(Key key)
    {
        Input.SetKey(key, false);
        Step();
    }

    public void PressKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void Type(string text)
    {
        Input.TypedText = text;
        Step();
    }
}
