/*
 * Checks what the baker keeps as walkable, which levels it links, and how graphs are cached and
 * follow scene loads. The tests sample points whose answer follows from NavLevel's measurements,
 * or build small worlds of their own when they need other colliders, settings or scenes. The
 * class's world is baked through NavLevel.Cache, so the many theory cases do not each pay for a
 * bake. Bakes that pass no cache stand alone and are made inside Enter, after a step of the world.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using Korvo.Engine.Tests.Physics;

namespace Korvo.Engine.Tests.Nav;

public sealed class BakeTests : IDisposable
{
    private readonly World world = NavLevel.CreateWorld("bake");

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The points follow from NavLevel's sizes. The wall's face is at x 0.25, so a 0.4 m agent fits
    /// from about x 0.65: 0.5 is refused and 0.8 accepted. The seventh step spans x 14.8..15.1 at
    /// height 7 * 0.2 = 1.4. On the 20° ramp, 2 m before its top edge, the height is 1.5 - 2 * tan
    /// 20° = 0.77. The height column is ignored where walkable is false.
    /// </summary>
    public static IEnumerable<object[]> Surfaces() =>
    [
        // name, point, walkable, height there
        ["open ground", new Vector3(-20, 0, 5), true, 0f],
        ["inside the wall", new Vector3(0, 0, 0), false, 0f],
        ["beside the wall, nearer than the agent radius", new Vector3(0.5f, 0, 3), false, 0f],
        ["beside the wall, past the agent radius", new Vector3(0.8f, 0, 3), true, 0f],
        ["in the doorway", new Vector3(10.15f, 0, 0), true, 0f],
        ["inside the wall beside the door", new Vector3(10.15f, 0, 1.2f), false, 0f],
        ["ground floor under the upper floor", new Vector3(16, 0, 2), true, 0f],
        ["upper floor", new Vector3(20, 3, 3), true, 3f],
        ["seventh step of the stairs (heights run smoothly up the steps)", new Vector3(14.95f, 1.4f, -5f), true, 1.4f],
        ["under the stairs' top steps", new Vector3(17f, 0, -5f), false, 0f],
        ["on the 60° ramp, above a step's height", new Vector3(-18.5f, 1.13f, 15), false, 0f],
        ["on the 20° ramp", new Vector3(-20, 0.77f, -15), true, 0.77f],
        ["plateau top", new Vector3(-15, 2, 15), true, 2f],
        ["platform top", new Vector3(-15, 1.5f, -15), true, 1.5f],
        ["crate top, too small to keep", new Vector3(-27, 1, 25), false, 0f],
    ];

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void WalkableWhereAnAgentFits(string name, Vector3 point, bool walkable, float height)
    {
        using (world.Enter())
        {
            // The short reach of 0.2 m keeps a refused point from being answered by walkable
            // ground further off.
            bool found = NavMesh.SamplePosition(point, out NavMeshHit hit, 0.2f);
            Assert.True(found == walkable, $"{name}: walkable {found}");
            // The case's name picks the tolerance, so renaming a stairs case changes the check. On
            // stairs a smooth slope may differ from the real step by up to one step height, 0.2 m.
            float tolerance = name.Contains("stairs") ? 0.2f : 0.06f;
            if (walkable) Assert.True(MathF.Abs(hit.position.Y - height) < tolerance, $"{name}: height {hit.position.Y}");
        }
    }

    [Fact]
    public void UpperFloorsAndRoofAreSeparateLevelsAboveTheGround()
    {
        using (world.Enter())
        {
            // Locate gives a region index, negative when nothing lies within the given reach.
            NavMeshData data = NavMesh.data!;
            // One column inside the building holds the ground floor, the upper floor and the roof.
            int ground = data.Locate(new Vector3(20, 0, 3), 0.1f, 0.1f);
            int upper = data.Locate(new Vector3(20, 3, 3), 0.1f, 0.1f);
            int roof = data.Locate(new Vector3(20, 6.2f, 3), 0.1f, 0.1f);
            Assert.True(ground >= 0 && upper >= 0 && roof >= 0);
            // Regions share a component when a route joins them. The door and stairs join ground
            // and upper floor, while nothing leads to the roof or up the 60° ramp to the plateau.
            Assert.Equal(data.Regions[ground].Component, data.Regions[upper].Component);
            Assert.NotEqual(data.Regions[ground].Component, data.Regions[roof].Component);
            Assert.NotEqual(data.Regions[ground].Component, data.Regions[data.Locate(NavLevel.PlateauTop, 0.1f, 0.1f)].Component);
        }
    }

    [Fact]
    public void EveryStaticColliderKindCountsAndMovingOrTriggerOnesDoNot()
    {
        using var w = new World("kinds", new ManualClock());
        using (w.Enter())
        {
            PhysicsScene.Terrain("ground", new Vector3(-20, 0, -20), 21, 2f, (x, z) => 0f);
            // A 10 m square mesh floor 5 m up, wound downwards: walkable either way up.
            GameObject deck = PhysicsScene.Quad("deck", new Vector3(10, 5, 10), 10f);
            deck.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            // Centred on the ground, the sphere covers a disc of 1.5 m radius, so the 1 m search
            // below cannot reach past its edge.
            PhysicsScene.Sphere("boulder", new Vector3(-10, 0, 10), 1.5f);
            PhysicsScene.Capsule("trunk", new Vector3(-10, 3, -10), 0.5f, 6f);
            PhysicsScene.Box("trigger", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
            PhysicsScene.BoxBody("crate on a body", new Vector3(10, 1, -10), new Vector3(3, 2, 3));
            PhysicsScene.Box("ignored layer", new Vector3(0, 1, -10), new Vector3(3, 2, 3), layer: 2);
            w.Step(0.02f);
            NavMeshBuilder.Bake(w);
            Assert.True(NavMesh.SamplePosition(new Vector3(10, 5, 10), out NavMeshHit deckHit, 0.2f), "mesh floor");
            Assert.Equal(5f, deckHit.position.Y, 2);
            Assert.False(NavMesh.SamplePosition(new Vector3(-10, 0, 10), out _, 1f), "under the sphere");
            Assert.False(NavMesh.SamplePosition(new Vector3(-10, 0, -10), out _, 0.5f), "at the capsule");
            // The last three boxes are 3 m wide and sampled at their middle. Had one been baked,
            // open ground would be at least 1.5 m away, well beyond the 0.2 m reach.
            Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 0.2f), "a trigger blocked the ground");
            Assert.True(NavMesh.SamplePosition(new Vector3(10, 0, -10), out _, 0.2f), "a rigid body blocked the ground");
            Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, -10), out _, 0.2f), "a collider on Ignore Raycast blocked the ground");
        }
    }

    [Fact]
    public void SurfacesBelowTheLowestWalkableHeightAreLeftOut()
    {
        using var w = new World("sea", new ManualClock());
        using (w.Enter())
        {
            NavLevel.Build();
            w.Step(0.02f);
            // Ground at 0 falls under the limit of 1, while the platform at 1.5 and the upper
            // floor at 3 stay. No cache is passed, so this graph is not shared with the other
            // tests.
            NavMeshBuilder.Bake(w, new NavMeshBuildSettings { agentRadius = 0.4f, minWalkableHeight = 1f });
            Assert.False(NavMesh.SamplePosition(new Vector3(-20, 0, 5), out _, 0.5f));
            Assert.True(NavMesh.SamplePosition(NavLevel.PlatformTop, out _, 0.2f));
            Assert.True(NavMesh.SamplePosition(NavLevel.UpperFloor, out _, 0.2f));
        }
    }

    [Fact]
    public void AnAsyncLoadBakesTheNewSceneWithProgressAndDropsTheGraphWhenItUnloads()
    {
        using var w = new World("async", new ManualClock());
        using (w.Enter())
        {
            // In the scene being replaced, a block where the new scene has open ground: it must not be baked.
            PhysicsScene.Box("old block", new Vector3(-20, 1, 5), new Vector3(4, 2, 4));
            w.Scenes.Register("level", BuildLevel);
            w.Scenes.Register("empty", _ => { });
        }
        w.Step(0.02f);
        SceneLoadOperation operation;
        using (w.Enter()) operation = w.Scenes.LoadSceneAsync("level")!;
        var progress = new List<float>();
        // The cap of 500 steps makes a load that never finishes fail the assertion below instead
        // of hanging the run.
        for (int i = 0; i < 500 && !operation.isDone; i++)
        {
            w.Step(0.02f);
            progress.Add(operation.progress);
        }
        Assert.True(operation.isDone);
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1], "progress went back");
        using (w.Enter())
        {
            Assert.NotNull(NavMesh.data);
            Assert.True(NavMesh.SamplePosition(new Vector3(-20, 0, 5), out _, 0.2f), "the old scene's block was baked");
            Assert.True(NavMesh.SamplePosition(NavLevel.UpperFloor, out _, 0.2f));
            w.Scenes.LoadScene("empty");
        }
        // The graph is checked only after a step, which lets the switch to the empty scene take
        // place.
        w.Step(0.02f);
        using (w.Enter()) Assert.Null(NavMesh.data);
    }

    /// <summary>
    /// A scene loader that reports progress as it goes: 0.3 once the geometry stands, then the
    /// bake's own 0..1 mapped onto the rest, so p = 0.5 gives 0.65 and p = 1 gives 1. The values
    /// must not fall, as the test above checks.
    /// </summary>
    private static IEnumerable<float> BuildLevel(World w)
    {
        NavLevel.Build();
        yield return 0.3f;
        foreach (float p in NavMeshBuilder.BakeSteps(w, NavLevel.Settings)) yield return 0.3f + 0.7f * p;
    }

    [Fact]
    public void TheSameLevelInAnotherWorldReusesTheCachedGraph()
    {
        using World other = NavLevel.CreateWorld("bake again");
        NavMeshData? here, there;
        using (world.Enter()) here = NavMesh.data;
        using (other.Enter()) there = NavMesh.data;
        Assert.NotNull(here);
        // The same instance, not merely an equal graph. Only the second world is sure to hit the
        // cache, since the first may be the one that filled it.
        Assert.Same(here, there);
        Assert.True(other.Log.ContainsPart("reused"));

        // A changed level is baked afresh.
        using World changed = new("changed", new ManualClock());
        using (changed.Enter())
        {
            NavLevel.Build();
            PhysicsScene.Box("extra", new Vector3(-20, 1, -25), new Vector3(2, 2, 2));
            changed.Step(0.02f);
            // Settings and cache are the same as before, so only the extra box can make the cache
            // miss.
            Assert.NotSame(here, NavMeshBuilder.Bake(changed, NavLevel.Settings, NavLevel.Cache));
        }
    }
}
