using DQ_Tool.Event;
using DQ_Tool.Tests.UI;
using Nexo;
using Nexo.Hosting;
using Nexo.UI;
using DQ_Tool.Tests.TestSupport;

namespace DQ_Tool.Tests.Event;

/// <summary>
/// A full-window swipe area on a 1080 × 1920 window, with a UI row or a world node that follows
/// the drag, and the directions it reported.
/// </summary>
internal sealed class SwipeScene : IDisposable
{
    public SwipeScene(bool worldNode = false, Action<Swipe>? configure = null)
    {
        Host = UiScene.Host();
        Canvas = UiScene.Canvas();
        using (Host.World.BuildBatch())
        {
            Image area = UiScene.Panel(Canvas.Node, "SwipeArea", 540, 960, 1080, 1920);
            if (worldNode)
            {
                UiScene.Camera();
                Moving = new Node("Row").Transform;
            }
            else
            {
                Moving = UiScene.Box(area.Node, "Row", 540, 960, 900, 200).Transform;
            }
            Swipe = area.Node.Add<Swipe>();
            Swipe.m_SwipeTransform = Moving;
            Swipe.m_SwipeMoveLimitDistance = 2f;
            Swipe.m_SwipeMoveReductionRate = 1f;
            Swipe.m_SwipeBackDuration = 0.2f;
            configure?.Invoke(Swipe);
        }
        Swipe.OnSwipe.AddListener(Reported.Add);
        Start = worldNode ? Moving.Position : Moving.LocalPosition;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public Swipe Swipe { get; }

    public Transform Moving { get; }

    public Vec3 Start { get; }

    public List<Vec2> Reported { get; } = new();

    /// <summary>A quick drag from the window's centre by (dx, dy) window pixels over ten frames.</summary>
    public void Flick(float dx, float dy, int steps = 10) =>
        Host.Drag(new Vec2(540, 960), new Vec2(540 + dx, 960 + dy), steps);

    public void Dispose() => Host.Dispose();
}
