namespace Nexo.Raylib.Devices;

/// <summary>
/// Turns one button's state, read once a frame, plus the presses the X server counted since the
/// last frame into what the game sees: a click that began and ended between two frames is shown
/// pressed for one frame and released in the next, so it is never lost.
/// </summary>
internal struct QuickPressFilter
{
    private bool _shown;
    private bool _releaseNext;

    /// <summary>
    /// The state to show this frame. With <paramref name="lingerRelease"/> (the modifier keys) a release
    /// since the last frame shows one frame late, so a key pressed in the same frame still sees its
    /// modifier held: Ctrl+Y typed quickly lets go of Ctrl before the next frame reads it.
    /// </summary>
    public bool Next(bool down, int pressesSinceLastFrame, bool pointerInside, bool lingerRelease = false)
    {
        if (_releaseNext)
        {
            // Shown pressed for one frame more; now it shows as it really is.
            _releaseNext = false;
        }
        else if (!down && !_shown && pressesSinceLastFrame > 0 && pointerInside)
        {
            down = true;
            _releaseNext = true;
        }
        else if (!down && _shown && lingerRelease)
        {
            down = true;
            _releaseNext = true;
        }
        _shown = down;
        return down;
    }
}
