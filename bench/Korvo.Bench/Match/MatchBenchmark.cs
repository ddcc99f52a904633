using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using System.Runtime.CompilerServices;
using Korvo.Content;
using Korvo.Content.Levels;
using Korvo.Content.Scenes;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;
using Korvo.Engine.Storage;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.UI;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Bench.Match;

/// <summary>
/// A battle-royale round on "marrowfen", headless, started as the menu starts one: a host and 8 clients, each its
/// own copy of the game on one manual clock and the in-memory network, meet in the lobby, get ready and play with
/// 91 computer players, 100 characters in all (every player who joins gets a character). From the moment the
/// airplane has thrown everyone out, 120 simulated seconds with the real phase table: the bots arm, fight and
/// most of them die. Times the host's frame (and apart, its frames while at least 90 are alive), counts the
/// bytes each client receives, and how fast the process runs all nine copies.
/// </summary>
public static class MatchBenchmark
{
    private const float Frame = 1f / 60f;
    private const int Clients = 8;
    private const int Characters = 100;
    private const int Bots = Characters - Clients - 1;
    private const float BattleSeconds = 120f;
    // Frames with at least this many characters alive are timed apart too: the first seconds of the battle.
    private const int CrowdedAlive = 90;
    private const string HostAddress = "10.0.0.1";

    public static IReadOnlyList<Figure> Run()
    {
        var process = Stopwatch.StartNew();
        var clock = new ManualClock();
        var network = new MemoryNetwork(null, () => clock.Now);
        var worlds = new List<World>();
        World host = StartGame("Host", HostAddress, clock, network, worlds);
        In(host, () =>
        {
            GameNetwork game = Registry.gameNetwork!;
            game.maxConnections = Clients;
            game.maxPlayers = Clients + 1;
            // The menu's field stops at its maximum; the benchmark fills the island.
            Registry.gameManager!.BotNumber = Bots;
            MainMenuManager.Live!.LevelSelected(MarrowfenPlan.SceneName);
            MainMenuManager.Live.HostGame();
        });
        StepUntil(worlds, clock, () => Panel(host) == MainMenuManager.LobbyPanel, 10f, "the host's lobby");

        for (int i = 1; i <= Clients; i++)
        {
            World client = StartGame("Client" + i, "10.0.1." + i, clock, network, worlds);
            In(client, () => Registry.gameNetwork!.JoinGame());
        }

        StepUntil(worlds, clock, () => worlds.All(w => Panel(w) == MainMenuManager.LobbyPanel && In(w, () => GameLobby.instance?.players.Count) == Clients + 1),
            30f, "every client in the lobby");
        foreach (World client in worlds.Skip(1))
        {
            In(client, () => GameLobby.instance!.GetReady());
        }

        StepUntil(worlds, clock, () => In(host, () => GameLobby.instance!.players.All(p => p.IsReady)), 10f, "everyone ready");
        In(host, () => Registry.gameNetwork!.StartServerGame());
        var loading = Stopwatch.StartNew();
        StepUntil(worlds, clock, () => worlds.All(w => w.Scenes.activeScene.name == MarrowfenPlan.SceneName) && Round(host) != null, 600f, "the island on every device");
        NetworkGameplayManager round = Round(host)!;
        StepUntil(worlds, clock, () => round.IsBattleStart, 30f, "the airplane");
        Console.WriteLine($"lobby to airplane in {loading.Elapsed.TotalSeconds:0.0} s");
        Airplane plane = In(host, () => host.FindObjectOfType<Airplane>())!;
        StepUntil(worlds, clock, () => plane.ejected, 120f, "everyone out of the airplane");

        int characters = In(host, () => host.FindObjectsOfType<CharacterSystem>().Count(c => c.IsAlive));
        if (characters != Characters)
        {
            throw new InvalidOperationException($"{characters} characters in the round, not {Characters}\n" + Logs(worlds));
        }

        Console.WriteLine($"everyone out of the airplane: {round.PlayersAlive} alive; measuring {BattleSeconds:0} simulated s");
        var hostTicks = new List<double>();
        var crowdedTicks = new List<double>();
        long[] receivedAtStart = worlds.Skip(1).Select(Received).ToArray();
        var watch = new Stopwatch();
        var all = Stopwatch.StartNew();
        int frames = 0;
        int maxFrames = (int)(BattleSeconds / Frame);
        while (!round.IsBattleEnded && frames < maxFrames)
        {
            clock.Advance(Frame);
            watch.Restart();
            StepHost(host);
            hostTicks.Add(watch.Elapsed.TotalMilliseconds);
            if (round.PlayersAlive >= CrowdedAlive)
            {
                crowdedTicks.Add(hostTicks[^1]);
            }

            for (int i = 1; i < worlds.Count; i++)
            {
                worlds[i].Step(Frame);
            }

            frames++;
            if (frames % (int)(20f / Frame) == 0)
            {
                Console.WriteLine($"{frames * Frame:0} s: {round.PlayersAlive} alive, phase {round.currentArea}, host frame {hostTicks.TakeLast((int)(20f / Frame)).Average():0.00} ms on average");
            }
        }

        double wall = all.Elapsed.TotalSeconds;
        double simulated = frames * (double)Frame;
        long[] receivedAtEnd = worlds.Skip(1).Select(Received).ToArray();
        double perClient = receivedAtEnd.Zip(receivedAtStart, (end, start) => end - start).Average() / simulated;
        int connected = worlds.Skip(1).Count(w => NetworkSystem.Of(w).client.isConnected);
        Console.WriteLine($"{simulated:0} simulated s of battle: {round.PlayersAlive} alive at the end{(round.IsBattleEnded ? ", the round is over" : string.Empty)}; "
            + $"{connected} of {Clients} clients still connected; {process.Elapsed.TotalSeconds:0} s for the whole run");
        if (connected != Clients)
        {
            throw new InvalidOperationException($"only {connected} clients stayed connected\n" + Logs(worlds));
        }

        foreach (World world in worlds)
        {
            world.Dispose();
        }

        hostTicks.Sort();
        crowdedTicks.Sort();
        return new[]
        {
            new Figure("sim_speed_x", simulated / wall, "x"),
            new Figure("tick_ms_median", hostTicks[hostTicks.Count / 2], "ms"),
            new Figure("tick_ms_p99", hostTicks[(int)(hostTicks.Count * 0.99)], "ms"),
            new Figure("bytes_per_client_per_s", perClient, "B/s"),
            new Figure("tick_ms_median_90_alive", crowdedTicks.Count > 0 ? crowdedTicks[crowdedTicks.Count / 2] : double.NaN, "ms"),
        };
    }

