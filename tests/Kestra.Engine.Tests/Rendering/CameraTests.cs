/*
 * Checks how a camera maps between world, viewport and screen, and which camera a world takes as
 * its main one. Setup builds a fresh world with one camera in it, and each test disposes the
 * worlds it made. The figures rest on a default screen of 1920 by 1080 and a 60 degree vertical
 * field of view, with y running up and z carrying the depth.
 */
using System.Numerics;
using Kestra.Engine;

namespace Kestra.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The world is entered just while the object is built, so callers use the camera from outside
    /// it and must enter again to add more objects. Angles come in degrees and are turned into
    /// radians; a positive pitch tilts the view down.
    /// </summary>
    static (World world, Camera camera) Setup(Vector3 position, float yawDegrees = 0, float pitchDegrees = 0, string tag = Camera.MainCameraTag)
    {
        var world = new World();
        using var _ = world.Enter();
        var obj = new SceneObject("camera") { Tag = tag };
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180, pitchDegrees * MathF.PI / 180, 0);
        return (world, obj.AddComponent<Camera>());
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 3, 1, 12)]
    [InlineData(5, 2, -8, 35, 10, 0, 0, 0)]
    [InlineData(-1, 9.1f, -40, 0, 355, 0.4f, 1, -3)]
    [InlineData(0, 34, 0, 180, 36, 2, 0, -10)]
    public void World_points_come_back_from_their_screen_point(float cx, float cy, float cz, float yaw, float pitch, float px, float py, float pz)
    {
        var (world, camera) = Setup(new Vector3(cx, cy, cz), yaw, pitch);
        var point = new Vector3(px, py, pz);
        // The depth kept in z is what makes the way back possible. In the first row (3, 1, 12)
        // lands at x = 960 + 3 / 12 * 935.3, about 1193.8, where 935.3 is 540 / tan 30°.
        var screen = camera.WorldToScreenPoint(point);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} came back as {back} via {screen}");
        var viewport = camera.WorldToViewportPoint(point);
        Assert.True(Vector3.Distance(point, camera.ViewportToWorldPoint(viewport)) < 1e-3f);
        Assert.Equal(screen.X / 1920, viewport.X, 4);
        world.Dispose();
    }

    [Fact]
    public void The_view_spans_the_field_of_view_upwards_and_the_aspect_sideways()
    {
        var (world, camera) = Setup(Vector3.Zero);
        float edge = 10 * MathF.Tan(MathF.PI / 6); // 60 degrees vertical, so 30 each way
        Assert.Equal(new Vector3(960, 540, 10), camera.WorldToScreenPoint(new Vector3(0, 0, 10)));
        AssertNear(new Vector3(960, 1080, 10), camera.WorldToScreenPoint(new Vector3(0, edge, 10)));
        AssertNear(new Vector3(1920, 540, 10), camera.WorldToScreenPoint(new Vector3(edge * 16 / 9, 0, 10)));
        AssertNear(new Vector3(0, 0, 10), camera.WorldToViewportPoint(new Vector3(-edge * 16 / 9, -edge, 10)));

        world.ScreenSize = new Vector2(1000, 1000);
        Assert.Equal(1f, camera.Aspect);
        AssertNear(new Vector3(1000, 500, 10), camera.WorldToScreenPoint(new Vector3(edge, 0, 10)));
        // A set aspect outlasts a change of screen size, until ResetAspect ties it to the screen
        // again.
        camera.Aspect = 2;
        world.ScreenSize = new Vector2(800, 600);
        Assert.Equal(2f, camera.Aspect);
        camera.ResetAspect();
        Assert.Equal(800f / 600f, camera.Aspect, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.ScreenSize = new Vector2(0, 600));
        world.Dispose();
    }

    [Fact]
    public void A_screen_ray_starts_on_the_near_plane_and_points_through_the_pixel()
    {
        // A yaw of 90 degrees turns the view from +z to +x, so the near plane, 0.3 ahead, puts the
        // ray's origin at x = 0.3.
        var (world, camera) = Setup(new Vector3(0, 5, -10), yawDegrees: 90);
        var centre = camera.ScreenPointToRay(new Vector3(960, 540, 0));
        AssertNear(new Vector3(0.3f, 5, -10), centre.Origin);
        AssertNear(Vector3.UnitX, centre.Direction);
        var corner = camera.ScreenPointToRay(new Vector3(1920, 1080, 0));
        var hit = corner.GetPoint(20);
        // Depth is left unchecked: on a slanted ray it differs from the distance travelled.
        var onScreen = camera.WorldToScreenPoint(hit);
        Assert.Equal(1920f, onScreen.X, 2);
        Assert.Equal(1080f, onScreen.Y, 2);
        world.Dispose();
    }

    [Fact]
    public void The_main_camera_is_the_first_switched_on_camera_tagged_for_it_in_its_world()
    {
        var (world, main) = Setup(Vector3.Zero);
        var (other, otherMain) = Setup(Vector3.One);
        Camera second;
        using (world.Enter())
        {
            new SceneObject("side").AddComponent<Camera>();
            second = new SceneObject("backup") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            Assert.Same(main, Camera.Main);
        }
        using (other.Enter()) Assert.Same(otherMain, Camera.Main);

        // Switching it off passes the role to the next tagged camera. Once that one is destroyed
        // the answer is null, although the untagged side camera is still on.
        main.Enabled = false;
        Assert.Same(second, Camera.MainOf(world));
        using (world.Enter()) Component.DestroyImmediate(second.SceneObject);
        Assert.Null(Camera.MainOf(world));
        main.Enabled = true;
        Assert.Same(main, Camera.MainOf(world));
        world.Dispose();
        other.Dispose();
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
