/*
 * Runs EnemySpawner in whole game worlds, using bots made from a BotRig template. One test leaves
 * an automatic spawner to stepped time: first with the player far away, then with the player
 * inside its box, then after a bot has been destroyed. The other calls Spawn directly to check the
 * limit, the sub-spawner areas and what a client gets. Scene changes are made while the owning
 * world is entered, and peers.Step runs outside those blocks.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.AI;

public class SpawnerTests
{
    /// <summary>
    /// Position and scale together define the spawn box: a scale of 10 centred on 50 gives 45 to 55
    /// on that axis.
    /// </summary>
    private static EnemySpawner Spawner(World host, Vector3 at, Vector3 area, int max, bool auto)
    {
        using (host.Enter())
        {
            var holder = new GameObject("Spawner");
            holder.transform.position = at;
            holder.transform.localScale = area;
            EnemySpawner spawner = holder.AddComponent<EnemySpawner>();
            spawner.ObjectSpawn = new[] { BotRig.Template(host, armed: false) };
            spawner.MaxObject = max;
            spawner.TimeSpawn = 1f;
            spawner.AutoSpawn = auto;
            return spawner;
        }
    }

    [Fact]
    public void AnAutoSpawnerFillsUpWhileAPlayerIsInsideAndRefillsWhenOneIsGone()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        // The result is dropped because the call is made for its effect on the client world, where
        // the loop below expects a copy of each bot.
        BotRig.Template(client, armed: false);
        CharacterSystem player = GamePeers.Mine(peers.Host);
        using (peers.Host.Enter())
        {
            // Tagged before the spawner exists, so the empty result below is due to distance and
            // not to a missing tag.
            player.gameObject.tag = "Player";
        }

        EnemySpawner spawner = Spawner(peers.Host, new Vector3(50f, 0f, 50f), new Vector3(10f, 1f, 10f), max: 3, auto: true);
        peers.Step(5 * 60);
        Assert.Equal(0, spawner.ObjectSpawnedCount());
        Assert.False(spawner.OnActive);

        using (peers.Host.Enter())
        {
            // X 47 lies inside the 45 to 55 box, which is what switches the spawner on.
            player.transform.position = new Vector3(47f, 0f, 50f);
        }

        peers.Step(6 * 60);
        Assert.True(spawner.OnActive);
        Assert.Equal(3, spawner.ObjectSpawnedCount());
        foreach (GameObject bot in spawner.spawnList.Select(b => b!))
        {
            // Where it appeared (it roams off from there).
            Vector3 p = bot.GetComponent<AICharacterShooterNav>()!.positionTemp;
            Assert.InRange(p.X, 45f, 55f);
            Assert.InRange(p.Z, 45f, 55f);
            Assert.Equal(0f, p.Y, 3);
            Assert.NotNull(GamePeers.CopyIn<AICharacterShooterNav>(client, bot.GetComponent<AICharacterShooterNav>()!));
        }

        using (peers.Host.Enter())
        {
            // Destroyed through the host's server, so the loss is a networked one and the spawner
            // has to notice it by itself.
            NetworkSystem.Of(peers.Host).server.Destroy(spawner.spawnList[0]!);
        }

        peers.Step(2 * 60);
        Assert.Equal(3, spawner.ObjectSpawnedCount());
        // The list keeps the entry of the destroyed bot (3 + 1 = 4), while ObjectSpawnedCount
        // leaves it out, so the list length is no measure of living bots.
        Assert.Equal(4, spawner.spawnList.Count);
    }

    [Fact]
    public void SpawningManyStopsAtTheLimitAndUsesTheSubSpawnerAreas()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        // The spawner's own box is a unit cube at the origin, so a bot near (-40, 30) can only
        // have come from the sub-spawner.
        EnemySpawner spawner = Spawner(peers.Host, Vector3.Zero, Vector3.One, max: 3, auto: false);
        using (peers.Host.Enter())
        {
            var sub = new GameObject("Area");
            sub.transform.position = new Vector3(-40f, 0f, 30f);
            sub.transform.localScale = new Vector3(4f, 1f, 6f);
            spawner.SubSpawner = new[] { sub.AddComponent<SubSpawner>() };

            // The result has a slot for each bot asked for; slots past the limit stay null.
            GameObject?[] made = spawner.Spawn(5);
            Assert.Equal(3, made.Count(m => m != null));
            Assert.Null(made[3]);
            Assert.Null(made[4]);
            foreach (GameObject bot in made.Take(3).Select(m => m!))
            {
                Vector3 p = bot.transform.position;
                // Half the sub-spawner's scale either way: -40 ± 2 on X and 30 ± 3 on Z.
                Assert.InRange(p.X, -42f, -38f);
                Assert.InRange(p.Z, 27f, 33f);
                Assert.Equal(0f, p.Y, 3);
            }
        }

        // A client's copy of the game never spawns.
        World client = peers.AddClient();
        using (client.Enter())
        {
            var holder = new GameObject("Spawner");
            EnemySpawner copy = holder.AddComponent<EnemySpawner>();
            // A template is supplied so that the null result is not owed to an empty ObjectSpawn.
            copy.ObjectSpawn = new[] { BotRig.Template(client, armed: false) };
            Assert.Null(copy.Spawn());
        }
    }
}
