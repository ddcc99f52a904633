using System;
using System.Collections.Generic;
using System.Linq;
using Korvo.Content.Scenes;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Game.Core;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.UI;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Support;

/// <summary>
/// Copies of the whole game in one process, each a world started at the main menu with the real content and its
/// own preference store, on one manual clock and the in-memory network (the host at 10.0.0.1), or real UDP on
/// 127.0.0.1 (the host on a free port). Steps every world a frame at a time.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const string HostAddress = "10.0.0.1";

    private readonly bool _udp;

    public GameSession(float frame = 1f / 30f, bool udp = false)
    {
        Frame = frame;
        _udp = udp;
        Network = new MemoryNetwork(null, () => Clock.Now);
    }

    /// <summary>Wall-clock pause per frame: real sockets need time for their packets.</summary>
    public int SleepMilliseconds { get; set; }

    public float Frame { get; }

    public ManualClock Clock { get; } = new();

    public MemoryNetwork Network { get; }

    public List<World> Worlds { get; } = new();

    public World Host => Worlds[0];

    public IEnumerable<World> Clients => Worlds.Skip(1);

    /// <summary>A new copy of the game at the main menu, played by <paramref name="userName"/>.</summary>
    /// <param name="store">The device's preferences (a new store when not given): pass one again to start the same device again.</param>
    /// <param name="address">Where the device is on the network (the next free address when not given).</param>
    public World Start(string userName, IPreferenceStore? store = null, string? address = null)
    {
        address ??= Worlds.Count == 0 ? HostAddress : "10.0.1." + Worlds.Count;
        var world = new World(userName, Clock);
        if (store is null)
        {
            // A new device's rounds start at noon here, so what a test sees never hangs on a random hour; a test of
            // the hour stores its own choice.
            store = new MemoryPreferenceStore();
            store.SetInt(Korvo.Game.Extras.RoundDaylight.HourKey, 1);
        }

        store.SetString(GameManager.UserNameKey, userName);
        world.Services.Set<IPreferenceStore>(store);
        ContentLibrary.Install(world);
        world.Scenes.LoadScene(ContentScenes.StartScene);
        Worlds.Add(world);
        world.Step(Frame);
        bool host = Worlds.Count == 1;
        In(world, () =>
        {
            GameNetwork game = Registry.gameNetwork!;
            if (_udp)
            {
                game.serverBindAddress = "127.0.0.1";
                game.networkAddress = "127.0.0.1";
                game.networkPort = host ? 0 : NetworkSystem.Of(Host).server.listenPort;
                game.transportFactory = () => new UdpTransport("127.0.0.1");
            }
            else
            {
                game.transportFactory = () => Network.CreateTransport(address);
                game.networkAddress = HostAddress;
            }
        });
        world.Step(Frame);
        return world;
    }

    public static T In<T>(World world, Func<T> read)
    {
        using (world.Enter())
        {
            return read();
        }
    }

    public static void In(World world, Action action)
    {
        using (world.Enter())
        {
            action();
        }
    }

    public static MainMenuManager Menu(World world) => In(world, () => MainMenuManager.Live)!;

    public static NetworkGameplayManager? Round(World world) => In(world, () => Registry.NetworkGameplay is { } r && r.IsAlive() ? r : null);

    public static IPreferenceStore Store(World world) => world.Services.Get<IPreferenceStore>()!;

    /// <summary>
    /// <paramref name="hostName"/> hosts <paramref name="level"/> with <paramref name="bots"/> bots, every client joins
    /// the lobby and gets ready, and the host starts the round; the host's world comes first.
    /// </summary>
    public World[] StartLobbyRound(string level, int bots, string hostName, params string[] clientNames)
    {
        World host = Start(hostName);
        In(host, () =>
        {
            Registry.gameManager!.BotNumber = bots;
            Menu(host).LevelSelected(level);
            Menu(host).HostGame();
        });
        StepUntil(() => Menu(host).currentPanelName == MainMenuManager.LobbyPanel);
        World[] clients = clientNames.Select(name => Start(name)).ToArray();
        foreach (World client in clients)
        {
            In(client, () => Menu(client).ConnectIP());
        }

        int players = clients.Length + 1;
        StepUntil(() => Worlds.All(w => In(w, () => Registry.gameNetwork!.lobbySlots.OfType<PlayerLobby>().Count(p => p.IsAlive())) == players
            && Menu(w).currentPanelName == MainMenuManager.LobbyPanel));
        foreach (World client in clients)
        {
            In(client, () => GameLobby.instance!.GetReady());
        }

        StepUntil(() => In(host, () => Registry.gameNetwork!.lobbySlots.OfType<PlayerLobby>().Count(p => p.IsAlive() && p.readyToBegin)) == players);
        In(host, () => Registry.gameNetwork!.StartServerGame());
        return [host, .. clients];
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (SleepMilliseconds > 0)
            {
                System.Threading.Thread.Sleep(SleepMilliseconds);
            }

            Clock.Advance(Frame);
            foreach (World world in Worlds)
            {
                world.Step(Frame);
            }
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public void StepUntil(Func<bool> done, float maxSeconds = 60f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / Frame);
        for (int i = 0; i < frames && !done(); i++)
        {
            Step();
        }

        Assert.True(done(), "condition not reached in time\n" + Logs());
    }

    public string Logs(int last = 80) =>
        string.Join("\n", Worlds.SelectMany(w => w.Log.Lines.Select(l => $"[{w.name}] {l.Level} {l.Text}")).TakeLast(last));

    public void Dispose()
    {
        foreach (World world in Worlds)
        {
            world.Dispose();
        }
    }
}
