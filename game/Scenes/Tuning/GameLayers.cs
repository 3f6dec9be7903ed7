using Nexo.Physics;

namespace DQ.MZ.Scenes.Tuning;

/// <summary>
/// The node layers of the game. The drop ray of a dragged plate must see the board cells, the
/// pallet slots and the plates (the level editor refuses a drop onto another plate), so each has
/// a layer of its own, named like the tag its nodes carry.
/// </summary>
public static class GameLayers
{
    public const string MainViewBase = "MainViewBase";
    public const string PalletViewBase = "PalletViewBase";
    public const string Plate = "Plate";

    public const int MainViewBaseIndex = 8;
    public const int PalletViewBaseIndex = 9;
    public const int PlateIndex = 10;

    /// <summary>Names the game's layers; safe to call again.</summary>
    public static void Register()
    {
        Layers.SetName(MainViewBaseIndex, MainViewBase);
        Layers.SetName(PalletViewBaseIndex, PalletViewBase);
        Layers.SetName(PlateIndex, Plate);
    }

    /// <summary>The layers the drop ray of a dragged plate hits (registers the names first).</summary>
    public static int PlatePutMask()
    {
        Register();
        return Layers.MaskOf(MainViewBase, PalletViewBase, Plate);
    }
}
