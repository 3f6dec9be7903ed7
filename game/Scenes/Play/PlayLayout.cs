using DQ.MZ.Scenes.Ui;

namespace DQ.MZ.Scenes.Play;

/// <summary>
/// Where the play screen's overlay sits on the 1080 × 1920 reference canvas. The board fills the
/// middle (about y 317 to 1315) and the pallet row lies near y 1512, so the header keeps to the
/// top and the buttons to the bottom. Change them here.
/// </summary>
public static class PlayLayout
{
    public static readonly RefRect Level = new(40f, 40f, 860f, 90f);
    public static readonly RefRect Menu = new(950f, 36f, 100f, 100f);
    public static readonly RefRect Target = new(40f, 150f, 500f, 64f);
    public static readonly RefRect Current = new(540f, 150f, 500f, 64f);
    public static readonly RefRect Kiren = new(40f, 226f, 1000f, 52f);
    // The seed and code of an endless stage: the bottom row, left of the key hint.
    public static readonly RefRect EndlessLine = new(40f, 1874f, 860f, 40f);
    // Outside the pallet's frame (78 … 1002 on the 1080 reference row), never over it.
    public static readonly RefRect PalletLeft = new(8f, 1452f, 64f, 120f);
    public static readonly RefRect PalletRight = new(1008f, 1452f, 64f, 120f);
    public static readonly RefRect Hint = new(24f, 1716f, 170f, 150f);
    public static readonly RefRect TurnLeft = new(210f, 1716f, 170f, 150f);
    public static readonly RefRect TurnRight = new(396f, 1716f, 170f, 150f);
    public static readonly RefRect Remove = new(582f, 1716f, 170f, 150f);
    public static readonly RefRect Launch = new(770f, 1716f, 286f, 150f);
    public static readonly RefRect KeyHint = new(40f, 1874f, 1000f, 40f);
    public static readonly RefRect Legend = new(90f, 420f, 900f, 1000f);
    public const float GestureSide = 120f;
}
