/*
 * Runs one simulated round with a host world and any number of client worlds, all in this process
 * on a shared manual clock and in-memory network. Start builds the worlds and takes them through
 * the lobby; a caller then runs PlayToIsland, PlayUntilEjected if the landing matters, and Play
 * for the measured stretch, with Dispose at the end. Both StepUntil and Play advance the clock
 * once per frame and then step the worlds in list order, host first. Game state reached through
 * statics is read inside In, which enters the world concerned first.
 */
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

namespace Korvo.Bench.Server;

/// <summary>
/// A round on "marrowfen" served by a host that has no player of its own, with some in-memory clients who join
/// through the lobby and play (standing where they land), all on one manual clock at 60 frames a second.
/// </summary>
public sealed class ServerRound : IDisposable
{
    /// <summary>
    /// Used both as the clock's advance and as the step given to a world, so the two stay in
    /// agreement.
    /// </summary>
    public const float Frame = 1f / 60f;
    private const string HostAddress = "10.0.0.1";

    private readonly ManualClock _clock = new();
    /// <summary>
    /// Reads its time from _clock through a delegate, so network time moves with simulated frames,
    /// not with the wall clock.
    /// </summary>
    private readonly MemoryNetwork _network;
    /// <summary>
    /// Index 0 is the host and the rest are clients, in the order StartGame adds them; Host, the
    /// Skip(1) queries and the loop in Play rely on this.
    /// </summary>
    private readonly List<World> _worlds = new();

    private ServerRound()
    {
        _network = new MemoryNetwork(null, () => _clock.Now);
    }

    public World Host => _worlds[0];

    /// <summary>Bytes all clients received, by message type and remote operation, when KORVO_BENCH_TRAFFIC=1.</summary>
    public Dictionary<string, long> Traffic { get; } = new();

    private static bool TallyTraffic => Environment.GetEnvironmentVariable("KORVO_BENCH_TRAFFIC") == "1";

    /// <summary>
    /// Null until the host has a live gameplay manager, so waiting code can poll it from the first
    /// frame.
    /// </summary>
    public NetworkGameplayManager? Gameplay => In(Host, () => Registry.NetworkGameplay is { } r && r.IsAlive() ? r : null);

    /// <summary>
    /// Counted in the host's world, so bots and clients' characters are both included.
    /// </summary>
    public int Alive => In(Host, () => Host.FindObjectsOfType<CharacterSystem>().Count(c => c.IsAlive));

    /// <summary>The host opens its lobby without a player of its own; the clients join and get ready.</summary>
    public static ServerRound Start(int bots, int clients)
    {
        var round = new ServerRound();
        World host = round.StartGame("Host", HostAddress);
        // As a dedicated server: nothing will draw the host's world.
        Korvo.Engine.Rendering.RenderRegistry.Of(host).drawsNothing = true;
        In(host, () =>
        {
            GameNetwork game = Registry.gameNetwork!;
            game.autoCreatePlayer = false;
            // A round without clients still asks for one connection and one player: clients = 0
            // gives 1, clients = 16 gives 16.
            game.maxConnections = Math.Max(1, clients);
            game.maxPlayers = Math.Max(1, clients);
            MainMenuManager.Live!.LevelSelected(MarrowfenPlan.SceneName);
            // The menu's field stops at the level's maximum; the benchmark fills the island beyond it.
            GameManager manager = Registry.gameManager!;
            manager.BotMax = Math.Max(manager.BotMax, bots);
            manager.BotNumber = bots;
            MainMenuManager.Live.HostGame();
        });
        // The clients are created only after this wait, so that there is an active server and an
        // open lobby to join.
        round.StepUntil(() => In(host, () => NetworkSystem.Of(host).server.active && Registry.gameNetwork!.IsInLobby), 10f, "the host's lobby");
        for (int i = 1; i <= clients; i++)
        {
            World client = round.StartGame("Client" + i, "10.0.1." + i);
            In(client, () => Registry.gameNetwork!.JoinGame());
        }

        // A client without a lobby yet yields null, which equals no count, so the wait goes on.
        // The host adds no player, hence the comparison with the clients alone; with none, All
        // over an empty list is true at once.
        round.StepUntil(() => round._worlds.Skip(1).All(w => In(w, () => GameLobby.instance?.players.Count) == clients), 60f, "every client in the lobby");
        foreach (World client in round._worlds.Skip(1))
        {
            In(client, () => GameLobby.instance!.GetReady());
        }

        // The short circuit matters without clients: the host's lobby instance is then not
        // touched.
        round.StepUntil(() => clients == 0 || In(host, () => GameLobby.instance!.players.All(p => p.IsReady)), 10f, "everyone ready");
        In(host, () => Registry.gameNetwork!.StartServerGame());
        return round;
    }