    /// <summary>A copy of the game at the main menu, played by <paramref name="userName"/>, reaching the host at 10.0.0.1.</summary>
    private static World StartGame(string userName, string address, ManualClock clock, MemoryNetwork network, List<World> worlds)
    {
        var world = new World(userName, clock, seed: worlds.Count + 1);
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.UserNameKey, userName);
        world.Services.Set<IPreferenceStore>(store);
        ContentLibrary.Install(world);
        world.Scenes.LoadScene(ContentScenes.StartScene);
        worlds.Add(world);
        world.Step(Frame);
        In(world, () =>
        {
            GameNetwork game = Registry.gameNetwork!;
            game.transportFactory = () => network.CreateTransport(address);
            game.networkAddress = HostAddress;
        });
        world.Step(Frame);
        return world;
    }

    private static void StepUntil(List<World> worlds, ManualClock clock, Func<bool> done, float maxSeconds, string what)
    {
        for (int i = 0; i < maxSeconds / Frame && !done(); i++)
        {
            clock.Advance(Frame);
            foreach (World world in worlds)
            {
                world.Step(Frame);
            }
        }

        if (!done())
        {
            throw new InvalidOperationException($"not reached in {maxSeconds} simulated s: {what}\n" + Logs(worlds));
        }
    }

    // Its own method, so that a profile tells the host's frame from the clients'.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void StepHost(World host) => host.Step(Frame);

    private static long Received(World client) => NetworkSystem.Of(client).client.connection?.bytesReceived ?? 0;

    private static string Panel(World world) => In(world, () => MainMenuManager.Live?.currentPanelName ?? string.Empty);

    private static NetworkGameplayManager? Round(World world) => In(world, () => Registry.NetworkGameplay is { } r && r.IsAlive() ? r : null);

    private static T In<T>(World world, Func<T> read)
    {
        using (world.Enter())
        {
            return read();
        }
    }

    private static void In(World world, Action action)
    {
        using (world.Enter())
        {
            action();
        }
    }

    private static string Logs(List<World> worlds) =>
        string.Join("\n", worlds.SelectMany(w => w.Log.Lines.Select(l => $"[{w.name}] {l.Level} {l.Text}")).TakeLast(60));
}
