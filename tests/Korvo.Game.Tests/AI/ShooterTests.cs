/*
 * Plays whole fights between an armed bot and a player: in the open, with a wall between them, and
 * around a building. Each test sets up the scene on the host, spawns the bot last, and steps all
 * peers until the player is hurt or killed. Conditions passed to StepUntil also record extremes
 * such as closest distance or widest detour, which are checked afterwards. Results are read on the
 * host, and the first test also compares them on every peer.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.AI;

public class ShooterTests
{
    private const int Seconds = 60;

    [Fact]
    public void ABotFindsChasesAimsAtAndKillsAPlayerStandingInTheOpen()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        BotRig.Targets(peers.Host);
        CharacterSystem far = GamePeers.Mine(peers.Host);
        var victim = GamePeers.CopyIn<CharacterSystem>(peers.Host, GamePeers.Mine(client));
        using (peers.Host.Enter())
        {
            // Moves the host's own player out of the way, so the client's player is the one to be
            // found.
            far.transform.position = new Vector3(-90f, 0f, -90f);

            // A short-range rifle, so the bot must close in from 18 m before it can hit.
            ((FPSWeaponEquipment)GamePeers.Catalogue(peers.Host).ItemsList![TestCatalogue.Rifle]!.ItemFPS!).Distance = 10f;
        }

        AICharacterShooterNav bot = BotRig.SpawnBot(peers, victim.transform.position + new Vector3(0f, 0f, 18f));
        peers.StepUntil(() => bot.ObjectTarget == victim.gameObject, 5 * Seconds);
        Assert.Equal(10f, bot.currentDistanceWeapon);

        float closest = float.MaxValue;
        float bestAim = -1f;
        // The condition doubles as a probe: it samples distance and aim each time it is evaluated,
        // until the victim dies.
        peers.StepUntil(() =>
        {
            // Aims are compared with a point 1 m above the victim's position, not with the feet.
            Vector3 toChest = victim.transform.position + Vector3.UnitY - bot.Pointer!.position;
            closest = System.MathF.Min(closest, Vector3.Distance(bot.transform.position, victim.transform.position));
            bestAim = System.MathF.Max(bestAim, Vector3.Dot(bot.Pointer.forward, Vec3.Normalized(toChest)));
            return !victim.IsAlive;
        }, 60 * Seconds);

        Assert.True(closest <= 10f, $"closest {closest}");
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.99
        // means within about 8 degrees.
        Assert.True(bestAim > 0.99f, $"aim {bestAim}");
        // Ten steps for the death to reach the clients before each copy is checked.
        peers.Step(10);
        foreach (World world in peers.All)
        {
            var copy = GamePeers.CopyIn<CharacterSystem>(world, victim);
            Assert.Equal(0, copy.HP);
            // -1 is the bot's own NetID, as checked below, so the kill is credited to it on every
            // peer.
            Assert.Equal(-1, copy.LastHitByID);
        }

        // Clients never think for the bot; they see where the server put it.
        var botOnClient = GamePeers.CopyIn<AICharacterShooterNav>(client, bot);
        Assert.Null(botOnClient.ObjectTarget);
        // The client's copy may trail the host's, so 1.5 m of difference is allowed.
        Assert.True(Vector3.Distance(botOnClient.transform.position, bot.transform.position) < 1.5f);
        Assert.Equal(-1, botOnClient.GetComponent<CharacterSystem>()!.NetID);
        Assert.False(botOnClient.GetComponent<CharacterSystem>()!.isServerControl);

        // The dead player is dropped and the bot goes back to roaming.
        peers.Step(30);
        Assert.Null(bot.ObjectTarget);
    }

    [Fact]
    public void ABotDoesNotShootAtAPlayerBehindAWallAndDoesOnceTheWallIsGone()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        BotRig.Targets(peers.Host);
        CharacterSystem player = GamePeers.Mine(peers.Host);
        // Spans x -4 to 4 at z 7, halfway between the player near the origin and the bot at z 14.
        GameObject wall = BotRig.Wall(peers.Host, new Vector3(0f, 1.5f, 7f), new Vector3(8f, 3f, 0.5f));
        AICharacterShooterNav bot = BotRig.SpawnBot(peers, new Vector3(0f, 0f, 14f));
        // Keeps the bot from roaming out past the end of the wall, where it could see the player.
        bot.PatrolRange = 0f;

        bool everShot = false;
        for (int i = 0; i < 20 * Seconds; i++)
        {
            peers.Step();
            // Stays true once set, and counts merely having a target, so even one step of noticing
            // the player fails the test.
            everShot |= bot.isShooting || bot.ObjectTarget != null;
        }

        Assert.False(everShot);
        Assert.Equal(100, player.HP);

        using (peers.Host.Enter())
        {
            EngineObject.Destroy(wall);
        }

        // The same bot must now hit the player, which shows that the wall was what held it back
        // during the first 20 seconds.
        peers.StepUntil(() => player.HP < 100, 30 * Seconds);
        Assert.Equal(player.gameObject, bot.ObjectTarget);
    }

    [Fact]
    public void ARushingBotWalksAroundABuildingToReachAndKillAPlayerBehindIt()
    {
        using var peers = new GamePeers();
        peers.StartHost();
        BotRig.Targets(peers.Host);
        CharacterSystem player = GamePeers.Mine(peers.Host);
        // Covers x -7 to 7 and z 5 to 11, squarely on the straight line from the bot at z 18 to
        // the player.
        BotRig.Wall(peers.Host, new Vector3(0f, 2f, 8f), new Vector3(14f, 4f, 6f));
        // Baked after the building is placed, so the graph leads around it, and before the bot
        // that walks on it is spawned.
        BotRig.Bake(peers.Host);
        AICharacterShooterNav bot = BotRig.SpawnBot(peers, new Vector3(0f, 0f, 18f), navMesh: true);
        bot.RushMode = true;

        float widest = 0f;
        bool entered = false;
        peers.StepUntil(() =>
        {
            Vector3 p = bot.transform.position;
            widest = System.MathF.Max(widest, System.MathF.Abs(p.X));
            // True if the bot's centre is ever inside the building's footprint, which would mean
            // it went through the walls.
            entered |= System.MathF.Abs(p.X) < 7f && p.Z > 5f && p.Z < 11f;
            return !player.IsAlive;
        }, 60 * Seconds);

        Assert.False(entered);
        // The building ends at 7 m on either side, so going wider proves that the bot walked
        // around it.
        Assert.True(widest > 7f, $"widest {widest}");
        Assert.Equal(-1, player.LastHitByID);
    }
}
