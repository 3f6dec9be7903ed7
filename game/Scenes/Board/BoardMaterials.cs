using DQ.MZ.Common;
using DQ.MZ.DataModel;
using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Board;

/// <summary>
/// The material tables of the board: per light colour the ball, its trail and each unit kind, all
/// glowing in the colour's hue under the bloom; per plate state the look of the base tile.
/// </summary>
public static class BoardMaterials
{
    /// <summary>
    /// Fills the scene's material manager. Glow strengths are set for the first glow setting (3):
    /// strong enough to halo, low enough that the hue survives the bloom instead of burning white.
    /// </summary>
    public static void ApplyTo(MaterialManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager._attrMatSets = BoardPalette.Attributes.Select(a => new AttrMatSet(a, SetOf(a))).ToArray();
        manager._dummyMatSet = SetOf(null);
        manager._stateMatSets =
        [
            new StateMatSet(PlateState.Fixed, new Material("Plate Fixed", BoardPalette.PlateFixed)),
            new StateMatSet(PlateState.Normal, new Material("Plate Normal", BoardPalette.PlateNormal)),
            // Tiles are large: a glow of their own would flood the board under the bloom, so they stay unlit.
            new StateMatSet(PlateState.Hint, new Material("Plate Hint", BoardPalette.PlateHint)),
            new StateMatSet(PlateState.Selected, new Material("Plate Selected", BoardPalette.PlateSelected)),
        ];
        manager._skyTextMat = new Material("Text Sky", BoardPalette.SkyText);
        manager._orangeTextMat = new Material("Text Orange", BoardPalette.OrangeText);
    }

    /// <summary>The set of one colour; none gives the grey set of a colour without an entry.</summary>
    public static MatSet SetOf(LightAttribute? attribute)
    {
        Rgba hue = attribute.HasValue ? BoardPalette.Hue(attribute.Value) : Rgba.Hex("#808080");
        bool glows = attribute.HasValue && BoardPalette.Glows(attribute.Value);
        string name = attribute?.ToString() ?? "Dummy";
        float g = glows ? 1f : 0f;
        Rgba core = Rgba.Lerp(hue, Rgba.White, 0.55f);
        return new MatSet(
            ballMaterial: Glowing(name + " Ball", core, hue, 0.42f * g + 0.05f),
            particleMaterial: new Material(name + " Trail", hue.WithAlpha(0.8f), BlendMode.Additive) { EmissionColor = hue, EmissionStrength = 0.25f * g },
            boardMaterial: Glowing(name + " Board", hue, hue, 0.22f * g),
            obstacleMaterial: Glowing(name + " Obstacle", Rgba.Lerp(hue, BoardPalette.Navy, 0.3f), hue, 0.08f * g),
            goalMaterial: Glowing(name + " Goal", hue, hue, 0.2f * g),
            launchMaskMaterial: Glowing(name + " Launcher", hue, hue, 0.2f * g));
    }

    private static Material Glowing(string name, Rgba color, Rgba glow, float strength) =>
        new(name, color) { EmissionColor = strength > 0f ? glow : Rgba.Black, EmissionStrength = strength };
}
