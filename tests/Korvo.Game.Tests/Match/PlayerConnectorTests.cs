/*
 * Checks how a newly connected player is entered in the shared registry and given a character. A
 * PlayerConnector on each device sends the player's details, then asks for a character, and is
 * gone once the character has taken over. The server identifies the sender by connection and
 * grants one character to each. In a death match the request waits until the player has chosen a
 * team. Requests on the host's MatchGameNetwork records what was granted, as id, name and team.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Match;

public class PlayerConnectorTests
{
    [Fact]
    public void ConnectorsIntroduceTheirPlayersAskForOneCharacterEachAndGiveWay()
    {
        using var peers = new MatchPeers();
        // Returns without waiting for the character, so that the delay before the automatic
        // request can be observed.
        peers.StartHost(waitForCharacter: false);

        // The automatic request waits a second after the connector starts.
        peers.StepSeconds(0.9f);
        Assert.Null(MatchPeers.Mine(peers.Host));
        peers.StepUntil(() => MatchPeers.Mine(peers.Host) != null);
        MatchPeers.Adopt(peers.Host);
        World bo = peers.AddClient();
        World cy = peers.AddClient();
        peers.Step(10);

        foreach (World world in peers.All)
        {
            PlayersManager registry = MatchPeers.Round(world).playersManager!;
            // Columns are separated by bars and each value ends with a comma: ids come first,
            // names fifth. A comma or bar inside a name would therefore shift the values of other
            // players.
            Assert.Equal("0,1,2,|,,,|0,0,0,|0,0,0,|Ana,Bo,Cy,|,", registry.PlayersData);
            Assert.Equal(new[] { "Ana", "Bo", "Cy" }, registry.PlayerList.Select(p => p.Name));
            Assert.Empty(world.FindObjectsOfType<PlayerConnector>());
        }

        // Each device plays the character under its own connection id.
        Assert.Equal(new[] { 0, 1, 2 }, peers.All.Select(w => MatchPeers.Mine(w)!.NetID));
        Assert.Equal(new[] { 0, 1, 2 }, peers.All.Select(w => MatchPeers.Registry(w).gameManager!.PlayerNetID));
        Assert.Equal(new[] { "0 Ana 0", "1 Bo 0", "2 Cy 0" }, peers.Host.FindObjectOfType<MatchGameNetwork>()!.Requests);
        Assert.Contains("NetID 2 has connect to the server", MatchPeers.LogTexts(peers.Host));
    }

    [Fact]
    public void TheServerUsesTheSendersConnectionNotTheIdItClaimsAndSpawnsOneCharacterPerConnector()
    {
        using var peers = new MatchPeers();
        peers.StartHost();
        World bo = peers.AddClient(waitForCharacter: false);
        // Commands are sent only once the connector knows its connection id, since before that it
        // is not ready to speak for Bo.
        peers.StepUntil(() => bo.FindObjectOfType<PlayerConnector>() is { ConnectID: 1 });
        PlayerConnector connector = bo.FindObjectOfType<PlayerConnector>()!;

        // Bo claims to be the host (id 0) with a name that would break the registry string, then asks twice
        // for a character as the host before the automatic request.
        using (bo.Enter())
        {
            // Turns off the automatic request, so the two explicit ones below are the only
            // requests from Bo.
            connector.AutoSpawn = false;
            connector.CmdTellServerMyInfo(0, "<b>Ana</b>,|x", "", "");
            connector.CmdRequestSpawnPlayer(Vector3.Zero, 0, "u", "Bo", 0, "k", -1);
            connector.CmdRequestSpawnPlayer(Vector3.Zero, 0, "u", "Bo", 0, "k", -1);
        }

        peers.StepUntil(() => MatchPeers.Mine(bo) != null);
        peers.Step(10);

        PlayersManager registry = MatchPeers.Round(bo).playersManager!;
        // Bo's entry stays under id 1 and Ana's is untouched. The tags, comma and bar are removed
        // from the claimed name, which leaves "Anax".
        Assert.Equal(new[] { (0, "Ana"), (1, "Anax") }, registry.PlayerList.Select(p => (p.ID, p.Name ?? "")));
        // The second request leaves no entry, and the first is recorded under connection 1
        // although it claimed 0. The name here comes from the request, not from the registry.
        Assert.Equal(new[] { "0 Ana 0", "1 Bo 0" }, peers.Host.FindObjectOfType<MatchGameNetwork>()!.Requests);
        Assert.Equal(2, peers.Host.FindObjectsOfType<HumanCharacter>().Length);
        Assert.Equal(1, MatchPeers.Mine(bo)!.NetID);
        Assert.Contains("Connection 1 asked for a second character: refused", MatchPeers.LogTexts(peers.Host));
    }

    [Fact]
    public void InDeathMatchThePlayerPicksATeamAndSpawnsInIt()
    {
        DeathMatchMod? mode = null;
        // The mode is created while the round is being set up, so it is in place before the
        // connector would send its request.
        using var peers = new MatchPeers(_ => mode = new GameObject("DeathMatch").AddComponent<DeathMatchMod>());
        peers.StartHost(waitForCharacter: false);
        // Well past the one second after which a connector asks by itself, so a missing character
        // shows that it is waiting for the choice.
        peers.StepSeconds(3f);
        Assert.Null(MatchPeers.Mine(peers.Host));
        Assert.False(MatchPeers.Registry(peers.Host).playerManager!.SavePlayer);

        using (peers.Host.Enter())
        {
            // The first argument is the team, which both the character and the recorded request
            // must carry.
            mode!.Choose(2, 1);
        }

        peers.StepUntil(() => MatchPeers.Mine(peers.Host) != null);
        Assert.Equal(2, MatchPeers.Mine(peers.Host)!.Team);
        Assert.Equal(new[] { "0 Ana 2" }, peers.Host.FindObjectOfType<MatchGameNetwork>()!.Requests);
    }
}
