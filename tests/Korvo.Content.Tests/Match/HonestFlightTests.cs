/*
 * Runs a two-player round and sends no input of its own, so Bo's flight is whatever his client
 * does unaided. The waits read the host's copy of Bo's character, from jumped to grounded, so they
 * follow what the server has seen of the flight. The closing checks compare that copy with Bo's
 * own and look for refusals on the host.
 */
using System.Linq;
using System.Numerics;
using Korvo.Content.Levels;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.UI;
using Xunit;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Match;

/// <summary>
/// An honest client flies, falls, opens its canopy and lands on the island: the server, which checks every move it
/// sends, follows it all the way and refuses nothing.
/// </summary>
public class HonestFlightTests
{
    [Fact]
    public void A_client_thrown_out_of_the_airplane_is_followed_by_the_server_to_the_ground_with_nothing_refused()
    {
        using var session = new GameSession();
        World[] worlds = session.StartLobbyRound(MarrowfenPlan.SceneName, 0, "Ana", "Bo");
        (World host, World bo) = (worlds[0], worlds[1]);
        session.StepUntil(() => session.Worlds.All(w => w.Scenes.activeScene.name == MarrowfenPlan.SceneName && HostileRound.Players(w).Count == 2), 60f);

        CharacterSystem boOnHost = HostileRound.On(host, "Bo");
        CharacterSkyDriving sky = boOnHost.GetComponent<CharacterSkyDriving>()!;
        session.StepUntil(() => sky.isJumpped, 90f);
        float jumpedAt = boOnHost.transform.position.Y;
        session.StepUntil(() => sky.isGrounded, 180f);
        session.StepSeconds(2f);

        // Without a real drop, a character grounded where it jumped would pass the waits above.
        Assert.True(jumpedAt - boOnHost.transform.position.Y > 100f);
        Vector3 onClient = HostileRound.On(bo, "Bo").transform.position;
        Assert.True(Vector3.Distance(onClient, boOnHost.transform.position) < 3f, $"{onClient} on Bo's device, {boOnHost.transform.position} on the server");
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.StartsWith("Refused ", System.StringComparison.Ordinal));
        // The counter also catches refusals that the log folds into one line a second.
        Assert.Equal(0, CommandRefusals.Of(host).Count);
    }
}
