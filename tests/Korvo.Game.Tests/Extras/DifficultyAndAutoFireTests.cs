/*
 * Checks two pieces of gameplay wiring in small worlds built by hand: the stored difficulty
 * picking a bot spawner group, and the view ray pulling or releasing the trigger of the held item.
 * Objects are created and stepped inside world.Enter(), the scope that ties them to that world.
 * Components that need references are added to a switched-off object, wired, and only then
 * activated. The auto-fire test keeps one scene and carries its counters from one look direction
 * to the next, so its steps depend on their order.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Core;
using Korvo.Game.Extras;
using Korvo.Game.Items;

namespace Korvo.Game.Tests.Extras;

public class DifficultyAndAutoFireTests
{
    /// <summary>
    /// Expected is the index of the group that must be on. No index equals -1, so the rows for 7
    /// and -1 demand that all four stay off. With null the key is left unwritten, and group 0 comes
    /// on just as for a stored 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, -1)]
    [InlineData(-1, -1)]
    public void TheStoredDifficultySwitchesOnItsSpawnerGroupOnly(int? stored, int expected)
    {
        using var world = new World("level", new ManualClock());
        using (world.Enter())
        {
            if (stored is { } value)
            {
                GamePreferences.Store.SetInt(Level.DifficultyKey, value);
            }

            var groups = new GameObject[4];
            for (int i = 0; i < 4; i++)
            {
                groups[i] = new GameObject("BotSpawner" + i);
                // Groups start switched off, so one found active later must have been switched on
                // by Level.
                groups[i].SetActive(false);
            }

            var holder = new GameObject("Level");
            // Level is added while its holder is off, so the four references are in place before
            // activation makes it act on the stored value.
            holder.SetActive(false);
            Level level = holder.AddComponent<Level>();
            (level.BotSpawner0, level.BotSpawner1, level.BotSpawner2, level.BotSpawner3) = (groups[0], groups[1], groups[2], groups[3]);
            holder.SetActive(true);

            for (int i = 0; i < 4; i++)
            {
                Assert.Equal(i == expected, groups[i].activeSelf);
            }

            level.ModoEasy();
            // The fallback -5 lies outside 0 to 3, so an unwritten key cannot pass for a saved
            // difficulty.
            Assert.Equal(0, GamePreferences.Store.GetInt(Level.DifficultyKey, -5));
            level.ModoMedium();
            Assert.Equal(1, GamePreferences.Store.GetInt(Level.DifficultyKey, -5));
            level.ModoHard();
            Assert.Equal(2, GamePreferences.Store.GetInt(Level.DifficultyKey, -5));
            level.ModoInsane();
            Assert.Equal(3, GamePreferences.Store.GetInt(Level.DifficultyKey, -5));
        }
    }

    [Fact]
    public void AutoFireHoldsTheTriggerOnATaggedTargetKeepsItIntoTheSkyAndReleasesOnAnythingElse()
    {
        using var world = new World("autofire", new ManualClock());
        CountingItem held;
        Raycast autoFire;
        Transform eye;
        using (world.Enter())
        {
            var target = new GameObject("Target") { tag = Raycast.TargetTag };
            target.transform.position = new Vector3(0f, 0f, 10f);
            target.AddComponent<BoxCollider>().size = Vector3.One;
            var wall = new GameObject("Wall");
            wall.transform.position = new Vector3(10f, 0f, 0f);
            wall.AddComponent<BoxCollider>().size = Vector3.One;

            var player = new GameObject("Player");
            player.SetActive(false);
            CharacterInventory inventory = player.AddComponent<CharacterInventory>();
            player.AddComponent<CharacterSystem>();
            FPSController controller = player.AddComponent<FPSController>();
            player.SetActive(true);
            held = new GameObject("Held").AddComponent<CountingItem>();
            inventory.FPSEquipment = held;

            var view = new GameObject("FieldOfView");
            eye = view.transform;
            view.AddComponent<Camera>();
            autoFire = view.AddComponent<Raycast>();
            autoFire.fpsControle = controller;
        }

        // Turns the eye before stepping, so the requested frames all run with the new direction.
        void Look(Vector3 direction, int frames = 1)
        {
            using (world.Enter())
            {
                eye.rotation = Quat.LookRotation(direction, Vector3.UnitY);
                for (int i = 0; i < frames; i++)
                {
                    world.Step(1f / 60f);
                }
            }
        }

        // The box is 1 m wide and centred 10 m ahead, so its near face is at 9.5 m. Three frames
        // give three presses: the trigger is pulled again on each frame spent on the target.
        Look(Vector3.UnitZ, 3);
        Assert.True(held.OnFire1);
        Assert.Equal((3, 0), (held.Presses, held.Releases));

        // The ray meets nothing here, and that is neither a press nor a release: fire stays held
        // and both counts stand still.
        Look(Vector3.UnitY, 3);
        Assert.True(held.OnFire1);
        Assert.Equal((3, 0), (held.Presses, held.Releases));

        // The wall carries no target tag. Release is called on all four frames, not just on the
        // change, hence 4.
        Look(Vector3.UnitX, 4);
        Assert.False(held.OnFire1);
        Assert.Equal((3, 4), (held.Presses, held.Releases));

        // A melee weapon's short test does not reach the target 10 m away.
        autoFire.rangetiro = 2.5f;
        // Falling short counts as open sky and not as another object, so the release count stays
        // at 4 too.
        Look(Vector3.UnitZ, 2);
        Assert.Equal((3, 4), (held.Presses, held.Releases));
    }

    /// <summary>
    /// Counts the calls and then passes them to the base class, so OnFire1 still follows the real
    /// item behaviour.
    /// </summary>
    private sealed class CountingItem : FPSItemEquipment
    {
        public int Presses;
        public int Releases;

        public override void Trigger()
        {
            Presses++;
            base.Trigger();
        }

        public override void OnTriggerRelease()
        {
            Releases++;
            base.OnTriggerRelease();
        }
    }
}
