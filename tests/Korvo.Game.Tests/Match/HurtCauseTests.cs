using System.Linq;
using System.Numerics;
using Korvo.Content.Weapons;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Match;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Match;

public class HurtCauseTests
{
    [Fact]
    public void EveryDropOfAClientsHitPointsShowsItsCauseAShotItsSideThePlayAreaTheWayBackAndAnythingElseTheWholeRing()
    {
        using var peers = new MatchPeers(round =>
        {
            round.CountdownToPlane = 10f;
            round.DeadAreas = [new DeadArea(5f, 5f, 300f, 1, false), new DeadArea(600f, 30f, 150f, 5, false)];
        }, frame: 0.1f);
        peers.StartHost();
        World bo = peers.AddClient();
        NetworkGameplayManager round = MatchPeers.Round(peers.Host);
        peers.StepUntil(() => round.IsBattleStart);
        MatchPeers.Adopt(bo);
        DamageDirection marks;
        using (bo.Enter())
        {
            marks = new GameObject("Marks").AddComponent<DamageDirection>();
        }

        HumanCharacter mine = MatchPeers.Mine(bo)!;
        // The test body has no animation controller, so no character step marks it as this device's own.
        mine.IsMine = true;
        HumanCharacter onHost = peers.Host.FindObjectsOfType<HumanCharacter>().Single(c => c.netId == mine.netId);
        peers.StepUntil(() => round.currentArea == 1);
        peers.Step(3);

        // A shot from the east, replayed on both peers as shots are: a hit mark pointing east.
        Vector3 travel = -Vector3.UnitX;
        using (peers.Host.Enter())
        {
            onHost.ApplyDamage(10, travel, 1, 0);
        }

        using (bo.Enter())
        {
            mine.ApplyDamage(10, travel, 1, 0);
        }

        peers.StepUntil(() => marks.Hits.Count > 0, 20);
        HurtMark shot = marks.Hits.Single();
        Assert.Equal(HurtCause.Hit, shot.Cause);
        Assert.True(Vector3.Dot(shot.From, Vector3.UnitX) > 0.99f, $"{shot.From}");

        // Damage only the server saw, inside the play area: the whole ring flashes.
        peers.Step(20);
        using (peers.Host.Enter())
        {
            onHost.ApplyDamage(5, Vector3.UnitY, -1, 0);
        }

        peers.StepUntil(() => marks.Hits.Count > 0, 20);
        Assert.Equal(HurtCause.Unknown, marks.Hits.Single().Cause);

        // Outside the boundary to the north-east: the play area's damage points back toward its centre.
        peers.Step(20);
        Vector3 centre = MatchPeers.Round(bo).lastDeadArea!.transform.position;
        using (peers.Host.Enter())
        {
            onHost.ServerTeleport(centre + new Vector3(250f, 0f, 250f));
        }

        peers.StepUntil(() => marks.Hits.Any(h => h.Cause == HurtCause.Zone), 40);
        HurtMark zone = marks.Hits.First(h => h.Cause == HurtCause.Zone);
        Assert.True(Vector3.Dot(zone.From, Vector3.Normalize(new Vector3(-1f, 0f, -1f))) > 0.99f, $"{zone.From}");
    }
}
