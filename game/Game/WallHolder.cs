/*
 * Derives one depth from the current scene's unit size and stage, then writes it to every direct
 * child's local Z scale and position.
 */
using Nexo;

namespace DQ.MZ.Game;

/// <summary>The node whose children are the board's walls; sizes them to one unit cell deep for the stage.</summary>
public sealed class WallHolder : VantaBehavior
{
    public void OnInitGame()
    {
        GameScene? scene = GameScene.Current;
        if (scene == null)
        {
            Log.Warning("WallHolder: no play scene to size the walls by.");
            return;
        }
        int plateSeparate = scene.StageInfo.PlateSeparateNum;
        // The count is the divisor below, so zero or less leaves all walls untouched.
        if (plateSeparate <= 0)
        {
            Log.Warning("WallHolder: the stage has " + plateSeparate + " unit cells per plate; the walls keep their depth.");
            return;
        }
        // With a unit size of 1.5 and 3 cells per plate, depth is 0.5 and Z is -0.25.
        float w = scene.MainViewUnitSize.X / plateSeparate;
        foreach (Node child in Node.Children)
        {
            Vec3 s = child.Transform.LocalScale, p = child.Transform.LocalPosition;
            child.Transform.LocalScale = new Vec3(s.X, s.Y, w);
            child.Transform.LocalPosition = new Vec3(p.X, p.Y, -w / 2f);
        }
    }
}
