using System.Text;
using Nexo.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib.Devices;

/// <summary>
/// Reads mouse, wheel and keyboard from raylib into the engine's input state, in view pixels.
/// raylib reads keys and buttons as a state once a frame, so a tap that goes down and up between
/// two frames would be lost; the presses counted since the last frame (the X server's for
/// buttons, raylib's key-pressed queue for keys) make such a tap show pressed for one frame and
/// released in the next.
/// </summary>
internal sealed class InputPoller : IDisposable
{
    private static readonly (PointerButton Button, MouseButton Raylib)[] Buttons =
    [
        (PointerButton.Left, MouseButton.Left),
        (PointerButton.Right, MouseButton.Right),
        (PointerButton.Middle, MouseButton.Middle),
    ];

    private readonly StringBuilder _typed = new();
    private readonly X11ClickLatch? _latch = X11ClickLatch.TryOpen();
    private readonly int[] _presses = new int[3];
    private readonly QuickPressFilter[] _filters = new QuickPressFilter[3];
    private readonly int[] _keyPresses = new int[KeyMap.All.Count];
    private readonly QuickPressFilter[] _keyFilters = new QuickPressFilter[KeyMap.All.Count];

    public void Poll(InputState input, ViewRect view)
    {
        Vec2 mouse = RL.GetMousePosition();
        input.PointerPosition = Letterbox.ToView(view, mouse);
        input.HasPointer = RL.IsCursorOnScreen();
        input.ScrollDelta = RL.GetMouseWheelMove();

        Array.Clear(_presses);
        _latch?.Collect(_presses);
        foreach ((PointerButton button, MouseButton rl) in Buttons)
        {
            int i = (int)button;
            input.SetButton(button, _filters[i].Next(RL.IsMouseButtonDown(rl), _presses[i], input.HasPointer));
        }

        Array.Clear(_keyPresses);
        for (int code = RL.GetKeyPressed(); code > 0; code = RL.GetKeyPressed())
        {
            int index = KeyMap.IndexOf((KeyboardKey)code);
            if (index >= 0) _keyPresses[index]++;
        }
        IReadOnlyList<(Key Key, KeyboardKey Raylib)> keys = KeyMap.All;
        for (int i = 0; i < keys.Count; i++)
        {
            (Key key, KeyboardKey rl) = keys[i];
            // The keypad's enter is the same key to the game.
            bool down = RL.IsKeyDown(rl) || (key == Key.Enter && RL.IsKeyDown(KeyboardKey.KpEnter));
            input.SetKey(key, _keyFilters[i].Next(down, _keyPresses[i], pointerInside: true, lingerRelease: IsModifier(key)));
        }

        _typed.Clear();
        for (int cp = RL.GetCharPressed(); cp > 0; cp = RL.GetCharPressed())
        {
            if (cp < 0x20 || cp == 0x7F || cp > 0x10FFFF || cp is >= 0xD800 and <= 0xDFFF) continue;
            _typed.Append(char.ConvertFromUtf32(cp));
        }
        input.TypedText = _typed.ToString();
    }

    private static bool IsModifier(Key key) =>
        key is Key.LeftControl or Key.RightControl or Key.LeftShift or Key.RightShift or Key.LeftAlt or Key.RightAlt;

    public void Dispose() => _latch?.Dispose();
}