    /// <summary>
    /// Waits for the scene on each world first, and only then for the battle to start on the host,
    /// since a client may load later than the host.
    /// </summary>
    public void PlayToIsland() =>
        StepUntil(() => _worlds.All(w => w.Scenes.activeScene.name == MarrowfenPlan.SceneName) && Gameplay != null && Gameplay.IsBattleStart,
            600f, "the island on every device");

    public void PlayUntilEjected()
    {
        // Call after PlayToIsland: the airplane is looked up once, and without one in the host's
        // world the wait below fails on a null reference.
        Airplane plane = In(Host, () => Host.FindObjectOfType<Airplane>())!;
        StepUntil(() => plane.ejected, 120f, "everyone out of the airplane");
    }

    /// <summary>Plays up to <paramref name="seconds"/> simulated seconds; returns how many it played.</summary>
    public double Play(float seconds, bool untilOver, List<double>? hostTicks = null)
    {
        NetworkGameplayManager round = Gameplay!;
        var watch = new Stopwatch();
        int frames = 0;
        // The cast drops the fraction. Frame as a float lies a hair above 1/60, so 60 s gives 3599
        // frames; callers should divide by the returned time, not by the time they asked for.
        int maxFrames = (int)(seconds / Frame);
        // With untilOver false the battle's end is not even looked at, and the full number of
        // frames is played.
        while (frames < maxFrames && !(untilOver && round.IsBattleEnded))
        {
            // Advanced once before the host and clients step, so they all see the same time within
            // a frame.
            _clock.Advance(Frame);
            watch.Restart();
            StepHost(Host);
            // Taken before the clients step, so a tick holds the host's work only.
            hostTicks?.Add(watch.Elapsed.TotalMilliseconds);
            for (int i = 1; i < _worlds.Count; i++)
            {
                _worlds[i].Step(Frame);
            }

            frames++;
            // Reports every 1200 frames, which is 20 simulated seconds. Its cost stays out of
            // hostTicks but falls inside any wall time a caller measures around Play.
            if (Environment.GetEnvironmentVariable("KORVO_BENCH_DIAG") == "1" && frames % 1200 == 0)
            {
                In(Host, () =>
                {
                    var kinds = Host.AllGameObjects().Where(g => g.activeInHierarchy).SelectMany(g => g.GetComponents<Behaviour>()).Where(b => b.enabled).GroupBy(b => b.GetType().Name)
                        .OrderByDescending(g => g.Count()).Take(12).Select(g => g.Key + "=" + g.Count());
                    // A set, so a mesh shared by many objects is counted once.
                    var meshes = new HashSet<Korvo.Engine.Rendering.Mesh>();
                    foreach (GameObject g in Host.AllGameObjects())
                    {
                        if (g.GetComponent<Korvo.Engine.Rendering.MeshFilter>()?.sharedMesh is { } m)
                        {
                            meshes.Add(m);
                        }
                    }

                    // 48 bytes a vertex and 12 a triangle: 1000 vertices with 500 triangles make
                    // 54,000 bytes. The shift by 20 turns bytes into whole MB, rounded down.
                    long meshBytes = meshes.Sum(m => (long)m.vertexCount * (12 + 12 + 16 + 8) + (m.triangleCount * 12L));
                    // Groups by the name up to its first digit or bracket, so "Rock 12" and "Rock
                    // (Clone)" both count as "Rock".
                    Console.WriteLine($"  {meshes.Count} meshes, {meshBytes >> 20} MB of vertex data: " + string.Join(", ", meshes
                        .GroupBy(m => new string(m.name.TakeWhile(c => !char.IsDigit(c) && c != '(').ToArray()).Trim())
                        .Select(g => (g.Key, Bytes: g.Sum(m => (long)m.vertexCount * 48 + (m.triangleCount * 12L)), Count: g.Count()))
                        .OrderByDescending(g => g.Bytes).Take(12).Select(g => $"{g.Key} x{g.Count} {g.Bytes >> 20} MB")));
                    // The forced collection comes first, so the figures that follow describe the
                    // heap after it.
                    long live = GC.GetTotalMemory(forceFullCollection: true);
                    GCMemoryInfo gc = GC.GetGCMemoryInfo();
                    Console.WriteLine($"  live heap {live >> 20} MB, heap {gc.HeapSizeBytes >> 20} MB, committed {gc.TotalCommittedBytes >> 20} MB, fragmented {gc.FragmentedBytes >> 20} MB, working set {Environment.WorkingSet >> 20} MB");
                    Console.WriteLine($"{frames * Frame:0} s: {Host.UpdateBehaviourCount} updating, {Host.AllGameObjects().Count()} objects; " + string.Join(", ", kinds));
                });
            }
        }

        return frames * (double)Frame;
    }

