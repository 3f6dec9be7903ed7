namespace Nexo.Input;

/// <summary>
/// What the devices say this frame. The host (or a test) writes the raw state before the
/// frame; the frame's edges (pressed, released) are derived against the previous frame.
/// Positions are window pixels with the origin at the top left and y growing downward.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _previousButtons = new bool[3];
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _previousKeys = new();
    private readonly HashSet<Key> _repeatedKeys = new();

    public Vec2 PointerPosition { get; set; }

    /// <summary>Wheel movement this frame; positive is away from the player (scroll up).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>Whether a pointer is known at all (false before the mouse entered the window).</summary>
    public bool HasPointer { get; set; } = true;

    public void SetButton(PointerButton button, bool down) => _buttons[(int)button] = down;

    public bool IsButtonHeld(PointerButton button) => _buttons[(int)button];

    public bool WasButtonPressed(PointerButton button) => _buttons[(int)button] && !_previousButtons[(int)button];

    public bool WasButtonReleased(PointerButton button) => !_buttons[(int)button] && _previousButtons[(int)button];

    public void SetKey(Key key, bool down)
    {
        if (down) _keys.Add(key);
        else _keys.Remove(key);
    }

    public bool IsKeyHeld(Key key) => _keys.Contains(key);

    public bool WasKeyPressed(Key key) => _keys.Contains(key) && !_previousKeys.Contains(key);

    public bool WasKeyReleased(Key key) => !_keys.Contains(key) && _previousKeys.Contains(key);

    public IReadOnlyCollection<Key> HeldKeys => _keys;

    /// <summary>Reports that a held key repeated this frame (the system's auto-repeat), for text editing.</summary>
    public void MarkKeyRepeat(Key key) => _repeatedKeys.Add(key);

    /// <summary>Pressed this frame, or repeated while held.</summary>
    public bool WasKeyPressedOrRepeated(Key key) => WasKeyPressed(key) || (_repeatedKeys.Contains(key) && _keys.Contains(key));

    /// <summary>Number of touches: the held left button counts as one.</summary>
    public int TouchCount => _buttons[(int)PointerButton.Left] ? 1 : 0;

    /// <summary>Ends the frame: the current state becomes the previous one, per-frame values reset.</summary>
    internal void EndFrame()
    {
        Array.Copy(_buttons, _previousButtons, _buttons.Length);
        _previousKeys.Clear();
        foreach (Key k in _keys) _previousKeys.Add(k);
        _repeatedKeys.Clear();
        ScrollDelta = 0f;
        TypedText = "";
    }
}
