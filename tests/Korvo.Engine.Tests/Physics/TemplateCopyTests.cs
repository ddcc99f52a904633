/*
 * Checks that templates copied into a world with EngineObject.Instantiate keep their colliders,
 * body settings and shared data, and collide where each copy is placed. Templates are built
 * outside a world.Enter() scope and copies inside one, then the scene is stepped. A second test
 * throws a body at a CharacterController, which is moved before every step. The extension method
 * at the end exposes a body's Sim, so the first test can show that the template itself was never
 * simulated.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using PhysicsApi = Korvo.Engine.Physics.Physics;

namespace Korvo.Engine.Tests.Physics;

public sealed class TemplateCopyTests : IDisposable
{
    private readonly World world = new("copies", new ManualClock());

    public void Dispose() => world.Dispose();

    [Fact]
    public void CopiesOfATemplateCollideWhereTheyArePlacedWithTheTemplatesSettings()
    {
        GameObject template = GameObject.CreateTemplate("crate");
        template.AddComponent<BoxCollider>().size = new Vector3(2, 1, 1);
        Rigidbody rb = template.AddComponent<Rigidbody>();
        rb.mass = 7f;
        GameObject floorTemplate = GameObject.CreateTemplate("floor");
        var data = new TerrainData(9, 9, 1f);
        floorTemplate.AddComponent<TerrainCollider>().terrainData = data;
        // The quad is 2 wide and 2 high in the plane z = 0. Its winding gives a cross product
        // along -Z, towards the ray cast at it below.
        var mesh = new Mesh("wall") { vertices = [new(-1, 0, 0), new(1, 0, 0), new(1, 2, 0), new(-1, 2, 0)], triangles = [0, 2, 1, 0, 3, 2] };
        floorTemplate.CreateChild("wall").AddComponent<MeshCollider>().sharedMesh = mesh;

        GameObject a, b, floor;
        using (world.Enter())
        {
            floor = EngineObject.Instantiate(floorTemplate, new Vector3(-4, 0, -4), Quaternion.Identity);
            a = EngineObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
            b = EngineObject.Instantiate(template, new Vector3(0, 4, 0), Quaternion.Identity);
        }
        PhysicsScene.Run(world, 150);
        Assert.Equal(7f, a.GetComponent<Rigidbody>()!.mass);
        // The crates are 1 high, so the lower centre rests at 0.5 and the one stacked on it at
        // 1.5.
        Assert.InRange(a.transform.position.Y, 0.45f, 0.56f);
        Assert.InRange(b.transform.position.Y, 1.45f, 1.58f);
        // The copy refers to the same TerrainData object as the template, so a change to the data
        // reaches both.
        Assert.Same(data, floor.GetComponent<TerrainCollider>()!.terrainData);
        using (world.Enter())
        {
            // The wall child sits at the floor's origin, (-4, 0, -4), so the ray meets it after 1
            // unit. The hit names the child, while root is the placed copy.
            Assert.True(PhysicsApi.Raycast(new Vector3(-4, 1, -5), Vector3.UnitZ, out RaycastHit hit, 5f));
            Assert.Equal("wall", hit.gameObject.name);
            Assert.Same(floor.transform, hit.root);
        }
        Assert.Null(template.GetComponent<Rigidbody>()!.attachedRigidbodyOf());
    }

    [Fact]
    public void ACrateThrownAtAControllerIsStoppedByIt()
    {
        Rigidbody crate;
        CharacterController cc;
        using (world.Enter())
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            var go = new GameObject("walker");
            go.transform.position = new Vector3(0, 0.05f, 3f);
            cc = go.AddComponent<CharacterController>();
            cc.center = new Vector3(0, 1, 0);
            // With a half size of 0.4 against a capsule radius of 0.5, the crate's centre can come
            // no nearer than z = 3 - 0.9 = 2.1.
            crate = PhysicsScene.BoxBody("crate", new Vector3(0, 0.6f, 0f), new Vector3(0.8f), mass: 2f);
            crate.velocity = new Vector3(0, 0, 6f);
        }
        for (int i = 0; i < 100; i++)
        {
            // The move is purely downward, so any change in the controller's z would come from the
            // crate.
            using (world.Enter()) cc.Move(new Vector3(0, -0.1f, 0));
            world.Step(0.02f);
        }
        // The controller is a wall to bodies: the crate stops at its capsule and does not shove it.
        Assert.InRange(crate.position.Z, 1.5f, 3f - 0.5f - 0.4f + 0.05f);
        Assert.Equal(3f, cc.transform.position.Z, 3);
    }
}

internal static class RigidbodyTestExtensions
{
    /// <summary>A template's body has no simulation: nothing is registered until a copy is placed in a world.</summary>
    public static object? attachedRigidbodyOf(this Rigidbody rb) => rb.Sim;
}
