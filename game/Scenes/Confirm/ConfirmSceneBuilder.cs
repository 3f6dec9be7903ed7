using DQ.MZ.Confirm;
using DQ.MZ.Scenes.Root;
using DQ.MZ.Scenes.Ui;
using Nexo;

namespace DQ.MZ.Scenes.Confirm;

/// <summary>The confirmation screen: the game's background only; its question is a dialog.</summary>
public static class ConfirmSceneBuilder
{
    public static ConfirmScene Build(ScreenContext context)
    {
        Node node = NeonKit.Fill(context.ScreenLayer, "ConfirmScene");
        return node.Add<ConfirmScene>();
    }
}
