using System.Numerics;
using Nexo.Hosting;
using Nexo.Raylib.Drawing;
using Nexo.Rendering;

namespace Nexo.Raylib.Tests.Drawing;

public class CameraMappingTests
{
    [Fact]
    public void The_camera_maps_its_view_onto_the_pixels_with_world_y_up()
    {
        using var host = new HeadlessHost(width: 720, height: 1280);
        var node = new Node("Camera");
        node.Transform.LocalPosition = new Vec3(1f, 2f, -10f);
        var camera = node.Add<Camera>();
        camera.OrthographicSize = 8f;

        Matrix4x4 view = WorldDrawer.ViewMatrix(camera, 720, 1280, 1f);
        Vec2 Px(Vec3 p) { Vec3 v = Vector3.Transform(p, view); return new Vec2(v.X, v.Y); }

        Assert.Equal(new Vec2(360f, 640f), Px(new Vec3(1f, 2f, 5f)));
        // 16 units tall over 1280 pixels: 80 pixels a unit, y up in the world is up on screen.
        Assert.Equal(new Vec2(440f, 560f), Px(new Vec3(2f, 3f, 0f)));
        // Depth moves nothing in an orthographic view.
        Assert.Equal(Px(new Vec3(2f, 3f, 0f)), Px(new Vec3(2f, 3f, 30f)));
        // The engine's own conversion agrees.
        Vec3 engine = camera.WorldToScreen(new Vec3(2f, 3f, 0f));
        Assert.Equal(new Vec2(engine.X, engine.Y), Px(new Vec3(2f, 3f, 0f)));
        // The half-size glow target sees the same picture at half scale.
        Vec3 half = Vector3.Transform(new Vec3(2f, 3f, 0f), WorldDrawer.ViewMatrix(camera, 720, 1280, 0.5f));
        Assert.Equal(new Vec2(220f, 280f), new Vec2(half.X, half.Y));
    }

    [Fact]
    public void A_turned_node_turns_its_plane_map()
    {
        using var host = new HeadlessHost(width: 720, height: 1280);
        var camNode = new Node("Camera");
        camNode.Transform.LocalPosition = new Vec3(0f, 0f, -10f);
        var camera = camNode.Add<Camera>();
        camera.OrthographicSize = 8f;
        var shape = new Node("Shape");
        shape.Transform.LocalEuler = new Vec3(0f, 0f, 90f);

        Matrix3x2 plane = WorldDrawer.PlaneMatrix(shape.Transform.LocalToWorld * WorldDrawer.ViewMatrix(camera, 720, 1280, 1f));
        Vec2 tip = Vector2.Transform(new Vec2(1f, 0f), plane);

        // Local +x turned a quarter counter-clockwise points up the screen.
        Assert.Equal(360f, tip.X, 3);
        Assert.Equal(560f, tip.Y, 3);
    }
}
