/*
 * Checks the camera's projection between world and screen, the choice of the main camera, and the
 * visibility test for spheres. MakeCamera places a camera in a test world, while the last two
 * tests build a CameraView directly and need no world. Screen points are in pixels with Y growing
 * downwards, and their Z holds the distance along the view direction.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;

namespace PocketParty.Tests.Engine.Rendering;

public class CameraTests
{
    /// <summary>
    /// A null viewport is passed on as it is, which makes the camera take its size from the world's
    /// input screen size.
    /// </summary>
    private static Camera MakeCamera(TestWorld tw, Vector3 position, Vector3 euler, float fov, Vector2? viewport = null, int depth = 0)
    {
        var go = new GameObject(tw.World, "Cam");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent(new Camera { FieldOfView = fov, ViewportSize = viewport, Depth = depth });
    }

    [Theory]
    [InlineData(30f, 1f)]
    [InlineData(60f, 5f)]
    [InlineData(60f, 40f)]
    [InlineData(90f, 12f)]
    [InlineData(110f, 0.5f)]
    public void World_to_screen_and_back_round_trips(float fov, float depth)
    {
        using var tw = new TestWorld();
        var cam = MakeCamera(tw, new Vector3(1, 6, -4), new Vector3(35, 20, 0), fov, new Vector2(540, 960));
        var view = cam.View;
        var offsets = new[] { Vector2.Zero, new Vector2(0.3f, -0.2f), new Vector2(-0.4f, 0.6f) };
        foreach (var o in offsets)
        {
            // The sideways offset grows with depth, so the point keeps the same direction at every
            // distance. With an offset of 0.3 and a depth of 5 it lies 0.3 * 5 * 0.4 = 0.6 to the
            // right.
            var world = view.Position + view.Forward * depth + (view.Right * o.X + view.Up * o.Y) * depth * 0.4f;
            var screen = cam.WorldToScreenPoint(world);
            Assert.Equal(depth, screen.Z, 3);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f * MathF.Max(1f, depth), $"{world} -> {screen} -> {back}");
            var ray = cam.ScreenPointToRay(screen);
            // The plain distance serves as the ray parameter, which gives the same point only if
            // the ray's direction has length one.
            var onRay = ray.GetPoint(Vector3.Distance(ray.Origin, world));
            Assert.True(Vector3.Distance(onRay, world) < 2e-3f * MathF.Max(1f, depth));
        }
    }

    [Fact]
    public void Screen_uses_top_left_origin_and_the_viewport_size()
    {
        using var tw = new TestWorld();
        var cam = MakeCamera(tw, Vector3.Zero, Vector3.Zero, 60f, new Vector2(540, 960));
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        var upRight = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(upRight.X > 270f && upRight.Y < 480f, "+X is right and +Y is up on screen");
        // The top edge of the picture is at the vertical half-angle.
        float top = 10f * MathF.Tan(30f * MathUtil.Deg2Rad);
        // The field of view is vertical: half of 60 degrees is 30, and at distance 10 that is
        // about 5.77 units up.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 2);
    }

    [Fact]
    public void Headless_camera_follows_the_input_screen_size()
    {
        using var tw = new TestWorld();
        tw.World.Input.ScreenSize = new Vector2(800, 400);
        var cam = MakeCamera(tw, Vector3.Zero, Vector3.Zero, 60f);
        Assert.Equal(2f, cam.Aspect, 4);
        // This 400 is half the width of 800, not the height.
        Assert.Equal(400f, cam.WorldToScreenPoint(new Vector3(0, 0, 5)).X, 3);
    }

    [Theory]
    [InlineData(0f, 0f, -5f)]
    [InlineData(3f, 1f, -0.5f)]
    public void Points_behind_the_camera_are_flagged(float x, float y, float z)
    {
        using var tw = new TestWorld();
        var cam = MakeCamera(tw, Vector3.Zero, Vector3.Zero, 60f, new Vector2(540, 960));
        var p = new Vector3(x, y, z);
        Assert.True(cam.WorldToScreenPoint(p).Z < 0f);
        Assert.False(cam.TryWorldToScreenPoint(p, out _));
        // The mirrored second point, (3, 1, 0.5), is far outside a 60 degree picture and still
        // succeeds. The result tells front from behind, not whether the point is on screen.
        Assert.True(cam.TryWorldToScreenPoint(new Vector3(x, y, -z), out _));
    }

    [Fact]
    public void Main_is_the_enabled_camera_with_the_highest_depth_first_on_ties()
    {
        using var tw = new TestWorld();
        Assert.Null(Camera.Main);
        var a = MakeCamera(tw, Vector3.Zero, Vector3.Zero, 60f);
        var b = MakeCamera(tw, Vector3.Zero, Vector3.Zero, 60f);
        Assert.Same(a, Camera.Main);
        var c = MakeCamera(tw, Vector3.Zero, Vector3.Zero, 60f, depth: 5);
        Assert.Same(c, Camera.Main);
        // The camera leaves the choice in two ways, through its inactive object here and through
        // its own Enabled flag below. At equal depth the first created wins, so the order is c,
        // then a, then b.
        c.GameObject.SetActive(false);
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
    }

    [Fact]
    public void Bad_view_values_fall_back_to_usable_ones()
    {
        var v = new CameraView(new Vector3(0, 1, 0), new Quaternion(float.NaN, 0, 0, 1), float.NaN, -1f, float.NaN, 0f, -5f);
        var s = v.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z));
        // A depth of 10 for a point 10 ahead on Z means the unusable rotation was replaced by one
        // that looks along +Z.
        Assert.Equal(10f, s.Z, 3);
    }

    [Fact]
    public void Frustum_test_keeps_visible_and_drops_surely_hidden_spheres()
    {
        var v = CameraView.LookAt(Vector3.Zero, new Vector3(0, 0, 10), 60f, 540, 960, 0.3f, 100f);
        Assert.True(v.SphereVisible(new Vector3(0, 0, 10), 0.5f));
        // Centre -0.2 plus radius 0.6 reaches 0.4, just past the near plane at 0.3.
        Assert.True(v.SphereVisible(new Vector3(0, 0, -0.2f), 0.6f), "straddling the near plane");
        Assert.False(v.SphereVisible(new Vector3(0, 0, -5f), 1f));
        Assert.False(v.SphereVisible(new Vector3(0, 0, 150f), 1f));
        // At distance 10 the half-height is about 5.77 and the half-width 5.77 * 540 / 960, about
        // 3.25. A sphere at 20 with radius 1 stays well outside, while radius 20 reaches into
        // view.
        Assert.False(v.SphereVisible(new Vector3(20f, 0, 10f), 1f));
        Assert.True(v.SphereVisible(new Vector3(20f, 0, 10f), 20f));
    }
}
