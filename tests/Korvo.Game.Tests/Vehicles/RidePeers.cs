using System;
using System.Linq;
using Korvo.Content.Templates.Vehicles;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Characters;
using Korvo.Game.Core;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Vehicles;

/// <summary>
/// A host and clients over the in-memory network on one manual clock, each with flat ground, the game's managers,
/// a "Pular" jump button, and the vehicle templates registered; every connection gets a rider character.
/// </summary>
internal sealed class RidePeers : CharacterPeers
{
    private static readonly GameObject Rider = RiderTemplate.Build();

    public RidePeers()
    {
        Host = MakeWorld("host", HostAddress);
    }

    /// <summary>The server's copy of a networked object, by network id.</summary>
    public T OnHost<T>(NetworkBehaviour anyCopy) where T : class =>
        Net(Host).server.FindLocalObject(anyCopy.netId)?.GetComponent<T>()
        ?? throw new InvalidOperationException($"{anyCopy.gameObject.name} has no copy on the host");

    /// <summary>Steps <paramref name="frames"/> frames, running <paramref name="each"/> inside <paramref name="world"/> before each.</summary>
    public void StepWith(World world, int frames, Action each)
    {
        for (int i = 0; i < frames; i++)
        {
            In(world, each);
            Step();
        }
    }

    public static bool Logged(World world, string text) => LogTexts(world).Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Stops the network before disposing: a disposed world's physics is gone, and a client's shutdown destroys
    /// its spawned objects, whose colliders would then reach into it.
    /// </summary>
    protected override void BeforeDispose()
    {
        foreach (World client in Clients)
        {
            In(client, () => NetworkManager.Of(client)?.StopClient());
        }

        In(Host, () => NetworkManager.Of(Host)?.StopHost());
    }

    protected override World MakeWorld(string name, string address)
    {
        var world = new World(name, Clock);
        using (world.Enter())
        {
            AddGround(600f);
            new GameObject(CharacterSkyDriving.JumpButtonName);

            var managers = new GameObject("Managers");
            managers.SetActive(false);
            managers.AddComponent<GameManager>().IsBattleStart = true;
            managers.AddComponent<PlayerManager>();
            CharacterTemplate.NetworkManager manager = managers.AddComponent<CharacterTemplate.NetworkManager>();

            // The game's network manager comes after this test one, which stays the scene's manager.
            managers.AddComponent<GameNetwork>();
            manager.playerPrefab = Rider;
            manager.spawnPrefabs.AddRange(VehicleTemplates.Networked);
            UseMemoryNetwork(manager, address);
            managers.AddComponent<KorvoManager>();
            managers.SetActive(true);
        }

        return world;
    }
}
