/*
 * Checks that physics calls given non-finite, zero or broken input refuse it, write a log line and
 * leave the simulation finite. The constructor builds a small settled scene, and xUnit makes a new
 * instance for each test case, so one bad call cannot affect the next. Calls are made inside the
 * world's Enter scope, the scene is then stepped with PhysicsScene.Run, and the results are read
 * from the bodies and the world's log. The last test stays outside any world on purpose.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using PhysicsApi = Korvo.Engine.Physics.Physics;

namespace Korvo.Engine.Tests.Physics;

public sealed class BadInputTests : IDisposable
{
    private readonly World world = new("bad", new ManualClock());
    private readonly Rigidbody a;
    private readonly Rigidbody b;

    public BadInputTests()
    {
        using (world.Enter())
        {
            // The ground's top lies at -0.5 + 0.5 = 0, so a rests on it centred at 0.5 and b on
            // top of a at 1.5. They start touching, and the 20 steps below let the contacts
            // settle.
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            a = PhysicsScene.BoxBody("a", new Vector3(0, 0.5f, 0), Vector3.One);
            b = PhysicsScene.BoxBody("b", new Vector3(0, 1.5f, 0), Vector3.One);
        }
        PhysicsScene.Run(world, 20);
    }

    public void Dispose() => world.Dispose();

    private static readonly float NaN = float.NaN;
    private static readonly Vector3 Bad = new(float.NaN, 0, 0);

    /// <summary>
    /// Each row holds a name for failure messages, the call, and a fragment the log must contain.
    /// The method is static and the bodies are made per case, so the call receives the test
    /// instance as an argument.
    /// </summary>
    public static IEnumerable<object[]> Calls() =>
    [
        ["ray with NaN origin", (Action<BadInputTests>)(t => Assert.False(PhysicsApi.Raycast(Bad, Vector3.UnitZ, out _))), "non-finite origin"],
        ["ray with zero direction", (Action<BadInputTests>)(t => Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero, out _))), "zero-length direction"],
        ["ray with NaN distance", (Action<BadInputTests>)(t => Assert.Empty(PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitY, NaN))), "non-finite origin"],
        ["sphere cast with zero radius", (Action<BadInputTests>)(t => Assert.False(PhysicsApi.SphereCast(Vector3.Zero, 0f, Vector3.UnitZ, out _))), "radius of zero"],
        ["capsule cast with infinite point", (Action<BadInputTests>)(t => Assert.False(PhysicsApi.CapsuleCast(Vector3.Zero, new Vector3(0, float.PositiveInfinity, 0), 0.5f, Vector3.UnitZ, out _))), "non-finite shape"],
        ["overlap with NaN radius", (Action<BadInputTests>)(t => Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, NaN))), "non-finite position or radius"],
        ["NaN velocity", (Action<BadInputTests>)(t => t.a.velocity = Bad), "non-finite velocity"],
        ["infinite force", (Action<BadInputTests>)(t => t.a.AddForce(new Vector3(0, float.PositiveInfinity, 0), ForceMode.Impulse)), "non-finite value"],
        ["NaN explosion", (Action<BadInputTests>)(t => t.a.AddForceAtPosition(Vector3.UnitX, Bad)), "non-finite value"],
        ["zero mass", (Action<BadInputTests>)(t => t.a.mass = 0f), "ignored a mass of 0"],
        ["NaN gravity", (Action<BadInputTests>)(t => PhysicsApi.gravity = Bad), "non-finite gravity"],
        ["NaN position", (Action<BadInputTests>)(t => t.a.position = Bad), "non-finite"],
    ];

    [Theory]
    [MemberData(nameof(Calls))]
    public void IsRefusedWithALogLineAndNothingGoesNonFinite(string name, Action<BadInputTests> call, string logged)
    {
        using (world.Enter()) call(this);
        // Steps on after the call so that a bad value stored in a could spread to b through their
        // contact, which is why both bodies are checked.
        PhysicsScene.Run(world, 30);
        Assert.True(world.Log.Lines.Any(l => l.Text.Contains(logged, StringComparison.Ordinal)), $"{name}: no log line with '{logged}'");
        foreach (Rigidbody body in new[] { a, b })
        {
            // One NaN or infinity in any component makes the sum non-finite, so a single test
            // covers all three.
            Assert.True(float.IsFinite(body.position.X + body.position.Y + body.position.Z), $"{name}: {body.name} at {body.position}");
            Assert.True(float.IsFinite(body.velocity.Length()), $"{name}: {body.name} moving {body.velocity}");
        }
        // b still sits near 1.5, so the refused call did not move the stack either. An impulse
        // that had got through to a would show here.
        Assert.InRange(b.position.Y, 1.4f, 1.6f);
        Assert.Equal(-9.81f, PhysicsApi.gravity.Y, 3);
    }

    [Fact]
    public void ZeroSizedShapesAreKeptWithAMinimumSizeAndReported()
    {
        Rigidbody flat;
        using (world.Enter())
        {
            flat = PhysicsScene.BoxBody("flat", new Vector3(5, 2, 0), new Vector3(1, 0, 1));
            GameObject dot = PhysicsScene.Sphere("dot", new Vector3(-5, 0.5f, 0), 0f);
            dot.AddComponent<Rigidbody>();
        }
        PhysicsScene.Run(world, 100);
        Assert.Contains(world.Log.Lines, l => l.Text.Contains("BoxCollider on 'flat': size.y 0 is not a positive number", StringComparison.Ordinal));
        Assert.Contains(world.Log.Lines, l => l.Text.Contains("SphereCollider on 'dot': radius 0", StringComparison.Ordinal));
        Assert.True(float.IsFinite(flat.position.Y));
        // A box of almost no thickness comes to rest with its centre just above the ground's top
        // at 0. Falling through would give a value well below the range.
        Assert.InRange(flat.position.Y, -0.01f, 0.05f);
    }

    [Fact]
    public void ControllerRefusesANonFiniteMove()
    {
        CharacterController cc;
        using (world.Enter())
        {
            var go = new GameObject("walker");
            go.transform.position = new Vector3(5, 0.1f, 5);
            cc = go.AddComponent<CharacterController>();
            Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(float.NaN, 0, 0)));
        }
        // No step runs after the move, so the position can be compared exactly with the one set
        // above.
        Assert.Equal(new Vector3(5, 0.1f, 5), cc.transform.position);
        Assert.Contains(world.Log.Lines, l => l.Text == "CharacterController on 'walker': ignored a move by a non-finite offset");
    }

    [Fact]
    public void MeshWithBadTrianglesKeepsTheGoodOnes()
    {
        using (world.Enter())
        {
            // Four vertices allow indices 0 to 3. The first two triangles form a square; 0, 9, 1
            // points past the end and 1, 1, 2 repeats a corner and has no area, which makes the 2
            // in the log line.
            var mesh = new Mesh("broken")
            {
                vertices = [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1)],
                triangles = [0, 2, 1, 0, 3, 2, 0, 9, 1, 1, 1, 2],
            };
            var go = new GameObject("floor");
            go.transform.position = new Vector3(20, 3, 0);
            go.AddComponent<MeshCollider>().sharedMesh = mesh;
            // In the mesh's own space the ray comes down at x 0.5 and z 0.5, on the diagonal that
            // the two good triangles share. No step is needed before the query finds the new
            // collider.
            Assert.True(PhysicsApi.Raycast(new Vector3(20.5f, 5, 0.5f), -Vector3.UnitY, out RaycastHit hit));
            Assert.Equal("floor", hit.gameObject.name);
        }
        Assert.Contains(world.Log.Lines, l => l.Text == "MeshCollider on 'floor': left out 2 bad triangles of mesh 'broken'");
    }

    [Fact]
    public void QueriesOutsideAnyWorldFindNothing()
    {
        // Confirms the precondition first: a world left entered would make the empty results below
        // mean something else.
        Assert.Null(World.Current);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitY, out _));
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 10f));
        Assert.Empty(PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitY));
    }
}
