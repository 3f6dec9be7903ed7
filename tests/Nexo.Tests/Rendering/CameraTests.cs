/*
 * Checks how Camera converts between window pixels and world positions, which camera counts as the
 * main one, in what order cameras draw, and how a click finds a collider through a camera. Pixel y
 * grows downward from the top left corner while world y grows upward, so the expected values
 * change sign between the two. Each test opens its own host, and a camera newly added there counts
 * only after FlushSpawns.
 */
using CsCheck;
using Nexo.Hosting;
using Nexo.Physics;
using Nexo.Rendering;
using Nexo.Tests.UI;

namespace Nexo.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(540f, 960f, 0f, 0f)]
    [InlineData(0f, 0f, -5.625f, 10f)]
    [InlineData(1080f, 1920f, 5.625f, -10f)]
    [InlineData(540f, 0f, 0f, 10f)]
    public void Screen_pixels_map_onto_the_view_with_y_up(float px, float py, float dx, float dy)
    {
        // 1080 x 1920 window, camera at (1, 2, -10) with half height 10: the view is 11.25 x 20.
        using var host = Ui.Host();
        Camera camera = Ui.Camera(size: 10f);
        camera.Transform.Position = new Vec3(1f, 2f, -10f);

        // Without a z argument the result lies in the camera's own plane, here z = -10. One pixel
        // is 20 / 1920 units, so pixel (0, 0) is 5.625 left of the camera and 10 above it.
        Vec3 world = camera.ScreenToWorld(new Vec2(px, py));
        Assert.Equal(1f + dx, world.X, 4);
        Assert.Equal(2f + dy, world.Y, 4);
        Assert.Equal(-10f, world.Z, 4);
        Assert.Equal(11.25f, camera.ViewWidth, 4);
    }

    [Fact]
    public void Screen_and_world_convert_back_and_forth_for_any_window_and_camera()
    {
        using var host = new HeadlessHost();
        Camera camera = Ui.Camera();
        // Sizes start at 0.5 because a size that is not positive is refused and the old one would
        // stay.
        Gen<(int, int, float)> view = Gen.Select(Gen.Int[200, 3000], Gen.Int[200, 3000], Gen.Float[0.5f, 50f]);
        Gen<(float, float, float)> pose = Gen.Select(Gen.Float[-100f, 100f], Gen.Float[-100f, 100f], Gen.Float[0f, 360f]);
        // One thread only, as the samples share the camera and the static Screen size.
        Gen.Select(view, pose, Gen.Select(Gen.Float[0f, 1f], Gen.Float[0f, 1f]))
            .Sample(t =>
            {
                ((int w, int h, float size), (float x, float y, float angle), (float u, float v)) = t;
                Screen.SetSize(w, h);
                camera.OrthographicSize = size;
                camera.Transform.Position = new Vec3(x, y, -10f);
                // Turning about z alone keeps the view along the z axis, so the depth of the plane
                // stays the same for each angle.
                camera.Transform.LocalEuler = new Vec3(0f, 0f, angle);
                var px = new Vec2(u * w, v * h);

                Vec3 world = camera.ScreenToWorld(px, 3f);
                Assert.Equal(3f, world.Z, 0.001f);
                Vec3 back = camera.WorldToScreen(world);
                Assert.Equal(px.X, back.X, 0.05f);
                Assert.Equal(px.Y, back.Y, 0.05f);
                // The z of a screen position is the distance from the camera: 3 - (-10) = 13.
                Assert.Equal(13f, back.Z, 0.01f);
            }, iter: 300, threads: 1);
    }

    [Fact]
    public void The_pointer_ray_starts_at_the_camera_and_runs_along_its_view()
    {
        using var host = Ui.Host();
        Camera camera = Ui.Camera();
        // The middle of the top edge: the ray starts 5 units above the camera's centre, which is
        // the half height here.
        Ray ray = camera.ScreenPointToRay(new Vec2(540f, 0f));
        Assert.Equal(new Vec3(0f, 5f, -10f), ray.Origin);
        Assert.Equal(Vec3.UnitZ, ray.Direction);

        // Turned half a turn about y, the camera looks along -z.
        camera.Transform.LocalEuler = new Vec3(0f, 180f, 0f);
        ray = camera.ScreenPointToRay(new Vec2(540f, 960f));
        Assert.Equal(-1f, ray.Direction.Z, 4);
        // After the turn z = -20 is in front of the camera, and the centre pixel must keep the
        // camera's x.
        Assert.Equal(camera.Transform.Position.X, camera.ScreenToWorld(new Vec2(540f, 960f), -20f).X, 4);
        Assert.Equal(-20f, camera.ScreenToWorld(new Vec2(540f, 960f), -20f).Z, 4);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_active_one_or_else_the_first_active_one()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        Camera plain = new Node("plain").Add<Camera>();
        Assert.Null(Camera.Main);
        host.World.FlushSpawns();
        Assert.Same(plain, Camera.Main);
        // The tagged camera takes over although "plain" was there first. Deactivating its node
        // falls back to "plain", and disabling that as well leaves no main camera.
        Camera tagged = Ui.Camera();
        host.World.FlushSpawns();
        Assert.Same(tagged, Camera.Main);
        tagged.Node.Active = false;
        Assert.Same(plain, Camera.Main);
        plain.Enabled = false;
        Assert.Null(Camera.Main);

        tagged.Node.Active = true;
        plain.Enabled = true;
        // Lower depth draws first, so -1 comes before 2 against the order of creation.
        plain.Depth = 2f;
        tagged.Depth = -1f;
        var order = new List<Camera>();
        Camera.CollectDrawOrder(order);
        Assert.Equal(new[] { tagged, plain }, order);
    }

    [Fact]
    public void A_size_that_is_not_positive_is_refused_with_a_warning()
    {
        using var host = new HeadlessHost();
        Camera camera = Ui.Camera(size: 6f);
        using LogCapture logs = Log.Capture();
        camera.OrthographicSize = 0f;
        // NaN fails each comparison, so a plain "less than or equal to zero" test would let it
        // through.
        camera.OrthographicSize = float.NaN;
        Assert.Equal(6f, camera.OrthographicSize);
        Assert.Equal(2, logs.Warnings.Count());
    }

    [Fact]
    public void A_world_click_through_a_moved_camera_hits_the_collider_under_the_pointer()
    {
        using var host = Ui.Host();
        Camera camera = Ui.Camera();
        camera.Transform.Position = new Vec3(3f, 0f, -10f);
        Ui.WorldBox("left", new Vec3(0f, 0f, 0f), Vec3.One);
        Ui.WorldBox("right", new Vec3(3f, 0f, 0f), Vec3.One);
        // The window's centre looks at x = 3 because the camera moved there; a camera at the
        // origin would have hit "left".
        host.Click(540, 960);
        Assert.Equal("right", host.World.Events.CurrentHit.Node!.Name);
        // An empty mask leaves no layer to hit. The next click is one pixel lower, still over the
        // box, so the miss comes from the mask.
        camera.EventMask = 0;
        host.Click(540, 961);
        Assert.False(host.World.Events.CurrentHit.IsValid);
    }
}
