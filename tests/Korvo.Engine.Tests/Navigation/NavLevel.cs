using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using Korvo.Engine.Tests.Physics;

namespace Korvo.Engine.Tests.Nav;

/// <summary>
/// A small level on flat terrain 60 m square: a wall across the middle, a two-storey building with a door and
/// stairs up to its upper floor, a platform with a 20° ramp up to it, and a plateau with only a 60° ramp beside it, and a crate.
/// </summary>
internal static class NavLevel
{
    /// <summary>Shared by every test world built from this level: the geometry is the same, so the graph is baked once.</summary>
    public static readonly NavMeshCache Cache = new();

    public static readonly Vector3 WestOfWall = new(-5, 0, 0);
    public static readonly Vector3 EastOfWall = new(5, 0, 0);
    public static readonly Vector3 Outside = new(6, 0, -8);
    public static readonly Vector3 GroundFloor = new(18, 0, 2);
    public static readonly Vector3 UpperFloor = new(20, 3, 3);
    public static readonly Vector3 PlateauTop = new(-15, 2, 15);
    public static readonly Vector3 PlatformTop = new(-15, 1.5f, -15);

    public const float DoorZ = 1f;          // the door spans z -1..1 in the wall at x 10..10.3
    public const float BuildingWestX = 10f;

    /// <summary>The level is laid out for agents of 0.4 m.</summary>
    public static NavMeshBuildSettings Settings => new() { agentRadius = 0.4f };

    public static World CreateWorld(string name)
    {
        var world = new World(name, new ManualClock());
        using (world.Enter()) Build();
        world.Step(0.02f);
        using (world.Enter()) NavMeshBuilder.Bake(world, Settings, Cache);
        return world;
    }

    /// <summary>An agent standing at <paramref name="feet"/>.</summary>
    public static NavMeshAgent Agent(string name, Vector3 feet, float radius = 0.4f)
    {
        var go = new GameObject(name);
        go.transform.position = feet;
        NavMeshAgent agent = go.AddComponent<NavMeshAgent>();
        agent.radius = radius;
        return agent;
    }

    public static void Run(World world, float seconds, Action? eachFrame = null)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / 0.02f); i++)
        {
            world.Step(0.02f);
            eachFrame?.Invoke();
        }
    }

    public static void Build()
    {
        PhysicsScene.Terrain("ground", new Vector3(-30, 0, -30), 31, 2f, (x, z) => 0f);

        PhysicsScene.Box("wall", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3, 20));

        // Building: x 10..22, z -6..6, walls 0.3 thick and 6 high, the door in the west wall.
        Box("west wall south", 10, 10.3f, 0, 6, -6, -DoorZ);
        Box("west wall north", 10, 10.3f, 0, 6, DoorZ, 6);
        Box("lintel", 10, 10.3f, 2.4f, 6, -DoorZ, DoorZ);
        Box("east wall", 21.7f, 22, 0, 6, -6, 6);
        Box("north wall", 10, 22, 0, 6, 5.7f, 6);
        Box("south wall", 10, 22, 0, 6, -6, -5.7f);
        Box("roof", 10, 22, 6, 6.2f, -6, 6);
        // Upper floor at 3.0, with an opening over the stairs (x 12.5..17.5, z -5.7..-4.2).
        Box("floor west", 10.3f, 12.5f, 2.8f, 3, -5.7f, 5.7f);
        Box("floor east", 17.5f, 21.7f, 2.8f, 3, -5.7f, 5.7f);
        Box("floor middle", 12.5f, 17.5f, 2.8f, 3, -4.2f, 5.7f);
        // Fifteen solid steps of 0.2 x 0.3 along +x against the south wall, the last level with the upper floor.
        for (int k = 1; k <= 15; k++) Box("step " + k, 13 + 0.3f * (k - 1), 13 + 0.3f * k, 0, 0.2f * k, -5.7f, -4.2f);

        // A plateau 2 m high with a 60° ramp against it: its top is walkable but out of reach.
        PhysicsScene.Box("plateau", new Vector3(-15, 1, 15), new Vector3(6, 2, 6));
        Ramp("steep ramp", new Vector3(-18, 2, 15), 60f, 3f);

        // A crate whose top is too small to keep.
        PhysicsScene.Box("crate", new Vector3(-27, 0.5f, 25), new Vector3(1, 1, 1));

        // A platform 1.5 m high with a 20° ramp up to its west edge.
        PhysicsScene.Box("platform", new Vector3(-15, 0.75f, -15), new Vector3(6, 1.5f, 6));
        Ramp("gentle ramp", new Vector3(-18, 1.5f, -15), 20f, 3f);
    }

    private static void Box(string name, float x0, float x1, float y0, float y1, float z0, float z1) =>
        PhysicsScene.Box(name, new Vector3(x0 + x1, y0 + y1, z0 + z1) * 0.5f, new Vector3(x1 - x0, y1 - y0, z1 - z0));

    /// <summary>A 0.2 m thick ramp rising along +x at <paramref name="degrees"/>, its top edge at <paramref name="top"/>.</summary>
    private static void Ramp(string name, Vector3 top, float degrees, float width)
    {
        float a = degrees * MathF.PI / 180f;
        float length = top.Y / MathF.Sin(a) + 0.3f;
        var along = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        var up = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0);
        // Centre of the top face half way down, reaching a little past the top edge and below the ground.
        Vector3 topMid = top - along * (length * 0.5f - 0.1f);
        Vector3 center = topMid - up * 0.1f;
        PhysicsScene.Box(name, center, new Vector3(length, 0.2f, width), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
    }
}
