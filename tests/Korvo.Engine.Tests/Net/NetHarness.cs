/*
 * Runs networked worlds in step inside one test, so that timing depends on counted frames. The
 * constructor builds the host world; a test then calls StartHost, adds clients with AddClient, and
 * moves everything on with Step or StepUntil. MakeWorld gives each world its scenes, manager and
 * transport, and all of them share the one Clock. The static templates are shared by all
 * harnesses, and AddManager registers them alike in every world, so host and clients know the same
 * prefabs.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;

namespace Korvo.Engine.Tests.Net;

/// <summary>
/// A host and clients in one process: one world each, an in-memory network and one manual clock. Every world
/// registers the same scenes and templates; <see cref="Step"/> runs one frame of every world in turn.
/// </summary>
internal sealed class NetHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly Func<World, NetworkManager> _makeManager;

    /// <summary>
    /// The order matters: MakeWorld uses the network, the manager factory and the scenes, so Host
    /// is created last. Clock has its value already, since property initialisers run before this
    /// body.
    /// </summary>
    public NetHarness(MemoryNetworkOptions? options = null, Func<World, NetworkManager>? makeManager = null, Action<World>? scenes = null, bool udp = false)
    {
        Udp = udp;
        Network = new MemoryNetwork(options, () => Clock.Now);
        _makeManager = makeManager ?? (w => AddManager<NetworkManager>(w));
        Scenes = scenes ?? RegisterDefaultScenes;
        Host = MakeWorld("host", "10.0.0.1");
    }

    public ManualClock Clock { get; } = new();

    /// <summary>Real UDP on 127.0.0.1 instead of the in-memory network; frames then also pass real time.</summary>
    public bool Udp { get; }

    public MemoryNetwork Network { get; }

    public World Host { get; }

    public List<World> Clients { get; } = new();

    public IEnumerable<World> All => new[] { Host }.Concat(Clients);

    public Action<World> Scenes { get; }

    public static GameObject PlayerTemplate { get; } = MakeTemplate<TestUnit>("TestPlayer");

    public static GameObject CrateTemplate { get; } = MakeTemplate<TestUnit>("TestCrate");

    public static GameObject HeroTemplate { get; } = MakeTemplate<TestHero>("TestHeroUnit");

    public static GameObject CustomTemplate { get; } = MakeCustomTemplate();

    /// <summary>
    /// The template is shared by every world and test; set up a copy, as Spawn does, and not the
    /// template itself.
    /// </summary>
    public static GameObject MakeTemplate<T>(string name) where T : NetworkBehaviour, new()
    {
        GameObject template = GameObject.CreateTemplate(name);
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<T>();
        return template;
    }

    public static T AddManager<T>(World world) where T : NetworkManager, new()
    {
        using (world.Enter())
        {
            var manager = new GameObject("NetworkManager").AddComponent<T>();
            manager.playerPrefab = PlayerTemplate;
            manager.spawnPrefabs.Add(CrateTemplate);
            manager.spawnPrefabs.Add(HeroTemplate);
            manager.spawnPrefabs.Add(CustomTemplate);
            return manager;
        }
    }

    public static NetworkManager ManagerOf(World world) => NetworkManager.Of(world)!;

    public static NetworkSystem Net(World world) => NetworkSystem.Of(world);

    /// <summary>"arena" holds a networked lever; "play" a lever and a plain crate.</summary>
    public static void RegisterDefaultScenes(World world)
    {
        world.Scenes.Register("arena", w =>
        {
            var lever = new GameObject("Lever");
            lever.AddComponent<NetworkIdentity>();
            lever.AddComponent<TestUnit>().UserName = "lever";
        });
        world.Scenes.Register("play", w =>
        {
            new GameObject("Ground");
            var gate = new GameObject("Gate");
            gate.AddComponent<NetworkIdentity>();
            gate.AddComponent<TestUnit>().UserName = "gate";
            var bell = new GameObject("Bell");
            bell.AddComponent<NetworkIdentity>();
            bell.AddComponent<TestUnit>().UserName = "bell";
        });
    }

    public World MakeWorld(string name, string address)
    {
        var world = new World(name, Clock);
        Scenes(world);
        NetworkManager manager = _makeManager(world);
        if (Udp)
        {
            manager.serverBindAddress = "127.0.0.1";
            manager.networkAddress = "127.0.0.1";
            // Port 0 lets the system pick a free port for the host; clients ask the running server
            // which one it got, so over UDP the host must be started before a client is added. The
            // name test also keeps this line from reading Host while the constructor is still
            // creating it.
            manager.networkPort = Clients.Count == 0 && name == "host" ? 0 : NetworkSystem.Of(Host).server.listenPort;
            manager.transportFactory = () => new UdpTransport("127.0.0.1");
        }
        else
        {
            manager.transportFactory = () => Network.CreateTransport(address);
            // A fixed port cannot clash here, because each harness has its own in-memory network.
            manager.networkPort = 7777;
        }

        return world;
    }

    public void StartHost()
    {
        using (Host.Enter())
        {
            Assert.NotNull(ManagerOf(Host).StartHost());
        }

        // Tests look at the host's scene right after this returns, so a few frames pass first to
        // let the start take effect.
        Step(3);
    }

    public World AddClient(bool waitUntilPlaying = true)
    {
        // The number comes from the count before the client is added, so the first is client1 and
        // each has its own address.
        World client = MakeWorld("client" + (Clients.Count + 1), "10.0.1." + (Clients.Count + 1));
        Clients.Add(client);
        using (client.Enter())
        {
            Assert.NotNull(ManagerOf(client).StartClient());
        }

        if (waitUntilPlaying)
        {
            // Pass false for a client that is expected to be refused, or this wait ends in a
            // failed assertion.
            StepUntil(() => Net(client).client.localPlayers.Count == 1);
        }

        return client;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Udp)
            {
                // Real sockets need real time to deliver, which the manual clock does not provide.
                System.Threading.Thread.Sleep(1);
            }

            // Time moves once per frame, before any world runs, so all worlds see the same moment.
            // The host goes first, so what a client sends in its step is met by the host in the
            // next frame at the earliest.
            Clock.Advance(Frame);
            Host.Step(Frame);
            foreach (World client in Clients)
            {
                client.Step(Frame);
            }
        }
    }

    /// <summary>
    /// The condition is tested before the first frame, so one already met costs no time. It is
    /// called repeatedly, and once more at the end, so it must not change anything. 600 frames are
    /// 10 s on the clock; UDP gets at least 3000.
    /// </summary>
    public void StepUntil(Func<bool> done, int maxFrames = 600)
    {
        if (Udp)
        {
            maxFrames = Math.Max(maxFrames, 3000);
        }

        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Step();
        }

        Assert.True(done(), "condition not reached in time\n" + Logs());
    }

    /// <summary>The copy of a host object in another world, by network id.</summary>
    public static T? CopyIn<T>(World world, NetworkBehaviour original) where T : class
    {
        // Gives null when the object has not reached that world yet or has no such component
        // there.
        NetworkIdentity? identity = Net(world).client.objects.GetValueOrDefault(original.netId);
        return identity?.GetComponent<T>();
    }

    public static T Spawn<T>(World host, GameObject template, Action<T>? setup = null) where T : Component
    {
        using (host.Enter())
        {
            GameObject obj = EngineObject.Instantiate(template);
            T component = obj.GetComponent<T>()!;
            // Setup runs before Spawn, so the values it sets are already in place when the server
            // announces the object.
            setup?.Invoke(component);
            Net(host).server.Spawn(obj);
            return component;
        }
    }

    /// <summary>
    /// Needs a local player to exist, otherwise the index throws; in a lobby the player has no
    /// TestUnit.
    /// </summary>
    public static TestUnit PlayerOf(World world) => Net(world).client.localPlayers[0].gameObject.GetComponent<TestUnit>()!;

    public string Logs() => string.Join("\n", All.SelectMany(w => w.Log.Lines.Select(l => $"[{w.name}] {l.Level} {l.Text}")));

    public void Dispose()
    {
        foreach (World world in All)
        {
            world.Dispose();
        }
    }

    /// <summary>
    /// Carries two networked behaviours on one identity, unlike the templates from MakeTemplate,
    /// which have one.
    /// </summary>
    private static GameObject MakeCustomTemplate()
    {
        GameObject template = GameObject.CreateTemplate("TestCustom");
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<TestUnit>();
        template.AddComponent<TestCustomState>();
        return template;
    }
}