    /// <summary>The kind of object a network id stands for on the host ("gone" once it is destroyed).</summary>
    public string NameOf(uint netId) => In(Host, () =>
        NetworkSystem.Of(Host).server.FindLocalObject(new NetworkInstanceId(netId)) is { } obj ? obj.name.Replace("(Clone)", string.Empty, StringComparison.Ordinal).Trim() : "gone");

    /// <summary>Message bytes each client has received so far (no transport headers).</summary>
    public long[] ClientBytes() => _worlds.Skip(1).Select(w => NetworkSystem.Of(w).client.connection?.bytesReceived ?? 0).ToArray();

    /// <summary>
    /// Meant for the end of a measurement: a dropped client receives nothing more and would pull
    /// the average per client down.
    /// </summary>
    public void RequireClientsConnected()
    {
        int lost = _worlds.Skip(1).Count(w => !NetworkSystem.Of(w).client.isConnected);
        if (lost > 0)
        {
            throw new InvalidOperationException($"{lost} clients lost their connection\n" + Logs());
        }
    }

    /// <summary>
    /// Lines are joined world by world, not merged by time, so the 60 kept come from the end of
    /// that list, the clients started last.
    /// </summary>
    public string Logs() =>
        string.Join("\n", _worlds.SelectMany(w => w.Log.Lines.Select(l => $"[{w.name}] {l.Level} {l.Text}")).TakeLast(60));

    public void Dispose()
    {
        foreach (World world in _worlds)
        {
            world.Dispose();
        }

        // Dropping the references before collecting lets this round's memory go now, not during
        // the timed frames of a later round. Host cannot be used after this.
        _worlds.Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    private World StartGame(string userName, string address)
    {
        // The seed follows the order of creation: 1 for the host, 2 for the first client.
        var world = new World(userName, _clock, seed: _worlds.Count + 1);
        var store = new MemoryPreferenceStore();
        store.SetString(GameManager.UserNameKey, userName);
        world.Services.Set<IPreferenceStore>(store);
        ContentLibrary.Install(world);
        world.Scenes.LoadScene(ContentScenes.StartScene);
        _worlds.Add(world);
        // This step runs before the block below, which takes the registry's gameNetwork as
        // present. The clock does not advance for either step in this method.
        world.Step(Frame);
        In(world, () =>
        {
            GameNetwork game = Registry.gameNetwork!;
            // The world is already in the list here, so a count above 1 means a client; the host's
            // transport is not tallied. The clients' tallies all add to the one Traffic
            // dictionary.
            game.transportFactory = TallyTraffic && _worlds.Count > 1
                ? () => new TrafficTally(_network.CreateTransport(address), Traffic)
                : () => _network.CreateTransport(address);
            game.networkAddress = HostAddress;
        });
        world.Step(Frame);
        return world;
    }

    private void StepUntil(Func<bool> done, float maxSeconds, string what)
    {
        // Tested before each frame, so a condition that already holds plays nothing, and once more
        // after the loop, so one met on the last frame still counts. A limit of 10 s allows 600
        // frames.
        for (int i = 0; i < maxSeconds / Frame && !done(); i++)
        {
            _clock.Advance(Frame);
            foreach (World world in _worlds)
            {
                world.Step(Frame);
            }
        }

        if (!done())
        {
            throw new InvalidOperationException($"not reached in {maxSeconds} simulated s: {what}\n" + Logs());
        }
    }

    // Its own method, so that a profile tells the host's frame from the clients'.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void StepHost(World host) => host.Step(Frame);

    private static T In<T>(World world, Func<T> read)
    {
        // Leaves the world even when the delegate throws. Return finished values from it: a lazy
        // query would run after the world has been left.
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
}
