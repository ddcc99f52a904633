/*
 * Checks the damage rule without a second peer, on the character of an InventoryRig that acts as
 * host. The theory calls DamageArithmetic.ScaleHit by itself; the other tests send hits through
 * Hit to a named zone and read the character's points, events and dead bodies.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Characters;

/// <summary>The damage rule on a host's own character.</summary>
public class DamageRuleTests
{
    /// <summary>
    /// Sends OnHit to the child object with the zone's name, so a hit takes the zone's own
    /// multiplier on its way to the character. The zone must exist under the character.
    /// </summary>
    private static void Hit(InventoryRig rig, string zone, byte damage, int attacker = 5, byte team = 0)
    {
        using (rig.World.Enter())
        {
            rig.Character.transform.Find(zone)!.gameObject.SendMessage("OnHit", new DamagePackage(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, damage, attacker, team));
        }
    }

    /// <summary>
    /// The result is kept within 0 to 255 and its fraction dropped: 200 × 3 = 600 becomes 255,
    /// armour of 1.5 gives a factor of -0.5 and so 0, and 7 × 0.5 = 3.5 becomes 3.
    /// </summary>
    [Theory]
    [InlineData(30, 2f, 0.5f, 30)]
    [InlineData(30, 2f, 0f, 60)]
    [InlineData(200, 3f, 0f, 255)]
    [InlineData(255, 1f, 1.5f, 0)]
    [InlineData(7, 0.5f, 0f, 3)]
    public void AZoneScalesAHitByItsMultiplierAndArmourWithinOneByte(byte damage, float multiplier, float armour, int expected)
    {
        Assert.Equal(expected, DamageArithmetic.ScaleHit(damage, multiplier, 1f - armour));
    }

    [Fact]
    public void AHugeZoneHitKillsInsteadOfWrappingAround()
    {
        using var rig = new InventoryRig(host: true);
        // With 255 points only a hit capped at 255 kills. 600 wrapped into a byte would be 88 and
        // leave 167.
        rig.Character.HPmax = 255;
        rig.Character.HP = 255;
        rig.Character.transform.Find("Head")!.GetComponent<HitMark>()!.DamageMult = 3f;
        Hit(rig, "Head", 200);
        Assert.Equal(0, rig.Character.HP);
        Assert.Equal(new[] { "killed 5->-1 Kill" }, rig.Character.Events);
    }

    [Fact]
    public void HitPointsFallToOneThenDeathOnlyFullHealthRevivesAndTheBodyTimesOut()
    {
        using var rig = new InventoryRig(host: true);
        RecordingCharacter character = rig.Character;
        // Lets the dead body run out its time, which the last assertions rely on.
        character.dieByLifeTime = true;
        using (rig.World.Enter())
        {
            character.HP = 30;
        }

        Hit(rig, "Body", 29);
        Assert.Equal(1, character.HP);
        Hit(rig, "Body", 1);
        Assert.False(character.IsAlive);
        Assert.Single(rig.World.FindObjectsOfType<DeadBody>());
        using (rig.World.Enter())
        {
            // A dead character given part of its points stays dead; only reaching HPmax revives
            // it.
            character.HP = 50;
            Assert.False(character.IsAlive);
            character.HP = character.HPmax;
            Assert.True(character.IsAlive);
            character.HP = 200;
        }

        rig.World.Step(0.02f);
        // The excess 200 is cut back to HPmax by the next step.
        Assert.Equal(100, character.HP);
        // 160 steps of 0.02 add 3.2 s, just over the 3 s in DeadReplaceLifeTime.
        for (int i = 0; i < 160; i++)
        {
            rig.World.Step(0.02f);
        }

        Assert.Empty(rig.World.FindObjectsOfType<DeadBody>());
        Assert.Equal(3f, character.DeadReplaceLifeTime);
    }
}
