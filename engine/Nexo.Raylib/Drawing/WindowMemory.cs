using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib.Drawing;

/// <summary>
/// Whether the window still holds the last frame when the next one begins. Many drivers hand
/// out another buffer after each swap, and what it holds is then undefined; where the buffer is
/// kept (software renderers under X among them), a frame need only copy what changed into the
/// window. Found out by trying: the bottom left pixel of a finished frame is nudged by a few steps
/// of blue, and the next frame reads it back before drawing. The buffer counts as kept
/// after three such checks in a row, is checked again from time to time and after anything that
/// may have cost the window its picture, and a single miss settles it for good: the window is
/// then sent the whole picture every frame, as before.
/// </summary>
internal sealed class WindowMemory
{
    private const int ChecksToTrust = 3;

    private bool _never;
    private int _passed;
    private int _sinceCheck;
    private bool _marked;
    private int _markedHeight;
    private Color _marker;
    private int _marks;
    private bool _doubt = true;
    private bool _told;

    /// <summary>How many frames pass between checks once the window is trusted (a check costs two one-pixel reads).</summary>
    public int FramesBetweenChecks { get; set; } = 30;

    /// <summary>Whether the window is known to keep its picture from one frame to the next.</summary>
    public bool Kept => !_never && _passed >= ChecksToTrust;

    /// <summary>Whether the bottom left pixel still shows a mark and must be drawn again this frame.</summary>
    public bool CornerMarked { get; private set; }

    /// <summary>The window may have lost its picture (resized, hidden, shown again): the next frame is sent whole and checked.</summary>
    public void Doubt()
    {
        _doubt = true;
        // A mark left in a buffer that may be gone proves nothing either way.
        _marked = false;
    }

    /// <summary>
    /// Called with the window bound before anything is drawn into it this frame: whether it holds
    /// the last frame as it was left, so that copying only what changed is enough.
    /// </summary>
    public bool BeginFrame(int windowHeight)
    {
        CornerMarked = false;
        if (_marked)
        {
            _marked = false;
            Color? seen = _markedHeight == windowHeight ? Gfx.ReadBottomLeftPixel() : null;
            if (seen is Color c && Same(c, _marker))
            {
                _passed++;
                CornerMarked = true;
                if (_passed == ChecksToTrust && !_told)
                {
                    _told = true;
                    Log.Info("The window keeps its picture between frames; a frame sends it only what changed.");
                }
            }
            else
            {
                if (seen is not null && !_never) Log.Info("The window does not keep its picture between frames; every frame is sent whole.");
                _never |= seen is not null;
                _passed = 0;
            }
        }
        return Kept && !_doubt;
    }

    /// <summary>
    /// Called when the window holds the whole finished frame, just before it is shown: marks it
    /// for the next frame to check, when a check is due.
    /// </summary>
    public void EndFrame(int windowHeight)
    {
        bool due = _doubt || _passed < ChecksToTrust || ++_sinceCheck >= FramesBetweenChecks;
        // This frame was sent whole if there was doubt: the window holds it now, whatever came before.
        _doubt = false;
        if (_never || _marked || !due) return;
        if (Gfx.ReadBottomLeftPixel() is not Color under)
        {
            _never = true;
            return;
        }
        // A different nudge each time, so a buffer from up to seven frames back never passes for the last one.
        _marks++;
        int nudge = 1 + _marks % 7;
        _marker = new Color(under.R, under.G, (byte)(under.B ^ nudge), (byte)255);
        Gfx.SetBlendNow(BlendKind.Opaque);
        RL.DrawRectangle(0, windowHeight - 1, 1, 1, _marker);
        Rlgl.DrawRenderBatchActive();
        Gfx.SetBlendNow(BlendKind.Alpha);
        _marked = true;
        _markedHeight = windowHeight;
        _sinceCheck = 0;
    }

    // The window may have no alpha: only colour counts.
    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B;
}
