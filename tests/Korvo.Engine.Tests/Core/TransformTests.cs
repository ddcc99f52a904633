/*
 * Checks the transform hierarchy and the rotation helpers it relies on. The hierarchy tests build
 * small parent and child chains inside an entered World, change a parent and then read the child,
 * whose world pose and version must follow. The rotation tests need no World and fix the axis
 * convention: +Z is forward, +Y is up, and positive pitch looks down. Vectors are mostly compared
 * through Near, which allows for rounding.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;

namespace Korvo.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance with a tolerance of 1e-4, since quaternion rotation leaves small
    /// rounding errors that an exact comparison would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildFollowsParentAndKeepsWorldPoseWhenReparented()
    {
        using var world = new World();
        using (world.Enter())
        {
            var parent = new GameObject("parent");
            parent.transform.position = new Vector3(10, 0, 0);
            parent.transform.rotation = Quat.Euler(0, 90, 0);
            parent.transform.localScale = new Vector3(2, 2, 2);
            var child = new GameObject("child");
            child.transform.SetParent(parent.transform, worldPositionStays: false);
            child.transform.localPosition = new Vector3(0, 0, 1);

            // Yaw 90 turns +Z to +X; scale 2 doubles the offset.
            Near(new Vector3(12, 0, 0), child.transform.position);
            Near(new Vector3(1, 0, 0), child.transform.forward);
            // The inverse undoes position, yaw and scale: an offset of 2 along X becomes 2 along
            // local Z, then 1 after dividing by the scale.
            Near(new Vector3(0, 0, 1), parent.transform.InverseTransformPoint(new Vector3(12, 0, 0)));
            Near(Vector3.Zero, child.transform.InverseTransformPoint(new Vector3(12, 0, 0)));

            // Only the parent is moved below, yet the child's version must change, so code that
            // caches by version notices moves made higher up.
            int version = child.transform.version;
            parent.transform.position = new Vector3(0, 5, 0);
            Assert.NotEqual(version, child.transform.version);
            Near(new Vector3(2, 5, 0), child.transform.position);

            // Detaching with worldPositionStays must rewrite the local values so that the world
            // pose stays put. The child also becomes a root object of the active scene.
            child.transform.SetParent(null, worldPositionStays: true);
            Near(new Vector3(2, 5, 0), child.transform.position);
            Near(new Vector3(1, 0, 0), child.transform.forward);
            Assert.Contains(child, world.Scenes.activeScene.GetRootGameObjects());
        }
    }

    [Fact]
    public void ADeepChildSeesEveryMoveOfItsRootWhateverWasReadInBetween()
    {
        using var world = new World();
        using (world.Enter())
        {
            var root = new GameObject("root");
            GameObject middle = root.CreateChild("middle");
            GameObject leaf = middle.CreateChild("leaf");
            leaf.transform.localPosition = new Vector3(0, 1, 0);
            Near(new Vector3(0, 1, 0), leaf.transform.position);

            // Moved twice with nothing read, then with only the middle read: the leaf follows and its version moves each time.
            int seen = leaf.transform.version;
            root.transform.position = new Vector3(1, 0, 0);
            int afterFirst = leaf.transform.version;
            root.transform.position = new Vector3(2, 0, 0);
            Assert.NotEqual(seen, afterFirst);
            Assert.NotEqual(afterFirst, leaf.transform.version);
            Near(new Vector3(2, 1, 0), leaf.transform.position);
            root.transform.position = new Vector3(3, 0, 0);
            Near(new Vector3(3, 0, 0), middle.transform.position);
            root.transform.rotation = Quat.Euler(0, 0, 90);
            // A quarter turn about Z carries the local offset (0, 1, 0) to (-1, 0, 0), and 3 - 1
            // gives 2. The middle was read just before the turn, so its refreshed state must not
            // hide this later change from the leaf.
            Near(new Vector3(2, 0, 0), leaf.transform.position);

            // Taken to a parent that has not moved for long, the leaf still gets a new version.
            var still = new GameObject("still");
            seen = leaf.transform.version;
            leaf.transform.SetParent(still.transform, worldPositionStays: true);
            Assert.NotEqual(seen, leaf.transform.version);
            Near(new Vector3(2, 0, 0), leaf.transform.position);
        }
    }

    [Fact]
    public void RejectsNonFiniteAndCyclicChanges()
    {
        using var world = new World();
        using (world.Enter())
        {
            var a = new GameObject("a");
            GameObject b = a.CreateChild("b");
            // A position with NaN in it is refused as a whole, and the old value stays.
            a.transform.position = new Vector3(float.NaN, 0, 0);
            Assert.Equal(Vector3.Zero, a.transform.position);
            // b is already a child of a, so this would close a loop that a walk up the parents
            // could not leave. The call is refused without an exception.
            a.transform.SetParent(b.transform);
            Assert.Null(a.transform.parent);
            // Two refused changes, two log lines.
            Assert.Equal(2, world.Log.Lines.Count);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 90f)]
    [InlineData(89f, 10f, 0f)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        Quaternion q = Quat.Euler(x, y, z);
        Vector3 back = Quat.ToEuler(q);
        // Compares the rotations and not the angles, because different triples can describe one
        // rotation: 350 degrees and -10 degrees are the same turn.
        Assert.True(Quat.Angle(q, Quat.Euler(back)) < 0.01f, $"{back}");
    }

    [Fact]
    public void LookRotationAndPitchFollowTheCoordinateConvention()
    {
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, Quat.LookRotation(new Vector3(1, 0, 1))));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, Quat.LookRotation(new Vector3(1, 0, 1))));
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Quat.Euler(90, 0, 0)));
        // Looking straight up makes forward parallel to the usual up vector, so the sideways axis
        // cannot come from their cross product. Forward must still come out right.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Quat.LookRotation(Vector3.UnitY)));
        // Opposite vectors leave the rotation axis undetermined, so only where +Z ends up is
        // checked.
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitZ, Quat.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ)));
    }
}
