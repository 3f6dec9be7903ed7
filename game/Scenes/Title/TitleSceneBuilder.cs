using DQ.MZ.Scenes.Root;
using DQ.MZ.Scenes.Ui;
using DQ.MZ.Title;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Scenes.Title;

/// <summary>The title screen: the game's name, glowing, and the version below it.</summary>
public static class TitleSceneBuilder
{
    public static TitleScene Build(ScreenContext context)
    {
        Node node = NeonKit.Fill(context.ScreenLayer, "TitleScene");
        var scene = node.Add<TitleScene>();
        scene._titleLabel = NeonKit.Text(node, "Title", new RefRect(60f, 560f, 960f, 260f), "Lumaze", 140, NeonPalette.Accent, TextAlign.Center, FontStyle.Bold);
        scene._versionLabel = NeonKit.Text(node, "Version", new RefRect(60f, 1780f, 960f, 60f), "", 28, NeonPalette.TextDim, TextAlign.Center);
        return scene;
    }
}
