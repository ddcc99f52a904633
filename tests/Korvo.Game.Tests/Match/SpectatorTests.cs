/*
 * Follows one client, Bo, from his death to the end of a three-player match: the end screen opens,
 * he spectates, switches between the living, and gets the end screen again when the battle is
 * over. Damage is dealt in the host's world and its outcome read in Bo's, so frames must be
 * stepped between the two. Camera, banner, controls and texts are set up in Bo's world only. The
 * test is one chain, in which first and second keep naming the same two survivors to the end.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Match;
using Korvo.Game.Tests.Support;
using Korvo.Game.UI;

namespace Korvo.Game.Tests.Match;

public class SpectatorTests
{
    /// <summary>
    /// A wait of 600 s on the first circle keeps the boundary from closing during the test, so it
    /// cannot interfere with the deaths dealt by hand.
    /// </summary>
    private static void Quick(NetworkGameplayManager round)
    {
        round.CountdownToPlane = 10f;
        round.DeadAreas = [new DeadArea(600f, 30f, 300f, 1, false)];
    }

    [Fact]
    public void AfterADeathTheSpectatorFollowsAndNamesALivingPlayerSwitchesWithTheFireButtonsAndTheEndScreenComesBack()
    {
        using var peers = new MatchPeers(Quick);
        peers.StartHost();
        World bo = peers.AddClient();
        peers.AddClient();
        NetworkGameplayManager round = MatchPeers.Round(peers.Host);
        // All three must count as alive before the first death; with fewer, Bo's death could
        // already end the battle and leave nobody to switch to.
        peers.StepUntil(() => round.IsBattleStart && round.PlayersAlive == 3);

        var keys = new ScriptedInputBackend();
        SpectreCamera spectre;
        Text watching;
        using (bo.Enter())
        {
            TextResources.Current.Register("Localisation/English", "<strings><string name=\"SpectatingName\">Watching {0}</string></strings>");
            global::Korvo.Game.Localisation.LoadLanguage();
            InputSystem.Install(bo, keys);
            new GameObject("Controls").AddComponent<PlayerInputController>();
            var camera = new GameObject("Spectator Camera");
            camera.AddComponent<Camera>();
            spectre = camera.AddComponent<SpectreCamera>();
            SpectatorBanner banner = new GameObject("Banner").AddComponent<SpectatorBanner>();
            banner.Watching = watching = new GameObject("Watching").AddComponent<Text>();
            banner.Keys = new GameObject("Keys").AddComponent<Text>();
        }

        // The player manager looks for the scene's spectator camera a few times a second.
        peers.StepSeconds(1f);

        // Bo dies (his body stays, as a player's does): the end screen opens; its Spectate button follows someone.
        HumanCharacter boOnHost = peers.Host.FindObjectsOfType<HumanCharacter>().Single(c => c.UserName == "Bo");
        foreach (World world in peers.All)
        {
            // Each world has its own copy of Bo's body, so the flag is set on every peer and not
            // just on the host.
            world.FindObjectsOfType<HumanCharacter>().Single(c => c.UserName == "Bo").DestroyOnDead = false;
        }

        using (peers.Host.Enter())
        {
            boOnHost.ApplyDamage(255, Vector3.UnitZ, -1, 0);
        }

        peers.StepUntil(() => MatchPeers.Hud(bo).Opened.Contains(NetworkGameplayManager.LosePanel));
        PlayerManager players = MatchPeers.Registry(bo).playerManager!;
        using (bo.Enter())
        {
            players.SpectreMode(true);
        }

        // Thirty frames give the camera time to choose someone and settle before its place and
        // direction are measured.
        peers.Step(30);
        CharacterSystem first = spectre.Following!;
        Assert.NotNull(first);
        Assert.True(first.IsAlive);
        Assert.NotEqual("Bo", first.UserName);
        Assert.Equal("Watching " + first.UserName, watching.text);
        // Behind and above the watched one, looking at its head.
        Vector3 head = first.transform.position + new Vector3(0f, spectre.FollowHeight, 0f);
        Assert.InRange(Vector3.Distance(spectre.transform.position, head), 3f, 6f);
        // A dot product above 0.99 lets the view stray about 8 degrees from the head.
        Assert.True(Vector3.Dot(spectre.transform.forward, Vector3.Normalize(head - spectre.transform.position)) > 0.99f);

        // Two players are left to watch, so one press moves to the other and a press of the second
        // button leads back to the first.
        keys.Tap(KeyCode.Mouse0);
        peers.Step(2);
        CharacterSystem second = spectre.Following!;
        Assert.NotSame(first, second);
        Assert.NotEqual("Bo", second.UserName);
        keys.Tap(KeyCode.Mouse1);
        peers.Step(2);
        Assert.Same(first, spectre.Following);

        // The watched one dies: the camera goes on to the last one standing, and the round's end brings the end
        // screen back to the spectator.
        MatchPeers.Hud(bo).Opened.Clear();
        using (peers.Host.Enter())
        {
            // The watched character is Bo's local copy, so the host's counterpart, the one to be
            // hurt, is looked up by netId.
            peers.Host.FindObjectsOfType<HumanCharacter>().Single(c => c.netId == first.netId).ApplyDamage(255, Vector3.UnitZ, -1, 0);
        }

        peers.Step(30);
        Assert.Same(second, spectre.Following);
        Assert.Equal("Watching " + second.UserName, watching.text);
        // Opened was emptied before this death, so finding LosePanel in it again means the panel
        // was opened a second time, now that only one player stands.
        peers.StepUntil(() => MatchPeers.Hud(bo).Opened.Contains(NetworkGameplayManager.LosePanel));
    }
}
