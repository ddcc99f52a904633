/*
 * Checks the matrices made by Projection, and the Frustum and Bounds tests that go with them.
 * Points are pushed through a view and projection product by Ndc and compared with the expected
 * place in the -1 to 1 cube. The conventions held here are a camera that looks along +Z when
 * unrotated, +X to the right, +Y up, and depth from -1 at the near plane to 1 at the far plane.
 */
using System;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Tests.Rendering;

public class ProjectionTests
{
    /// <summary>
    /// Vectors are rows in System.Numerics, so in View * Perspective the view is applied first. The
    /// division by W gives the perspective; W must not be 0, which rules out points in the camera's
    /// own plane.
    /// </summary>
    private static Vector3 Ndc(Vector3 world, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void Perspective_maps_near_and_far_to_the_depth_range_and_right_stays_right()
    {
        var vp = Projection.View(Vector3.Zero, Quaternion.Identity) * Projection.Perspective(60f, 16f / 9f, 0.5f, 100f);
        Assert.Equal(-1f, Ndc(new Vector3(0f, 0f, 0.5f), vp).Z, 4);
        Assert.Equal(1f, Ndc(new Vector3(0f, 0f, 100f), vp).Z, 4);
        Assert.True(Ndc(new Vector3(1f, 0f, 10f), vp).X > 0f, "+X must show to the right looking along +Z");
        Assert.True(Ndc(new Vector3(0f, 1f, 10f), vp).Y > 0f, "+Y must show upward");
        // The top edge of the view is at half the field of view.
        var top = new Vector3(0f, MathF.Tan(30f * MathF.PI / 180f) * 10f, 10f);
        // At depth 10 the top edge is at tan 30° * 10, about 5.77, which must land exactly on the
        // upper border.
        Assert.Equal(1f, Ndc(top, vp).Y, 4);
    }

    [Fact]
    public void View_follows_the_camera_pose()
    {
        // Turned 90° about Y, the camera looks along +X.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var vp = Projection.View(new Vector3(0f, 2f, 0f), rotation) * Projection.Perspective(60f, 1f, 0.1f, 50f);
        // The point has the camera's height and lies on its line of sight, so X and Y are both 0.
        var ahead = Ndc(new Vector3(10f, 2f, 0f), vp);
        Assert.Equal(0f, ahead.X, 4);
        Assert.Equal(0f, ahead.Y, 4);
        Assert.InRange(ahead.Z, -1f, 1f);
        // Behind the camera: w is negative, so the point is outside the frustum.
        Assert.False(new Frustum(vp).Contains(new Vector3(-10f, 2f, 0f)));
    }

    [Fact]
    public void Orthographic_maps_its_box_to_the_unit_cube()
    {
        // Half height 5 and aspect 2 give a half width of 10, with depth from 1 to 21. The corner
        // (10, 5, 1) is thus the top right of the near plane.
        var p = Projection.Orthographic(5f, 2f, 1f, 21f);
        Assert.Equal(new Vector3(1f, 1f, -1f), Ndc(new Vector3(10f, 5f, 1f), p));
        Assert.Equal(1f, Ndc(new Vector3(0f, 0f, 21f), p).Z, 5);
    }

    [Theory]
    [InlineData(0f, 0f, 20f, 1f, true)] // ahead
    [InlineData(0f, 0f, -20f, 1f, false)] // behind
    [InlineData(-200f, 0f, 20f, 1f, false)] // far to the left
    [InlineData(0f, 0f, 150f, 1f, false)] // past the far plane
    [InlineData(0f, 0f, 101f, 2f, true)] // straddles the far plane
    [InlineData(12f, 0f, 10f, 0.5f, false)] // just outside the right edge
    [InlineData(12f, 0f, 10f, 3f, true)] // reaches into the view from the right
    public void Frustum_keeps_boxes_that_touch_the_view(float x, float y, float z, float halfSize, bool visible)
    {
        // With 90° and aspect 1 the side planes are at |x| = z. At (12, 0, 10), half size 0.5
        // reaches only x = 11.5 at z = 10.5 and stays outside, while half size 3 reaches x = 9 at
        // z = 13 and is inside.
        var vp = Projection.View(Vector3.Zero, Quaternion.Identity) * Projection.Perspective(90f, 1f, 0.1f, 100f);
        Assert.Equal(visible, new Frustum(vp).Intersects(new Bounds(new Vector3(x, y, z), new Vector3(halfSize))));
    }

    [Fact]
    public void Transformed_bounds_contain_every_transformed_corner()
    {
        var box = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 0.5f));
        var m = Matrix4x4.CreateScale(2f, 1f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.4f) * Matrix4x4.CreateTranslation(5f, -1f, 2f);
        var moved = box.Transformed(m);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i pick the sign on each axis, so 0 to 7 covers all corners: i
            // = 5 gives (+, -, +).
            var corner = box.center + (box.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
            var p = Vector3.Transform(corner, m);
            // The outermost corners lie right on the new box's faces, so a small margin absorbs
            // rounding.
            Assert.True(new Bounds(moved.center, moved.extents + new Vector3(1e-4f)).Contains(p));
        }
    }
}
