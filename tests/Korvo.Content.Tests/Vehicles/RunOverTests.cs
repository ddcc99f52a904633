using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Content.Levels;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Navigation;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.UI;
using Korvo.Game.Vehicles;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Vehicles;

/// <summary>A host and a client of the whole game on Stonecross: the client drives one of the level's cars into a bot.</summary>
public class RunOverTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const float RunUp = 38f;

    [Fact]
    public void A_client_driving_into_a_bot_at_40_kmh_kills_it_on_the_server_and_every_kill_feed_names_the_driver()
    {
        using var session = new GameSession();
        World[] worlds = session.StartLobbyRound(StonecrossPlan.SceneName, 1, "Ana", "Bo");
        (World host, World bo) = (worlds[0], worlds[1]);
        session.StepUntil(() => session.Worlds.All(w => w.Scenes.activeScene.name == StonecrossPlan.SceneName && Mine(w) is { IsAlive: true }), 40f);
        CharacterSystem driver = Mine(bo)!;

        // Bo walks up to the level's car with the clearest road ahead, and takes the wheel before the plane leaves.
        Car car = ClearestCar(host);
        Car carOnBo = bo.FindObjectsOfType<Car>().Single(c => c.netId == car.netId);
        CharacterSystem driverOnHost = host.FindObjectsOfType<CharacterSystem>().Single(c => c.netId == driver.netId);
        GameSession.In(host, () => driverOnHost.ServerTeleport(car.transform.TransformPoint(new Vector3(-1.8f, 0.3f, 0f))));
        session.StepUntil(() => Vector3.Distance(driver.transform.position, carOnBo.transform.position) < 3f, 5f);
        GameSession.In(bo, () => driver.GetComponent<CharacterDriver>()!.PickupCarCallback(carOnBo));
        session.StepUntil(() => car.Seats[0]!.PassengerID == (int)driver.netId.Value && carOnBo.Seats[0]!.PassengerID == (int)driver.netId.Value);

        // The battle starts with Bo still at the wheel; the server's bot is put on the road ahead.
        session.StepUntil(() => session.Worlds.All(w => GameSession.Round(w)!.IsBattleStart), 20f);
        session.Step(5);
        Assert.Equal((int)driver.netId.Value, car.Seats[0]!.PassengerID);
        CharacterSystem bot = host.FindObjectsOfType<CharacterSystem>().Single(c => c.NetID == -1 && c.IsAlive);
        Vector3 ahead = car.transform.position + (car.transform.forward * RunUp);
        GameSession.In(host, () =>
        {
            Vector3 spot = Ground(ahead);
            bot.GetComponent<NavMeshAgent>()?.Warp(spot);
            bot.ServerTeleport(spot);
            bot.gameObject.AddComponent<DamageRecorder>();
        });
        session.Step();
        CharacterSystem botOnBo = bo.FindObjectsOfType<CharacterSystem>().Single(c => c.netId == bot.netId);
        GameSession.In(bo, () => botOnBo.gameObject.AddComponent<DamageRecorder>());
        int botHitsBefore = bot.GetComponent<DamageRecorder>()!.Heard.Count;

        // Bo's throttle brings the car to 40 km/h and holds it there until it meets the bot.
        CarControl engine = car.GetComponent<CarControl>()!;
        float speedAtHit = 0f;
        Vector3 botSpot = bot.transform.position;
        for (int frame = 0; frame < 600 && bot.IsAlive; frame++)
        {
            // The bot waits on its spot (it would wander off on its own) until the car is close.
            if (Vector3.Distance(car.transform.position, botSpot) > 8f)
            {
                GameSession.In(host, () =>
                {
                    bot.GetComponent<NavMeshAgent>()?.Warp(botSpot);
                    bot.ServerTeleport(botSpot);
                });
            }

            GameSession.In(bo, () => driver.GetComponent<CharacterDriver>()!.Drive(new Vector2(0f, engine.Speed < 40f ? 1f : 0f), false));
            if (bot.GetComponent<DamageRecorder>()!.Heard.Count == botHitsBefore)
            {
                speedAtHit = car.GetComponent<Rigidbody>()!.velocity.Length();
            }

            session.Step();
        }

        Assert.False(bot.IsAlive, $"the car at {engine.Speed} km/h, {Vector3.Distance(car.transform.position, bot.transform.position)} m from the bot (HP {bot.HP}, {bot.GetComponent<DamageRecorder>()!.Heard.Count - botHitsBefore} hits), driver seat {car.Seats[0]!.PassengerID}, incontrol {car.incontrol}");
        DamagePackage hit = bot.GetComponent<DamageRecorder>()!.Heard.Skip(botHitsBefore).First();
        output.WriteLine($"hit at {speedAtHit * 3.6f:0.0} km/h: damage {hit.Damage}, credited to {hit.ID} (Bo is {driver.NetID}), team {hit.Team}");
        Assert.InRange(speedAtHit * 3.6f, 36f, 46f);
        Assert.InRange(hit.Damage, (int)(speedAtHit * 9.5f), (int)(speedAtHit * 10.5f));
        Assert.Equal(driver.NetID, hit.ID);
        Assert.Equal(CarDamage.CarTeam, hit.Team);
        Assert.Empty(botOnBo.GetComponent<DamageRecorder>()!.Heard);

        session.StepUntil(() => session.Worlds.All(w => FeedLines(w).Any()));
        Assert.All(session.Worlds, w => Assert.Contains("Bo", FeedLines(w).Single()));
        Assert.Equal(FeedLines(host), FeedLines(bo));
        output.WriteLine("kill feed: " + FeedLines(host).Single());
    }

    /// <summary>The car that has the longest clear run ahead of it at bumper height.</summary>
    // Looked along at bumper and at roof height: a trough or a bench by the road stops a car as well as a wall.
    private static Car ClearestCar(World host) => GameSession.In(host, () =>
        host.FindObjectsOfType<Car>().OrderByDescending(c => MathF.Min(Clear(c, 0.4f), Clear(c, 0.9f))).First());

    private static float Clear(Car c, float height) =>
        Physics.Raycast(c.transform.position + new Vector3(0f, height, 0f) + (c.transform.forward * 2.5f), c.transform.forward, out RaycastHit h, 60f) ? h.distance : 60f;

    private static Vector3 Ground(Vector3 near) =>
        Physics.Raycast(near + new Vector3(0f, 20f, 0f), -Vector3.UnitY, out RaycastHit h, 60f) ? h.point + new Vector3(0f, 0.05f, 0f) : near;

    private static CharacterSystem? Mine(World world) =>
        GameSession.In(world, () => Registry.playerManager is { } players && players.IsAlive() ? players.PlayingCharacter : null);

    private static IEnumerable<string> FeedLines(World world) =>
        world.FindObjectOfType<GUIKillBadgeManager>()?.badgeList.Select(b => b.Line) ?? [];
}

/// <summary>Hears every "DirectDamage" its object is sent.</summary>
internal sealed class DamageRecorder : Behaviour
{
    public List<DamagePackage> Heard { get; } = [];

    public void DirectDamage(DamagePackage pack) => Heard.Add(pack);
}
