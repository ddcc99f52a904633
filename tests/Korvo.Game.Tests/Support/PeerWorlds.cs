using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Net.Transport;
using Korvo.Engine.Physics;

namespace Korvo.Game.Tests.Support;

/// <summary>
/// The worlds of a host and its clients in one process, stepped together on one manual clock, with the in-memory
/// network they reach each other over. A harness built on it makes the worlds and says what each one holds.
/// </summary>
internal abstract class PeerWorlds : IDisposable
{
    public const string HostAddress = "10.0.0.1";
    public const int Port = 7777;

    private readonly int _maxFrames;
    private readonly int _logLines;

    /// <param name="frame">The length of one frame, in seconds.</param>
    /// <param name="maxFrames">How many frames <see cref="StepUntil"/> waits by default.</param>
    /// <param name="logLines">How many of the last log lines a failed wait shows.</param>
    /// <param name="network">How the in-memory network misbehaves (latency, loss); a perfect one when not given.</param>
    protected PeerWorlds(float frame = 1f / 60f, int maxFrames = 600, int logLines = int.MaxValue, MemoryNetworkOptions? network = null)
    {
        Frame = frame;
        _maxFrames = maxFrames;
        _logLines = logLines;
        Network = new MemoryNetwork(network, () => Clock.Now);
    }

    public float Frame { get; }

    public ManualClock Clock { get; } = new();

    public MemoryNetwork Network { get; }

    public World Host { get; protected init; } = null!;

    public List<World> Clients { get; } = new();

    public IEnumerable<World> All => new[] { Host }.Concat(Clients);

    public static NetworkSystem Net(World world) => NetworkSystem.Of(world);

    /// <summary>Runs <paramref name="action"/> inside <paramref name="world"/>.</summary>
    public static void In(World world, Action action)
    {
        using (world.Enter())
        {
            action();
        }
    }

    public static T In<T>(World world, Func<T> read)
    {
        using (world.Enter())
        {
            return read();
        }
    }

    /// <summary>The copy in <paramref name="world"/> of a networked object, by network id.</summary>
    public static T CopyIn<T>(World world, NetworkBehaviour original) where T : class =>
        Net(world).client.objects.GetValueOrDefault(original.netId)?.GetComponent<T>()
        ?? throw new InvalidOperationException($"{original.gameObject.name} has no copy in {world.name}");

    /// <summary>A component of this device's first local player object, once the server has made it.</summary>
    public static T? LocalPlayer<T>(World world) where T : class =>
        Net(world).client.localPlayers.Count > 0 ? Net(world).client.localPlayers[0].gameObject?.GetComponent<T>() : null;

    public static T Spawn<T>(World host, GameObject template, Vector3 position, Action<T>? setup = null) where T : Component =>
        Spawn(host, template, position, Quaternion.Identity, setup);

    public static T Spawn<T>(World host, GameObject template, Vector3 position, Quaternion rotation, Action<T>? setup = null) where T : Component
    {
        using (host.Enter())
        {
            GameObject obj = EngineObject.Instantiate(template, position, rotation);
            T component = obj.GetComponent<T>()!;
            setup?.Invoke(component);
            Net(host).server.Spawn(obj);
            return component;
        }
    }

    public static IEnumerable<string> LogTexts(World world) => world.Log.Lines.Select(l => l.Text);

    public string Logs()
    {
        IEnumerable<string> lines = All.SelectMany(w => w.Log.Lines.Select(l => $"[{w.name}] {l.Level} {l.Text}"));
        return string.Join("\n", _logLines == int.MaxValue ? lines : lines.TakeLast(_logLines));
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            BeforeFrame();
            Clock.Advance(Frame);
            Host.Step(Frame);
            foreach (World client in Clients)
            {
                client.Step(Frame);
            }
        }
    }

    /// <summary>Steps the whole frames nearest to <paramref name="seconds"/>.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public void StepUntil(Func<bool> done, int? maxFrames = null)
    {
        for (int i = 0; i < (maxFrames ?? _maxFrames) && !done(); i++)
        {
            Step();
        }

        Assert.True(done(), "condition not reached in time\n" + Logs());
    }

    public void Dispose()
    {
        BeforeDispose();
        foreach (World world in All)
        {
            world.Dispose();
        }
    }

    /// <summary>Runs before every frame of every world.</summary>
    protected virtual void BeforeFrame()
    {
    }

    /// <summary>Runs before the worlds are disposed.</summary>
    protected virtual void BeforeDispose()
    {
    }

    /// <summary>Makes the next client's world with its name and address ("client1" at 10.0.1.1, …) and adds it.</summary>
    protected World NewClient(Func<string, string, World> make)
    {
        int number = Clients.Count + 1;
        World client = make("client" + number, "10.0.1." + number);
        Clients.Add(client);
        return client;
    }

    protected void StartHostNetwork() => In(Host, () => Assert.NotNull(NetworkManager.Of(Host)!.StartHost()));

    protected static void StartClientNetwork(World client) => In(client, () => Assert.NotNull(NetworkManager.Of(client)!.StartClient()));

    /// <summary>Points <paramref name="manager"/> at the host over the in-memory network, from <paramref name="address"/>.</summary>
    protected void UseMemoryNetwork(NetworkManager manager, string address)
    {
        manager.transportFactory = () => Network.CreateTransport(address);
        manager.networkAddress = HostAddress;
        manager.networkPort = Port;
    }

    /// <summary>Flat ground, its top at height 0, <paramref name="size"/> units square, that accepts placed objects with the default key.</summary>
    protected static void AddGround(float size)
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        ground.AddComponent<global::Korvo.Game.Items.PlacingArea>();
    }
}
