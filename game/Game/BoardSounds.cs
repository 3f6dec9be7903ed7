using DQ.MZ.Common;

namespace DQ.MZ.Game;

/// <summary>
/// Plays the board's sound effects through the scene's audio manager. A scene without one (the
/// tests, the editors' previews) stays silent instead of growing an empty manager.
/// </summary>
internal static class BoardSounds
{
    public static void PlaySE(string name)
    {
        if (!PXAudioManager.CheckExistInstance()) return;
        PXAudioManager.GetInstance().PlaySE(name);
    }
}
