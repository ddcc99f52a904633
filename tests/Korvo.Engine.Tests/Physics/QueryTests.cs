/*
 * Checks the static physics queries against one fixed level of named objects. The constructor
 * builds the level and steps the world once; xUnit creates a new instance for every test case, so
 * a test may move or destroy objects without affecting another. Each test enters the world,
 * because the static calls take no world argument, and compares object names and distances with
 * values worked out from the layout. Moving an object in the constructor therefore changes the
 * expected numbers in several tests.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using PhysicsApi = Korvo.Engine.Physics.Physics;

namespace Korvo.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private const int Everything = PhysicsApi.AllLayers;
    private static readonly Vector3 Fwd = Vector3.UnitZ;

    private readonly World world = new("queries", new ManualClock());

    public QueryTests()
    {
        using (world.Enter())
        {
            // On the z axis the trigger starts at 4.5, the box at 9, the mesh lies at 20 and the
            // ignored box starts at 29. The sphere and the capsule stand 5 m to either side, clear
            // of that line.
            PhysicsScene.Box("box", new Vector3(0, 0, 10), new Vector3(2));
            PhysicsScene.Sphere("sphere", new Vector3(5, 0, 10), 1f, layer: 8);
            PhysicsScene.Capsule("capsule", new Vector3(-5, 0, 10), 0.5f, 3f, layer: 9);
            PhysicsScene.Quad("mesh", new Vector3(0, 0, 20), 4f);
            PhysicsScene.Box("trigger", new Vector3(0, 0, 5), new Vector3(1), trigger: true);
            // The terrain covers -50 to 50 in x and z. Its surface is at y = -3, rising to -2
            // where the distance from the corner passes 60, which is beyond world x = 10.
            PhysicsScene.Terrain("terrain", new Vector3(-50, -3, -50), 51, 2f, (x, z) => x > 60 ? 1f : 0f);
            PhysicsScene.Box("ignored", new Vector3(0, 0, 30), new Vector3(2), layer: 2);
        }
        world.Step(0.02f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Distances come from the layout. For the capsule's rounded end, the upper cap is centred at y
    /// = 1, so a ray at 1.2 passes 0.2 above it and meets the surface sqrt(0.25 - 0.04) before z =
    /// 10. For the terrain step, x = 20 is 70 from the corner, so the ground is at -2 and the ray
    /// from 10 travels 12. A ray that starts inside the box does not report it and goes on to the
    /// mesh. A null name means that no hit is expected, and its distance is not read.
    /// </summary>
    public static IEnumerable<object?[]> Rays() =>
    [
        // name, origin, direction, max distance, mask, triggers, expected collider, expected distance
        ["trigger first when triggers count", Vector3.Zero, Fwd, float.PositiveInfinity, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "trigger", 4.5f],
        ["box when triggers are ignored", Vector3.Zero, Fwd, float.PositiveInfinity, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "box", 9f],
        ["nothing within max distance", Vector3.Zero, Fwd, 8.9f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, null, 0f],
        ["sphere", new Vector3(5, 0, 0), Fwd, 100f, Everything, QueryTriggerInteraction.Ignore, "sphere", 9f],
        ["sphere masked out", new Vector3(5, 0, 0), Fwd, 100f, ~(1 << 8), QueryTriggerInteraction.Ignore, null, 0f],
        ["capsule", new Vector3(-5, 0, 0), Fwd, 100f, Everything, QueryTriggerInteraction.Ignore, "capsule", 9.5f],
        ["capsule's rounded end", new Vector3(-5, 1.2f, 0), Fwd, 100f, Everything, QueryTriggerInteraction.Ignore, "capsule", 10f - MathF.Sqrt(0.25f - 0.04f)],
        ["mesh past the box", new Vector3(1.5f, 1.5f, 0), Fwd, 100f, Everything, QueryTriggerInteraction.Ignore, "mesh", 20f],
        ["mesh from behind", new Vector3(1.5f, 1.5f, 28), -Fwd, 100f, Everything, QueryTriggerInteraction.Ignore, "mesh", 8f],
        ["terrain below", new Vector3(3, 10, 3), -Vector3.UnitY, 100f, Everything, QueryTriggerInteraction.Ignore, "terrain", 13f],
        ["terrain step from above", new Vector3(20, 10, 3), -Vector3.UnitY, 100f, Everything, QueryTriggerInteraction.Ignore, "terrain", 12f],
        ["start inside the box passes out of it", new Vector3(0, 0, 10), Fwd, 100f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "mesh", 10f],
        ["ignore-raycast layer skipped by default", new Vector3(0, 0, 25), Fwd, 100f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, null, 0f],
        ["ignore-raycast layer hit when asked", new Vector3(0, 0, 25), Fwd, 100f, Everything, QueryTriggerInteraction.Ignore, "ignored", 4f],
        ["sideways miss", new Vector3(0, 5, 0), Fwd, 100f, Everything, QueryTriggerInteraction.Ignore, null, 0f],
    ];

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast(string name, Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        using (world.Enter())
        {
            bool hit = PhysicsApi.Raycast(origin, direction, out RaycastHit info, maxDistance, mask, triggers);
            Assert.True(hit == (expected != null), name);
            // After a miss there is no collider to inspect, so the remaining checks apply to hits
            // only.
            if (expected == null) return;
            Assert.Equal(expected, info.collider.gameObject.name);
            Assert.Equal(distance, info.distance, 3);
            // Holds because every direction in the table has unit length; otherwise direction *
            // distance would not reach the hit point.
            Assert.Equal(origin + direction * distance, info.point, new VectorComparer(1e-3f));
            // The normal must oppose the ray whichever side is hit, so the mesh row that comes
            // from behind needs a normal facing the other way from the front one.
            Assert.True(Vector3.Dot(info.normal, direction) < 0f, $"{name}: normal {info.normal} faces away");
            Assert.Same(info.collider.gameObject, info.gameObject);
            Assert.Same(info.collider.transform.root, info.root);
        }
    }

    [Fact]
    public void RaycastAllIsSortedAndHonoursTriggers()
    {
        using (world.Enter())
        {
            RaycastHit[] all = PhysicsApi.RaycastAll(Vector3.Zero, Fwd, 100f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
            // The comparison depends on order, so hits must come nearest first. The box at z = 30
            // is absent because its layer 2 is not in the default mask.
            Assert.Equal(["trigger", "box", "mesh"], all.Select(h => h.collider.gameObject.name));
            Assert.Equal([4.5f, 9f, 20f], all.Select(h => MathF.Round(h.distance, 3)));
            // A limit of 15 ends the ray before the mesh at 20, and the trigger is ignored, which
            // leaves the box alone.
            RaycastHit[] solid = PhysicsApi.RaycastAll(Vector3.Zero, Fwd, 15f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            Assert.Equal(["box"], solid.Select(h => h.collider.gameObject.name));
        }
    }

    /// <summary>
    /// Most rows sit just inside or just outside contact. A sphere at x = 2.5 with radius 1.6
    /// reaches both the box face at 1 and the sphere's edge at 4, each 1.5 away. The capsule's top
    /// is at 1.5, so radius 0.3 touches it from 1.7 but not from 1.9. Spheres lying wholly inside
    /// the box or the trigger must be found too.
    /// </summary>
    public static IEnumerable<object[]> Spheres() =>
    [
        [new Vector3(0, 0, 10), 0.5f, QueryTriggerInteraction.Ignore, new[] { "box" }],
        [new Vector3(2.5f, 0, 10), 1.6f, QueryTriggerInteraction.Ignore, new[] { "box", "sphere" }],
        [new Vector3(0, 0, 5), 0.2f, QueryTriggerInteraction.Ignore, Array.Empty<string>()],
        [new Vector3(0, 0, 5), 0.2f, QueryTriggerInteraction.Collide, new[] { "trigger" }],
        [new Vector3(-5, 1.7f, 10), 0.3f, QueryTriggerInteraction.Ignore, new[] { "capsule" }],
        [new Vector3(-5, 1.9f, 10), 0.3f, QueryTriggerInteraction.Ignore, Array.Empty<string>()],
        [new Vector3(1, 1, 20.4f), 0.5f, QueryTriggerInteraction.Ignore, new[] { "mesh" }],
        [new Vector3(1, 1, 20.6f), 0.5f, QueryTriggerInteraction.Ignore, Array.Empty<string>()],
        [new Vector3(7, -2.5f, 7), 0.6f, QueryTriggerInteraction.Ignore, new[] { "terrain" }],
        [new Vector3(7, -2.2f, 7), 0.6f, QueryTriggerInteraction.Ignore, Array.Empty<string>()],
    ];

    [Theory]
    [MemberData(nameof(Spheres))]
    public void OverlapSphereFindsExactlyTheTouchedSet(Vector3 centre, float radius, QueryTriggerInteraction triggers, string[] expected)
    {
        using (world.Enter())
        {
            Collider[] found = PhysicsApi.OverlapSphere(centre, radius, Everything, triggers);
            // Both sides are sorted because the order of overlap results is not under test; a
            // collider reported twice would still fail.
            Assert.Equal(expected.OrderBy(n => n), found.Select(c => c.gameObject.name).OrderBy(n => n));
        }
    }

    [Fact]
    public void SphereAndCapsuleCastsStopAtFirstContact()
    {
        using (world.Enter())
        {
            Assert.True(PhysicsApi.SphereCast(Vector3.Zero, 0.5f, Fwd, out RaycastHit hit, 100f, Everything, QueryTriggerInteraction.Ignore));
            Assert.Equal("box", hit.collider.gameObject.name);
            // The distance is the centre's travel, 9 - 0.5 = 8.5, while the contact point lies on
            // the box face at z = 9.
            Assert.Equal(8.5f, hit.distance, 2);
            Assert.Equal(-1f, hit.normal.Z, 2);
            Assert.Equal(9f, hit.point.Z, 2);

            Assert.True(PhysicsApi.CapsuleCast(new Vector3(-5, -1, 0), new Vector3(-5, 1, 0), 0.5f, Fwd, out hit, 100f, Everything, QueryTriggerInteraction.Ignore));
            Assert.Equal("capsule", hit.collider.gameObject.name);
            // Two radii of 0.5 come off the 10 m between the axes.
            Assert.Equal(9f, hit.distance, 2);

            // A wide sphere beside the box still catches its edge; a narrow one passes it.
            Assert.True(PhysicsApi.SphereCast(new Vector3(1.4f, 0, 0), 0.5f, Fwd, out hit, 15f, Everything, QueryTriggerInteraction.Ignore));
            Assert.Equal("box", hit.collider.gameObject.name);
            Assert.False(PhysicsApi.SphereCast(new Vector3(1.6f, 0, 0), 0.5f, Fwd, out _, 15f, Everything, QueryTriggerInteraction.Ignore));

            Assert.True(PhysicsApi.SphereCast(new Vector3(7, 5, 7), 0.5f, -Vector3.UnitY, out hit, 100f, Everything, QueryTriggerInteraction.Ignore));
            Assert.Equal("terrain", hit.collider.gameObject.name);
            // The centre falls from 5 to half a metre above the ground at -3, which is 7.5.
            Assert.Equal(7.5f, hit.distance, 2);

            RaycastHit[] all = PhysicsApi.SphereCastAll(Vector3.Zero, 0.5f, Fwd, 100f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
            Assert.Equal(["trigger", "box", "mesh"], all.Select(h => h.collider.gameObject.name));
        }
    }

    [Fact]
    public void MovedDisabledAndDestroyedCollidersAreSeenAtOnce()
    {
        GameObject box;
        using (world.Enter())
        {
            box = world.Find("box")!;
            box.transform.position = new Vector3(0, 0, 12);
            // Passes the new position to the physics side without a world step. The later changes,
            // disabling, enabling and destroying, are queried with no such call in between.
            PhysicsApi.SyncTransforms();
            Assert.True(PhysicsApi.Raycast(Vector3.Zero, Fwd, out RaycastHit hit, 100f, Everything, QueryTriggerInteraction.Ignore));
            // The box is now centred at 12, so its front face is at 11; the old position would
            // give 9.
            Assert.Equal(11f, hit.distance, 3);
            box.GetComponent<BoxCollider>()!.enabled = false;
            Assert.True(PhysicsApi.Raycast(Vector3.Zero, Fwd, out hit, 100f, Everything, QueryTriggerInteraction.Ignore));
            Assert.Equal("mesh", hit.collider.gameObject.name);
            box.GetComponent<BoxCollider>()!.enabled = true;
            Assert.True(PhysicsApi.Raycast(Vector3.Zero, Fwd, out hit, 100f, Everything, QueryTriggerInteraction.Ignore));
            Assert.Equal("box", hit.collider.gameObject.name);
            // Destroys the box at once, so the query on the next line must already pass through to
            // the mesh.
            EngineObject.DestroyImmediate(box);
            Assert.True(PhysicsApi.Raycast(Vector3.Zero, Fwd, out hit, 100f, Everything, QueryTriggerInteraction.Ignore));
            Assert.Equal("mesh", hit.collider.gameObject.name);
        }
    }

    /// <summary>
    /// Lets Assert.Equal accept points within a distance, which absorbs rounding in computed hit
    /// points.
    /// </summary>
    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must have equal hashes, and nearby vectors would hash
        /// differently by value, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
