/*
 * Drives key matching, aiming, doors and the object spawner through an InventoryRig. Scene objects
 * are built and used inside rig.Do, while rig.World.Step moves time on between those blocks. The
 * door and spawner tests depend on the sizes of these steps, because a cooldown and a spawn
 * interval have to pass, or not yet pass, between two actions. Each test makes its own rig, so no
 * scene carries over to the next.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Items;

/// <summary>Where placeables may go, snap slots, doors and the spawner of world objects, on one device.</summary>
public class PlacingTests
{
    /// <summary>
    /// One shared key is enough, whatever else the lists hold: Wall against Floor and Wall matches.
    /// Two lists without entries match as well. Case counts, so Ground and Wall do not match wall.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Wall" }, new[] { "Floor" }, false)]
    [InlineData(new[] { "Wall" }, new[] { "Floor", "Wall" }, true)]
    [InlineData(new[] { "" }, new[] { "" }, true)]
    [InlineData(new string[0], new string[0], true)]
    [InlineData(new string[0], new[] { "" }, false)]
    [InlineData(new[] { "Ground", "Wall" }, new[] { "wall" }, false)]
    public void KeysMatchWhenTheyShareOneOrBothAreEmpty(string[] item, string[] area, bool match)
    {
        using var rig = new InventoryRig();
        bool result = rig.Do(_ =>
        {
            var surface = new GameObject("Surface");
            // The object is switched off before PlacingArea is added, so the checker has to answer
            // from KeyPair alone, without an active component.
            surface.SetActive(false);
            PlacingArea placing = surface.AddComponent<PlacingArea>();
            placing.KeyPair = area;
            return placing.KeyPairChecker(item);
        });
        Assert.Equal(match, result);
    }

    [Fact]
    public void TheAimFindsAnAcceptingSurfaceWithinReachAndASnapSlotGivesItsOwnPose()
    {
        using var rig = new InventoryRig();
        GameObject slot = null!;
        rig.Do(_ =>
        {
            var ground = new GameObject("Ground");
            // The box is one unit thick, so a centre at -0.5 puts its top face at y = 0, the
            // height the downward aim must report.
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
            ground.AddComponent<PlacingArea>().KeyPair = ["Ground"];

            var rock = new GameObject("Rock");
            rock.transform.position = new Vector3(5f, 1f, 0f);
            rock.AddComponent<BoxCollider>().size = Vector3.One;

            slot = new GameObject("Slot");
            slot.transform.SetPositionAndRotation(new Vector3(0f, 0f, 10f), Quat.Euler(0f, 30f, 0f));
            BoxCollider box = slot.AddComponent<BoxCollider>();
            // The slot's collider is a trigger, so the aim has to notice triggers and not just
            // solid surfaces.
            box.isTrigger = true;
            box.center = new Vector3(0f, 1f, 0f);
            box.size = new Vector3(2f, 2f, 0.3f);
            PlacingArea snap = slot.AddComponent<PlacingArea>();
            snap.Snap = true;
            snap.KeyPair = ["Wall"];
        });
        rig.World.Step(0.02f);
        string[] wall = ["Ground", "Wall"];
        Vector3 eye = new(0f, 1.6f, 0f);
        rig.Do(_ =>
        {
            // The ray drops one unit per unit forward, so from 1.6 up it meets the ground after
            // 1.6 × √2, about 2.3 units, within the reach of 4. With the slope of 0.1 used next,
            // the slot is about 10 units away and the ground about 16, both too far.
            PlacingSpot down = PlacingRules.FindSpot(eye, new Vector3(0f, -1f, 1f), 4f, wall, null);
            Assert.True(down.Found && down.Allowed);
            Assert.Null(down.SnapTo);
            Assert.Equal(0f, down.Hit.point.Y, 3);

            // Beyond the reach nothing is found: no preview, nothing placed.
            Assert.False(PlacingRules.FindSpot(eye, new Vector3(0f, -0.1f, 1f), 4f, wall, null).Found);

            // A solid surface with no placing area is found but refused; so is ground the item has no key for.
            PlacingSpot rock = PlacingRules.FindSpot(eye, new Vector3(1f, -0.12f, 0f), 8f, wall, null);
            // The ray falls 0.12 per unit, so it meets the rock's near face, at x = 4.5, at a
            // height of about 1.06. That is inside the rock's span of 0.5 to 1.5 and comes long
            // before the ground.
            Assert.True(rock.Found);
            Assert.False(rock.Allowed);
            Assert.False(PlacingRules.FindSpot(eye, new Vector3(0f, -1f, 1f), 4f, ["Floor"], null).Allowed);

            // Any point of the slot gives the slot's own pose.
            foreach (float x in new[] { -0.6f, 0.4f })
            {
                // Both rays run straight at the slot from 2.5 units in front of its centre, on
                // either side of its middle. Turned by 30 degrees, its half width of 1 still
                // covers about 0.87 along x, so -0.6 and 0.4 both hit.
                PlacingSpot hit = PlacingRules.FindSpot(new Vector3(x, 1.2f, 7.5f), Vector3.UnitZ, 4f, wall, null);
                Assert.Same(slot, hit.SnapTo);
            }
        });
    }

    [Fact]
    public void ADoorTogglesAtMostOncePerCooldownAndOnlyForItsOwnKey()
    {
        using var rig = new InventoryRig();
        (DoorFrame a, DoorFrame b) = rig.Do(_ => (new GameObject("A").AddComponent<DoorFrame>(), new GameObject("B").AddComponent<DoorFrame>()));
        rig.World.Step(0.02f);
        rig.Do(_ =>
        {
            // Door a is worked directly by its key and door b through a character, and both ways
            // must obey the same cooldown.
            a.AccessDoor(a.DoorKey);
            b.Access(rig.Character);
        });
        // Only 0.2 s pass between the two uses, so the second must be ignored: a toggle here would
        // close both doors and fail the check that they are open.
        rig.World.Step(0.2f);
        rig.Do(_ =>
        {
            a.AccessDoor(a.DoorKey);
            b.Access(rig.Character);
        });
        Assert.True(a.IsOpen && b.IsOpen);
        rig.World.Step(0.4f);
        // Now 0.6 s after the first use, the cooldown is over and only the key can make the
        // difference. The right key works straight afterwards, with no step between, so a refused
        // key must not start a cooldown of its own.
        rig.Do(_ => a.AccessDoor("another key"));
        Assert.True(a.IsOpen);
        rig.Do(_ => a.AccessDoor(a.DoorKey));
        Assert.False(a.IsOpen);
    }

    [Fact]
    public void ASpawnerKeepsAtMostItsMaximumAndReplacesOneThatWent()
    {
        using var rig = new InventoryRig();
        ObjectsSpawner spawner = rig.Do(_ =>
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
            GameObject log = GameObject.CreateTemplate("Log");
            var area = new GameObject("Spawner");
            area.transform.position = new Vector3(0f, 5f, 0f);
            // The scale is the size of the spawning area: 10 wide allows x from -5 to 5, as
            // checked below. The objects must also end up at y = 0, on the ground, not at the
            // spawner's own height of 5.
            area.transform.localScale = new Vector3(10f, 1f, 10f);
            ObjectsSpawner made = area.AddComponent<ObjectsSpawner>();
            made.Obj = [log];
            made.timeSpawn = 1f;
            return made;
        });
        // Six seconds at one spawn a second leave time for more than three objects, so a count of
        // 3 shows the spawner's maximum at work, which the setup leaves at its default.
        for (int i = 0; i < 60; i++)
        {
            rig.World.Step(0.1f);
        }

        Assert.Equal(3, spawner.itemList.Count(o => o.IsAlive()));
        Assert.All(spawner.itemList, o => Assert.True(System.MathF.Abs(o.transform.position.Y) < 0.01f && System.MathF.Abs(o.transform.position.X) <= 5f));
        rig.Do(_ => EngineObject.Destroy(spawner.itemList[0]));
        // Another 1.5 s covers one spawn interval, enough to replace the destroyed object.
        // Counting by IsAlive keeps a destroyed entry that may still be in the list from being
        // taken for a living one.
        for (int i = 0; i < 15; i++)
        {
            rig.World.Step(0.1f);
        }

        Assert.Equal(3, spawner.itemList.Count(o => o.IsAlive()));
    }
}
