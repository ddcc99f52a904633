/*
 * Follows damage from a shot on the host to its result on every peer: zones and armour, death and
 * respawn, team and battle rules, and claims by a client that the host must turn down. ShootAt
 * fires in the host's world at the host's copy of the victim, where hit points change at once and
 * can be read without a step. Client copies are read only after peers.Step has carried the change
 * over. RecordingCharacter keeps a log of the kills and respawns announced to it.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Characters;

public class DamageOverNetworkTests
{
    private static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>A shot by the host's character from in front of the target, straight at a point of its body.</summary>
    private static void ShootAt(World host, CharacterSystem shooter, Vector3 point, int item = TestCatalogue.Rifle, byte seed = 0)
    {
        using (host.Enter())
        {
            // Starting 5 units back along Forward puts the muzzle in front of the target and makes
            // the shot pass through the given point.
            shooter.DoDamageByItemIndex(point - 5f * Forward, Forward, item, seed);
        }
    }

    /// <summary>
    /// Measured up from the character's root: 1.7 lands in the head zone, while the 1.0 used by
    /// Body lands in the body zone.
    /// </summary>
    private static Vector3 Head(CharacterSystem c) => c.transform.position + new Vector3(0f, 1.7f, 0f);

    private static Vector3 Body(CharacterSystem c) => c.transform.position + new Vector3(0f, 1.0f, 0f);

    [Fact]
    public void ZonesAndArmourScaleHitsTheVictimDiesOnceLeavesABodyAndRespawnRevives()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        CharacterSystem hunter = GamePeers.Mine(peers.Host);
        CharacterSystem victimOnClient = GamePeers.Mine(client);
        var victim = GamePeers.CopyIn<RecordingCharacter>(peers.Host, victimOnClient);

        // The victim wears a vest: its owner equips it, every peer shows it through the sticker text.
        using (client.Enter())
        {
            victimOnClient.inventory!.AddItemByIndex(TestCatalogue.Vest, 1, -1);
        }

        // The vest has to show on the host's copy before the shot, as the host works out the
        // damage. Without this wait the three pellets would take 90 and not 45.
        peers.StepUntil(() => victim.inventory!.GetItemSticker(EquipType.Armor, "")!.GetEquipped() != null);

        // Three pellets on the body: 30 × 1.0 × (1 − 0.5) each.
        ShootAt(peers.Host, hunter, Body(victim));
        // 100 - 3 × 15 = 55, read on the host straight after the shot.
        Assert.Equal(55, victim.HP);
        peers.Step(10);
        Assert.Equal(55, victimOnClient.HP);

        // The head has no helmet: 30 × 2.0 kills at the first pellet; the other two find it dead.
        ShootAt(peers.Host, hunter, Head(victim));
        peers.Step(10);
        // Host and client must agree: one death event although three pellets were fired, one dead
        // body, and the living model, which is the first child, hidden.
        foreach (World world in peers.All)
        {
            var copy = GamePeers.CopyIn<RecordingCharacter>(world, victim);
            Assert.Equal(0, copy.HP);
            Assert.False(copy.IsAlive);
            Assert.Equal(new[] { $"killed {hunter.NetID}->{victim.NetID} Kill" }, copy.Events);
            Assert.Single(world.FindObjectsOfType<DeadBody>());
            Assert.False(copy.transform.GetChild(0).gameObject.activeSelf);
        }

        Assert.Equal(hunter.NetID, victim.LastHitByID);

        // A hit on the dead body changes nothing and announces nothing.
        ShootAt(peers.Host, hunter, Body(victim));
        peers.Step(10);
        // Still just the earlier kill in the log, so a hit on the dead is not announced as a
        // second death.
        Assert.Single(victim.Events);

        using (client.Enter())
        {
            // Asked for by the owner on the client; the host has to accept it and pass the revival
            // on to every peer.
            victimOnClient.ReSpawn(0);
        }

        peers.Step(10);
        foreach (World world in peers.All)
        {
            var copy = GamePeers.CopyIn<RecordingCharacter>(world, victim);
            Assert.Equal(100, copy.HP);
            Assert.True(copy.IsAlive);
            Assert.Equal("respawn", copy.Events.Last());
            Assert.True(copy.transform.GetChild(0).gameObject.activeSelf);
        }
    }

    [Fact]
    public void AKillFromFullHealthInOneHitLeavesADeadBodyOnEveryPeer()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        CharacterSystem hunter = GamePeers.Mine(peers.Host);
        CharacterSystem victimOnClient = GamePeers.Mine(client);
        var victim = GamePeers.CopyIn<RecordingCharacter>(peers.Host, victimOnClient);
        peers.Step(10);

        using (peers.Host.Enter())
        {
            // 255 exceeds the full 100 points, so life goes from full to zero in a single change
            // with no wounded state in between for the peers to see.
            victim.ApplyDamage(255, Forward, hunter.NetID, 0);
        }

        peers.Step(10);
        foreach (World world in peers.All)
        {
            Assert.False(GamePeers.CopyIn<RecordingCharacter>(world, victim).IsAlive);
            Assert.Single(world.FindObjectsOfType<DeadBody>());
        }
    }

    [Fact]
    public void SameTeamIsNotHurtButTheHitIsRecordedAndNothingIsHurtBeforeTheBattle()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        CharacterSystem hunter = GamePeers.Mine(peers.Host);
        var victim = GamePeers.CopyIn<CharacterSystem>(peers.Host, GamePeers.Mine(client));
        using (peers.Host.Enter())
        {
            hunter.Team = 2;
            victim.Team = 2;
        }

        ShootAt(peers.Host, hunter, Body(victim));
        Assert.Equal(100, victim.HP);
        // Team mates lose no points, yet the attacker is still noted.
        Assert.Equal(hunter.NetID, victim.LastHitByID);

        using (peers.Host.Enter())
        {
            hunter.Team = 0;
        }

        ShootAt(peers.Host, hunter, Body(victim));
        // With different teams and no armour, three pellets of 30 take 90 and leave 10.
        Assert.Equal(10, victim.HP);

        using (peers.Host.Enter())
        {
            Korvo.gameManager!.IsBattleStart = false;
            // Reset so that the id left by the earlier shots cannot hide a new entry. Before the
            // battle a hit is not even recorded, unlike one on a team mate.
            victim.LastHitByID = -1;
        }

        ShootAt(peers.Host, hunter, Body(victim));
        Assert.Equal(10, victim.HP);
        Assert.Equal(-1, victim.LastHitByID);
    }

    [Fact]
    public void AClientCannotFakeADeathRespawnWhileAliveOrShootInAnotherPlayersName()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        var hunter = (RecordingCharacter)GamePeers.Mine(peers.Host);
        CharacterSystem cheat = GamePeers.Mine(client);
        var cheatOnHost = GamePeers.CopyIn<RecordingCharacter>(peers.Host, cheat);
        using (peers.Host.Enter())
        {
            hunter.Team = 7;
            // Below full health, so that a respawn wrongly granted would show up as a change in
            // HP.
            cheatOnHost.HP = 55;
        }

        peers.Step(10);
        using (client.Enter())
        {
            // Two false death notices, one naming the host's player as the killer and one naming
            // whoever is on record as the last attacker; neither may count.
            cheat.CmdOnDead(hunter.NetID, cheat.NetID, "Kill");
            cheat.CmdOnDead(cheat.LastHitByID, cheat.NetID, "Kill");
            cheat.ReSpawn(0);

            // Claims to be the host's player, of the host's team, so the hit would count as friendly fire.
            cheat.DoDamage(Body(hunter) - 5f * Forward, Forward, 1, 0, 0, 40, 10f, 1, hunter.NetID, 7);
            // Like the shot above, this overlap hit carries the hunter's id and team 7, neither of
            // which belongs to the caller.
            cheat.DoOverlapDamage(Body(hunter), Forward, 40, 1f, 0.5f, hunter.NetID, 7);
        }

        peers.Step(10);
        Assert.Empty(cheatOnHost.Events);
        Assert.True(cheatOnHost.IsAlive);
        Assert.Equal(55, cheatOnHost.HP);
        // Two hits of 40 are claimed but only 40 points are lost, and the loss is put down to the
        // client's own character.
        Assert.Equal(60, hunter.HP);
        Assert.Equal(cheat.NetID, hunter.LastHitByID);
        // The one sweep ran with the sender's real id and its team 0, so the id and team in the
        // request were not used.
        Assert.Equal(new[] { (cheat.NetID, (byte)0) }, cheatOnHost.GetComponent<TestRayCaster>()!.Sweeps);
        // Turned-down requests leave a line in the host's log, one kind for deaths and one for
        // respawns.
        Assert.Contains(GamePeers.LogTexts(peers.Host), l => l.StartsWith("Death notice for", System.StringComparison.Ordinal));
        Assert.Contains(GamePeers.LogTexts(peers.Host), l => l.StartsWith("Respawn of", System.StringComparison.Ordinal));
    }
}
