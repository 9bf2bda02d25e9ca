/*
 * Checks the camera's conversions between world, screen, GUI and viewport space, and the choice of
 * the main camera. Each test enters its own runtime before creating cameras, and reads the display
 * size from that runtime where it needs one. The conversions are tested both by a round trip,
 * world to screen and back, and against fixed directions, since a round trip alone would not
 * notice an axis flipped both ways.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, bool ortho = false)
    {
        var obj = new SceneObject("Cam");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return obj.AddComponent(new Camera { FieldOfView = fov, Orthographic = ortho, OrthographicSize = 4f });
    }

    /// <summary>
    /// Columns are camera position, camera angles, world point, field of view and orthographic
    /// flag. Each point must lie in front of its camera. The fourth row looks straight down, where
    /// yaw and roll turn about the same axis: from height 10 its point is at depth 10.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float, bool> RoundTripCases => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(1, 2, 10), 60f, false },
        { new Vector3(3, 1.5f, -4), new Vector3(20, 45, 0), new Vector3(6, 0, 2), 75f, false },
        { new Vector3(-2, 5, 7), new Vector3(-10, 200, 5), new Vector3(-5, 2, -3), 15f, false },
        { new Vector3(0, 10, 0), new Vector3(90, 0, 0), new Vector3(2, 0, 1), 60f, false },
        { new Vector3(1, 2, 3), new Vector3(10, 30, 0), new Vector3(3, 1, 9), 60f, true },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void Screen_point_of_a_world_point_casts_a_ray_back_through_it(Vector3 camPos, Vector3 camEuler, Vector3 world,
        float fov, bool ortho)
    {
        using var e = TestRuntimes.CreateEntered();
        var cam = MakeCamera(camPos, camEuler, fov, ortho);

        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(screen);
        // The dot product is a distance along the ray only because Direction has unit length. It
        // picks the ray's nearest point to the world point, so the distance left over is the
        // sideways error.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        var closest = ray.GetPoint(along);

        Assert.True(screen.Z > 0, "the point is in front of the camera");
        Assert.True(Vector3.Distance(closest, world) < 1e-3f, $"ray misses by {Vector3.Distance(closest, world)}");
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(screen), world) < 1e-3f);
    }

    [Fact]
    public void Right_and_up_of_the_camera_show_right_of_and_above_the_centre()
    {
        using var e = TestRuntimes.CreateEntered();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var w = Display.Of(e.Runtime).Width;
        var h = Display.Of(e.Runtime).Height;

        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        // The same world point is converted to screen and GUI space, so the two opposite results
        // below can only come from the direction of y.
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        var upGui = cam.WorldToGuiPoint(new Vector3(0, 1, 5));
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));

        Assert.True(right.X > w / 2f, "+X is right of centre");
        Assert.True(up.Y > h / 2f, "+Y is above centre (screen y grows upwards)");
        Assert.True(upGui.Y < h / 2f, "GUI y grows downwards");
        Assert.Equal(w / 2f, centre.X, 3);
        Assert.Equal(h / 2f, centre.Y, 3);
        // Z carries the depth along the view direction in world units, here the 5 units from
        // camera to point.
        Assert.Equal(5f, centre.Z, 4);
    }

    [Fact]
    public void A_camera_turned_right_sees_the_old_forward_on_its_left()
    {
        using var e = TestRuntimes.CreateEntered();
        // A yaw of 90° turns forward from +Z to +X, which puts +Z on the left and -Z on the right.
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        var w = Display.Of(e.Runtime).Width;

        Assert.True(cam.WorldToScreenPoint(new Vector3(5, 0, 1)).X < w / 2f, "old forward (+Z) is now to the left");
        Assert.True(cam.WorldToScreenPoint(new Vector3(5, 0, -1)).X > w / 2f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(-5, 0, 0)).Z < 0, "behind the camera gives negative depth");
    }

    [Fact]
    public void Viewport_centre_ray_runs_along_forward_from_the_near_plane()
    {
        using var e = TestRuntimes.CreateEntered();
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(15, 40, 0));
        cam.NearClipPlane = 0.3f;

        var ray = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));

        Assert.True(Vector3.Distance(ray.Direction, cam.Transform.Forward) < 1e-4f);
        // The ray starts on the near plane, 0.3 along forward, and not at the camera's position.
        Assert.True(Vector3.Distance(ray.Origin, cam.Transform.Position + cam.Transform.Forward * 0.3f) < 1e-4f);
        var corner = cam.ViewportPointToRay(new Vector2(1f, 1f)).Direction;
        // Undoing the camera's rotation expresses the ray in camera space, where x is right, y is
        // up and z is forward.
        var local = Vector3.Transform(corner, Quaternion.Inverse(cam.Transform.Rotation));
        Assert.True(local.X > 0 && local.Y > 0, "the top-right corner ray leans right and up");
        // FieldOfView spans the full vertical angle, so the top edge lies at 60 / 2 = 30°. Leaving
        // x out of the angle makes the result independent of the aspect ratio.
        Assert.Equal(30f, MathF.Atan2(local.Y, local.Z) * MathUtil.Rad2Deg, 2);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        using var e = TestRuntimes.CreateEntered();
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(Vector3.One, Vector3.Zero);
        // Neither camera is tagged yet, so the one created first wins.
        Assert.Same(first, Camera.Main);

        second.SceneObject.Tag = RenderWorld.MainCameraTag;
        Assert.Same(second, Camera.Main);
        Assert.True(second.IsMain);

        second.Enabled = false;
        // A disabled camera loses its claim even while tagged, and the choice falls back to the
        // untagged one.
        Assert.Same(first, Camera.Main);
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);

        // Enabled again so that it could be chosen; otherwise the null below would prove nothing
        // about destruction. The first camera is still inactive.
        second.Enabled = true;
        SceneObject.DestroyImmediate(second.SceneObject);
        Assert.Null(Camera.Main);
    }
}
