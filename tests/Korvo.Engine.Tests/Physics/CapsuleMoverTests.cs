/*
 * Drives a CapsuleMover directly against small CollisionScene levels, with no world or game
 * objects around it. Each test adds shapes, calls Move repeatedly on a position passed by ref,
 * then checks that position or the returned CollisionFlags. Walk feeds the grounded result of one
 * move into the next, so its moves must run in order on the same variables. Box shapes are given
 * by centre and half extents.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Physics;

namespace Korvo.Engine.Tests.Physics;

public class CapsuleMoverTests
{
    private static readonly QueryFilter All = new(~0, hitTriggers: false);

    /// <summary>
    /// Center.Y is half of Height, so a position marks the capsule's feet and its head is at pos.Y
    /// + 1.8.
    /// </summary>
    private static MoverSettings Settings => new()
    {
        Radius = 0.3f,
        Height = 1.8f,
        Center = new Vector3(0, 0.9f, 0),
        StepOffset = 0.3f,
        SlopeLimit = 45f,
        SkinWidth = 0.05f,
        MinMoveDistance = 0f,
    };

    private static (CollisionScene scene, CapsuleMover mover) Level()
    {
        var scene = new CollisionScene();
        scene.Add(ShapeData.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(50, 0.5f, 50)), 0, false, false, 0, null);
        return (scene, new CapsuleMover(scene));
    }

    /// <summary>
    /// Each move covers 0.02 s of velocity plus 0.3 m downward, which presses the capsule back onto
    /// whatever is below it. The flags returned are those of the last move only.
    /// </summary>
    private static CollisionFlags Walk(CapsuleMover mover, ref Vector3 pos, Vector3 velocity, int steps, ref bool grounded)
    {
        CollisionFlags last = CollisionFlags.None;
        for (int i = 0; i < steps; i++)
        {
            Vector3 offset = velocity * 0.02f - Vector3.UnitY * 0.3f;
            last = mover.Move(ref pos, offset, Settings, All, grounded, null);
            grounded = (last & CollisionFlags.Below) != 0;
        }
        return last;
    }

    /// <summary>
    /// Forty moves of 0.08 m ask for 3.2 m, and the step's front face is at z = 2. A climbed step
    /// lets the capsule pass 2.5; a blocked one holds it near 2 - 0.3 = 1.7.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, false)]
    public void StepsUpOnlyLowerThanStepOffset(float stepHeight, bool climbs)
    {
        (CollisionScene scene, CapsuleMover mover) = Level();
        scene.Add(ShapeData.Box(new Vector3(0, stepHeight / 2, 3), Quaternion.Identity, new Vector3(2, stepHeight / 2, 1)), 0, false, false, 0, null);
        var pos = new Vector3(0, 0.1f, 0);
        bool grounded = false;
        Walk(mover, ref pos, new Vector3(0, 0, 4), 40, ref grounded);
        if (climbs)
        {
            Assert.True(pos.Z > 2.5f, $"z {pos.Z}");
            Assert.InRange(pos.Y, stepHeight, stepHeight + 0.06f);
        }
        else
        {
            Assert.InRange(pos.Z, 1.5f, 2.0f);
            Assert.InRange(pos.Y, 0f, 0.06f);
        }
        Assert.True(grounded);
    }

    [Fact]
    public void DoesNotTunnelThroughThinWallAtFiftyMetresPerSecond()
    {
        (CollisionScene scene, CapsuleMover mover) = Level();
        // The wall is 0.02 m thick and each move covers 1 m, so checking only the end position of
        // a move would miss it.
        scene.Add(ShapeData.Box(new Vector3(0, 2, 10), Quaternion.Identity, new Vector3(5, 2, 0.01f)), 0, false, false, 0, null);
        var pos = new Vector3(0, 0.05f, 0);
        bool grounded = true;
        CollisionFlags f = Walk(mover, ref pos, new Vector3(0, 0, 50), 30, ref grounded);
        Assert.True(pos.Z < 10f - 0.3f, $"z {pos.Z}");
        Assert.True((f & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void CeilingGivesAboveFlag()
    {
        (CollisionScene scene, CapsuleMover mover) = Level();
        // The underside is at 2.4 and the head starts at 1.85, so only 0.55 m of the 1 m move is
        // free.
        scene.Add(ShapeData.Box(new Vector3(0, 2.5f, 0), Quaternion.Identity, new Vector3(2, 0.1f, 2)), 0, false, false, 0, null);
        var pos = new Vector3(0, 0.05f, 0);
        CollisionFlags f = mover.Move(ref pos, new Vector3(0, 1f, 0), Settings, All, true, null);
        Assert.Equal(CollisionFlags.Above, f & CollisionFlags.Above);
        Assert.InRange(pos.Y + 1.8f, 2.3f, 2.4f);
    }

    [Fact]
    public void SlidesDownSteepSlopeButStandsOnGentleOne()
    {
        foreach ((float angle, bool slides) in new[] { (60f, true), (30f, false) })
        {
            var scene = new CollisionScene();
            var mover = new CapsuleMover(scene);
            Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle * MathF.PI / 180f);
            scene.Add(ShapeData.Box(Vector3.Zero, tilt, new Vector3(10, 0.5f, 20)), 0, false, false, 0, null);
            var pos = new Vector3(0, 6f, 2f);
            bool grounded = false;
            for (int i = 0; i < 50; i++)
            {
                CollisionFlags fl = mover.Move(ref pos, new Vector3(0, -0.4f, 0), Settings, All, grounded, null);
                grounded = (fl & CollisionFlags.Below) != 0;
            }
            // Measured once 50 moves have brought the capsule down; the ten after it show whether
            // it still slides.
            float y = pos.Y;
            for (int i = 0; i < 10; i++) mover.Move(ref pos, new Vector3(0, -0.4f, 0), Settings, All, true, null);
            if (slides) Assert.True(pos.Y < y - 0.5f, $"{angle}: {y} -> {pos.Y}");
            else Assert.Equal(y, pos.Y, 2);
        }
    }

    [Fact]
    public void DoesNotSinkIntoTerrainWhenFallingFast()
    {
        var scene = new CollisionScene();
        var terrain = new TerrainData(33, 33, 2f);
        terrain.SetHeights((x, z) => 2f * MathF.Sin(x * 0.2f) + z * 0.1f);
        scene.Add(ShapeData.FromTerrain(terrain, new Vector3(-32, 0, -32)), 0, false, false, 0, null);
        var mover = new CapsuleMover(scene);
        var pos = new Vector3(1.3f, 30f, 2.1f);
        // Asks for 48 m of fall from a height of 30, so the capsule lands and keeps being pushed
        // into the ground.
        for (int i = 0; i < 40; i++) mover.Move(ref pos, new Vector3(0.1f, -1.2f, 0f), Settings, All, false, null);
        // SampleHeight counts from the terrain's corner at -32, hence the added 32.
        float ground = terrain.SampleHeight(pos.X + 32, pos.Z + 32);
        Assert.True(pos.Y > ground - 0.05f, $"feet {pos.Y} under ground {ground}");
        Assert.True(pos.Y < ground + 0.6f, $"feet {pos.Y} far above ground {ground}");
    }
}
