using System;
using Korvo.Engine.Core;
using Korvo.Engine.Net.Transport;
using Korvo.Game.Characters;

namespace Korvo.Game.Tests.Support;

/// <summary>
/// Peers whose every connection's player object is a character, which each device takes as its player's once the
/// server has made it.
/// </summary>
internal abstract class CharacterPeers : PeerWorlds
{
    protected CharacterPeers(MemoryNetworkOptions? network = null)
        : base(network: network)
    {
    }

    public void StartHost()
    {
        StartHostNetwork();
        AdoptLocalCharacter(Host);
    }

    public World AddClient()
    {
        World client = NewClient(MakeWorld);
        StartClientNetwork(client);
        AdoptLocalCharacter(client, settleFrames: 2);
        return client;
    }

    /// <summary>The character this device plays.</summary>
    public static CharacterSystem Mine(World world) => LocalPlayer<CharacterSystem>(world) ?? throw new InvalidOperationException("no character yet");

    /// <summary>Makes a peer's world, reaching the host from <paramref name="address"/>.</summary>
    protected abstract World MakeWorld(string name, string address);

    /// <summary>
    /// Waits for the device's own character, lets <paramref name="settleFrames"/> more frames pass, then tells the
    /// device which character is its player's, as the player registry does in the game.
    /// </summary>
    private void AdoptLocalCharacter(World world, int settleFrames = 0)
    {
        StepUntil(() => LocalPlayer<CharacterSystem>(world) != null);
        Step(settleFrames);
        In(world, () =>
        {
            CharacterSystem mine = LocalPlayer<CharacterSystem>(world)!;
            Korvo.gameManager!.PlayerNetID = mine.NetID;
            Korvo.playerManager!.PlayingCharacter = mine;
        });
    }
}
