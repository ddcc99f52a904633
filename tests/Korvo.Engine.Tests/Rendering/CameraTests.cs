/*
 * Checks how Camera converts between world, viewport and screen coordinates and builds rays. Each
 * test makes its own World, enters it for the whole method and gets a camera from MakeCamera.
 * Expected values are worked out by hand or by converting a point there and back. Tolerance lets
 * xUnit compare vectors by distance, since the matrix maths leaves rounding errors.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Callers enter the world first, as new GameObject takes no world argument. The lens values
    /// are fixed here so that the tests do not depend on camera defaults.
    /// </summary>
    private static Camera MakeCamera(World world, Vector3 position, Quaternion rotation, bool orthographic = false)
    {
        var go = new GameObject("cam");
        go.transform.position = position;
        go.transform.rotation = rotation;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 200f;
        cam.orthographic = orthographic;
        cam.orthographicSize = 8f;
        return cam;
    }

    [Fact]
    public void A_point_ahead_lands_in_the_middle_at_its_distance()
    {
        using var world = new World();
        using var _ = world.Enter();
        // A yaw of 90° turns the view from +Z to +X, so the point 10 units further along X is
        // straight ahead at depth 10.
        var cam = MakeCamera(world, new Vector3(3f, 2f, 1f), Quat.Euler(0f, 90f, 0f));
        var v = cam.WorldToViewportPoint(new Vector3(13f, 2f, 1f));
        Assert.Equal(0.5f, v.X, 4);
        Assert.Equal(0.5f, v.Y, 4);
        Assert.Equal(10f, v.Z, 4);
        var s = cam.WorldToScreenPoint(new Vector3(13f, 2f, 1f));
        // No screen size is set here, so the centre (640, 360) relies on a default of 1280 by 720.
        Assert.Equal(new Vector3(640f, 360f, 10f), s, new Tolerance(1e-3f));
        // Looking along +X, +Z is on the left and +Y up.
        var left = cam.WorldToViewportPoint(new Vector3(13f, 3f, 3f));
        Assert.True(left.X < 0.5f && left.Y > 0.5f);
    }

    [Theory]
    [InlineData(false, 0.1f, 0.9f, 7f)]
    [InlineData(false, 0.75f, 0.2f, 40f)]
    [InlineData(true, 0.3f, 0.6f, 12f)]
    public void Viewport_and_world_points_and_rays_round_trip(bool orthographic, float vx, float vy, float distance)
    {
        using var world = new World();
        using var _ = world.Enter();
        var cam = MakeCamera(world, new Vector3(-4f, 10f, 2f), Quat.Euler(25f, -40f, 0f), orthographic);
        var world3 = cam.ViewportToWorldPoint(new Vector3(vx, vy, distance));
        Assert.Equal(new Vector3(vx, vy, distance), cam.WorldToViewportPoint(world3), new Tolerance(1e-3f));

        // The ray through a screen point passes through every world point that lands on that pixel.
        var screen = cam.ViewportToScreenPoint(new Vector3(vx, vy, 0f));
        var ray = cam.ScreenPointToRay(screen);
        // Projects the point onto the ray to find the nearest place on it. This gives a distance
        // only if direction has unit length, so a longer or shorter direction would show up as a
        // miss.
        var t = Vector3.Dot(world3 - ray.origin, ray.direction);
        Assert.True(Vector3.Distance(ray.GetPoint(t), world3) < 1e-2f, $"ray misses by {Vector3.Distance(ray.GetPoint(t), world3)}");
        // Rays start on the near plane, not at the camera position, in both projections.
        Assert.Equal(cam.nearClipPlane, cam.WorldToViewportPoint(ray.origin).Z, 3);
    }

    [Fact]
    public void Viewport_rect_maps_to_its_part_of_the_screen()
    {
        using var world = new World();
        using var _ = world.Enter();
        RenderRegistry.Of(world).screenWidth = 1000;
        RenderRegistry.Of(world).screenHeight = 500;
        var cam = MakeCamera(world, Vector3.Zero, Quaternion.Identity);
        // The height of 1.5 reaches past the screen and is cut to 1, giving 500 by 500 pixels from
        // x = 500. The aspect is therefore 1 and the centre (750, 250).
        cam.rect = new Rect(0.5f, 0f, 0.5f, 1.5f);
        Assert.Equal(new Rect(500f, 0f, 500f, 500f), cam.pixelRect);
        Assert.Equal(1f, cam.aspect);
        Assert.Equal(new Vector3(750f, 250f, 5f), cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f)), new Tolerance(1e-3f));
    }

    private sealed class Tolerance(float epsilon) : System.Collections.Generic.IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= epsilon;

        /// <summary>
        /// Closeness has no matching hash, so a constant keeps vectors that compare equal from
        /// getting different codes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
