/*
 * Checks where a player's character appears, how its death shows to its owner, and how it comes
 * back. PlayPeers runs a host and its clients as separate worlds, and a change made in one reaches
 * the others as the peers are stepped. Damage is therefore dealt to the host's copy of a
 * character, and the tests then step until the owner's world sees the death. Korvo.playerManager
 * is read inside Enter so that it belongs to the entered world. The tests cover the choice of a
 * spawn point, the timed respawn, and the defeat panel with its spectator camera.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Tests.Support;
using Korvo.Game.UI;

namespace Korvo.Game.Tests.Characters;

public class PlayerSpawnTests
{
    private static void Kill(World host, CharacterSystem victimOnHost, int attacker)
    {
        using (host.Enter())
        {
            // A hit of 255 is well over the 100 HP a revived character has, so one call kills.
            victimOnHost.ApplyDamage(255, Vector3.UnitZ, attacker, 0);
        }
    }

    /// <summary>A wound, then the killing hit a few frames later (a client makes a dead body only for a character it saw hurt).</summary>
    private static void WoundAndKill(PlayPeers peers, CharacterSystem victimOnHost, int attacker)
    {
        using (peers.Host.Enter())
        {
            victimOnHost.ApplyDamage(10, Vector3.UnitZ, attacker, 0);
        }

        peers.Step(10);
        Kill(peers.Host, victimOnHost, attacker);
    }

    [Fact]
    public void EachPlayersCharacterIsMadeAtASpawnPointFoundOnItsDeviceAndSeenByTheOthers()
    {
        using var peers = new PlayPeers();
        peers.StartHost();
        World client = peers.AddClient();
        HumanCharacter host = PlayPeers.Mine(peers.Host);
        HumanCharacter guest = PlayPeers.Mine(client);

        // The host's character has identifier 100 and the first client's 101. The other tests pass
        // 100 as the attacker, which makes the host's player the killer.
        Assert.Equal(100, host.NetID);
        Assert.Equal(101, guest.NetID);
        Assert.Equal("player1", guest.UserName);
        Assert.Equal("user1", guest.UserID);
        foreach (HumanCharacter character in new[] { host, guest })
        {
            Vector3 feet = character.transform.position;
            // Height is left out on both sides, so only the horizontal place has to match, to
            // within a centimetre.
            Assert.Contains(PlayPeers.SpawnPoints, p => Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(feet.X, 0f, feet.Z)) < 0.01f);
        }

        Assert.True(PlayPeers.CopyIn<CharacterSystem>(client, host).IsAlive);
        Assert.False(PlayPeers.CopyIn<CharacterSystem>(client, host).IsMine);
        using (peers.Host.Enter())
        {
            Assert.True(MouseLock.MouseLocked);
        }
    }

    [Fact]
    public void ASpawnPointIsTheOneAskedForOrARandomOneWhenOutOfRange()
    {
        using var peers = new PlayPeers();
        using (peers.Host.Enter())
        {
            PlayerManager players = Korvo.playerManager!;
            Vector3[] points = players.FindObjectsOfType<PlayerSpawner>().Select(s => s.transform.position).ToArray();
            // Index 1 must give the second spawner found, so FindASpawnPoint has to count in the
            // same order as FindObjectsOfType.
            Assert.Equal(points[1], players.FindASpawnPoint(1));
            // Index 5 is past the three points, so each call draws at random. With even draws a
            // given point is missed by all 60 with a chance of about 3 in 100 billion, so three
            // distinct results can be expected.
            var seen = Enumerable.Range(0, 60).Select(_ => players.FindASpawnPoint(5)).Distinct().ToArray();
            Assert.Equal(3, seen.Length);
            Assert.All(seen, p => Assert.Contains(p, points));
            Assert.Null(players.InstantiatePlayer(7, "u", "n", "k", 1, 0, 0));
            Assert.Null(players.InstantiatePlayer(7, "u", "n", "k", -1, 0, 0));
        }
    }

    [Fact]
    public void AutomaticRespawnWaitsTheDelayFromTheLastAliveFrameThenRevivesAtASpawnPointWithFullNeedsAndStarterItems()
    {
        using var peers = new PlayPeers(players: p => { p.AutoRespawn = true; p.AutoRespawnDelay = 3f; }, starterRifle: true);
        peers.StartHost();
        World client = peers.AddClient();
        HumanCharacter guest = PlayPeers.Mine(client);
        var onHost = PlayPeers.CopyIn<HumanCharacter>(peers.Host, guest);
        var needs = PlayPeers.CopyIn<CharacterLiving>(peers.Host, guest);
        using (peers.Host.Enter())
        {
            // Lowered on the host so that the 100 read after the respawn proves a refill.
            needs.Hungry = 40;
        }

        using (client.Enter())
        {
            guest.transform.position = new Vector3(5f, 0f, 5f);
            // With the inventory emptied, the Rifle found at the end can only have been handed out
            // by the respawn.
            guest.inventory!.RemoveAllItem();
        }

        peers.Step(5);
        Kill(peers.Host, onHost, 100);
        peers.StepUntil(() => !guest.IsAlive);
        PlayerManager players = PlayPeers.Players(client);
        // The delay is measured from this time. Just after the death nearly all of the 3 s is left
        // on the timer.
        float lastAlive = players.timeAlivetmp;
        Assert.InRange(players.respawnTimer, 2.9f, 3f);

        // No player save in this scene: the delay still counts from the last frame the character was alive.
        peers.StepUntil(() => client.Time.time > lastAlive + 2.9f);
        Assert.False(guest.IsAlive);
        // At 2.9 s of the 3 s about 0.1 s is left; the range leaves room for the frame on which
        // the wait ended.
        Assert.InRange(players.respawnTimer, 0f, 0.15f);
        peers.StepUntil(() => guest.IsAlive, 30);
        Assert.True(client.Time.time > lastAlive + 3f);
        // The text is matched letter for letter, so its spelling here has to stay the same as in
        // the logged line.
        Assert.Contains(client.Log.Lines, l => l.Text.StartsWith("Chaacter respawned (", System.StringComparison.Ordinal));
        Assert.Contains(client.Log.Lines, l => l.Text == "RPC respawn");
        peers.Step(10);
        Assert.Contains(PlayPeers.SpawnPoints, p => Vector3.Distance(p, guest.transform.position with { Y = 0f }) < 0.01f);
        Assert.True(onHost.IsAlive);
        Assert.Equal(100, onHost.HP);
        Assert.Equal(100, PlayPeers.CopyIn<CharacterLiving>(client, guest).Hungry);
        Assert.Contains(guest.inventory!.Items, e => e.Item?.ItemName == "Rifle");
        Assert.False(PlayPeers.Hud(client).IsPanelOpened(PlayerManager.LosePanel));
    }

    [Fact]
    public void WithoutAutomaticRespawnTheDefeatPanelOpensUnlessSpectatingAndTheSpectatorWatchesTheBody()
    {
        using var peers = new PlayPeers();
        peers.StartHost();
        World client = peers.AddClient();
        HumanCharacter guest = PlayPeers.Mine(client);
        SpectreCamera spectre = client.FindObjectOfType<SpectreCamera>()!;
        Assert.False(spectre.GetComponent<Camera>()!.enabled);
        Assert.True(guest.spectreThis);

        using (client.Enter())
        {
            // Asks for a respawn while the character is still alive: the host must not log a
            // refusal.
            Korvo.playerManager!.Respawn(-1);
        }

        peers.Step(5);
        Assert.DoesNotContain(peers.Host.Log.Lines, l => l.Text.Contains("refused", System.StringComparison.Ordinal));

        WoundAndKill(peers, PlayPeers.CopyIn<HumanCharacter>(peers.Host, guest), 100);
        peers.StepUntil(() => !guest.IsAlive);
        peers.Step(2);
        Assert.True(PlayPeers.Hud(client).IsPanelOpened(PlayerManager.LosePanel));
        Assert.True(spectre.GetComponent<Camera>()!.enabled);
        DeadBody body = client.FindObjectOfType<DeadBody>()!;
        Assert.Same(body.gameObject, spectre.LookAtObject);
        Assert.Equal(body.transform.position + spectre.PositionOffset, spectre.transform.position);

        using (client.Enter())
        {
            // Spectating closes the panel, and the 30 steps that follow show that it does not open
            // again while the character stays dead.
            Korvo.playerManager!.SpectreMode(true);
        }

        peers.Step(30);
        Assert.False(PlayPeers.Hud(client).IsPanelOpened(PlayerManager.LosePanel));
        Assert.False(guest.IsAlive);

        using (client.Enter())
        {
            // Spectating ends before the respawn is asked for. Index 0 names a definite point, so
            // the position can be compared exactly below.
            Korvo.playerManager!.SpectreMode(false);
            Korvo.playerManager.Respawn(0);
        }

        peers.StepUntil(() => guest.IsAlive);
        peers.Step(5);
        Assert.Equal(PlayPeers.SpawnPoints[0], guest.transform.position with { Y = 0f });
        Assert.False(PlayPeers.Hud(client).IsPanelOpened(PlayerManager.LosePanel));
        Assert.False(spectre.GetComponent<Camera>()!.enabled);
    }
}
