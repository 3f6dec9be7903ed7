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

    /// <summary>The state to show this frame.</summary>
    public bool Next(bool down, int pressesSinceLastFrame, bool pointerInside)
    {
        if (_releaseNext)
        {
            // The quick click was shown pressed last frame; now it shows as it really is.
            _releaseNext = false;
        }
        else if (!down && !_shown && pressesSinceLastFrame > 0 && pointerInside)
        {
            down = true;
            _releaseNext = true;
        }
        _shown = down;
        return down;
    }
}
