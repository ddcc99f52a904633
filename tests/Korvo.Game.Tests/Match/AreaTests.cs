/*
 * Plays rounds with a host and clients to check how the play area waits, closes and hurts, and how
 * a battle ends when nobody survives. The area tests get their timings from Phases, wait for the
 * battle to start and then count seconds from timeAreaTmp on the host's clock. Results are read
 * from the peers' own copies of the round, so a state that stays on the host fails. Characters are
 * moved or hurt only while the host's world is entered.
 */
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Match;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Match;

public class AreaTests
{
    /// <summary>
    /// Two circles of radius 300 and 150 that each wait 60 s and close for 30 s. Phase 1 therefore
    /// starts at 90 s, begins to close at 150 s and is done at 180 s. Its damage is 5 points a
    /// second. The markers' scale is the diameter, so radius 300 shows as 600.
    /// </summary>
    private static void Phases(NetworkGameplayManager round)
    {
        round.CountdownToPlane = 3f;
        round.DeadAreas = new[] { new DeadArea(60f, 30f, 300f, 1, false), new DeadArea(60f, 30f, 150f, 5, false) };
    }

    [Fact]
    public void TheAreaWaitsThenClosesOntoEachCircleInsideTheLastAndHurtsThoseOutsideOnceASecond()
    {
        using var peers = new MatchPeers(Phases, frame: 0.1f);
        peers.StartHost();
        World bo = peers.AddClient();
        NetworkGameplayManager round = MatchPeers.Round(peers.Host);
        peers.StepUntil(() => round.IsBattleStart);
        float start = round.timeAreaTmp;

        // Steps by what is still missing on the host's clock, so the rounding to frames of 0.1 s
        // does not add up from call to call. Targets have to rise.
        void StepTo(float seconds) => peers.StepSeconds(start + seconds - peers.Host.Time.time);

        // Phase 0 only waits: nothing is shown for its 60 + 30 seconds, and nobody is hurt.
        StepTo(89.5f);
        foreach (World world in peers.All)
        {
            NetworkGameplayManager copy = MatchPeers.Round(world);
            Assert.False(copy.safeArea!.activeSelf);
            Assert.False(copy.lastDeadArea!.activeSelf);
        }

        // Phase 1: the boundary stays on circle 0 for 60 seconds, around a new circle inside it.
        StepTo(91f);
        Vector3 centre = round.CentreArea;
        // A circle of radius 150 lies wholly inside one of radius 300 around the origin only if
        // its centre is at most 300 - 150 = 150 away.
        Assert.InRange(new Vector2(centre.X, centre.Z).Length(), 0f, 150f);
        Assert.Equal(0f, centre.Y);
        foreach (World world in peers.All)
        {
            NetworkGameplayManager copy = MatchPeers.Round(world);
            Assert.True(copy.lastDeadArea!.activeSelf);
            Assert.Equal(new Vector3(600f, 80f, 600f), copy.lastDeadArea.transform.localScale);
            Assert.Equal(Vector3.Zero, copy.lastDeadArea.transform.position);
            Assert.Equal(centre, copy.safeArea!.transform.position);
            Assert.Equal(new Vector3(300f, 80f, 300f), copy.safeArea.transform.localScale);
        }

        // Ten units outside the boundary: the phase's 5 points once a second, not once a frame.
        HumanCharacter ana = MatchPeers.Mine(peers.Host)!;
        using (peers.Host.Enter())
        {
            ana.transform.position = new Vector3(310f, 0f, 0f);
        }

        StepTo(101f);
        // Ten seconds hold nine or ten ticks of 5 points, depending on when the first one falls,
        // which leaves 55 or 50 of 100.
        Assert.InRange(ana.HP, 50, 55);
        // Ana has to go back inside: at 5 points a second her remaining 50 or so would be gone in
        // about ten seconds, long before the test is over.
        using (peers.Host.Enter())
        {
            ana.transform.position = Vector3.Zero;
        }

        StepTo(149f);
        Assert.Equal(600f, MatchPeers.Round(bo).lastDeadArea!.transform.localScale.X, 0.01f);

        // Then it closes onto circle 1 in 30 seconds and stays there for the rest of the round.
        StepTo(165f);
        // At 165 s half of the closing time is gone, so the width is midway between 600 and 300,
        // at 450. The boundary loses 10 units a second, so the range allows a second either way.
        Assert.InRange(MatchPeers.Round(bo).lastDeadArea!.transform.localScale.X, 440f, 460f);
        StepTo(181f);
        StepTo(300f);
        // Once both phases are over the index stands one past the last entry of DeadAreas, and the
        // boundary must keep circle 1's width of 300.
        Assert.Equal(2, round.currentArea);
        foreach (World world in peers.All)
        {
            Transform boundary = MatchPeers.Round(world).lastDeadArea!.transform;
            Assert.Equal(300f, boundary.localScale.X, 0.01f);
            Assert.True(Vector3.Distance(centre, boundary.position) < 0.01f);
        }
    }

    [Fact]
    public void APlayerWhoJoinsWhileTheAreaClosesSeesItWhereTheOthersDoAtOnce()
    {
        using var peers = new MatchPeers(Phases, frame: 0.1f);
        peers.StartHost();
        NetworkGameplayManager round = MatchPeers.Round(peers.Host);
        peers.StepUntil(() => round.IsBattleStart);
        // Phase 1 is half closed at 150 + 15 seconds.
        peers.StepSeconds(round.timeAreaTmp + 165f - peers.Host.Time.time);
        Assert.Equal(1, round.currentArea);

        World late = peers.AddClient();
        // Two frames are all the newcomer gets. A boundary that started its closing afresh on this
        // client would still be near 600, while the host's is near 450.
        peers.Step(2);
        Transform seen = MatchPeers.Round(late).lastDeadArea!.transform;
        Transform served = round.lastDeadArea!.transform;
        Assert.True(seen.gameObject.activeSelf);
        Assert.True(MatchPeers.Round(late).safeArea!.activeSelf);
        // A frame apart at most: the boundary closes 10 units a second.
        Assert.Equal(served.localScale.X, seen.localScale.X, 1.5f);
        Assert.True(Vector3.Distance(served.position, seen.position) < 1f, $"{seen.position} vs {served.position}");
    }

    [Fact]
    public void TwoPlayersDyingInOneFrameEndTheBattleWithoutAWinner()
    {
        using var peers = new MatchPeers(round => round.CountdownToPlane = 5f);
        peers.StartHost();
        World bo = peers.AddClient();
        NetworkGameplayManager round = MatchPeers.Round(peers.Host);
        peers.StepUntil(() => round.IsBattleStart);
        peers.Step(2);

        using (peers.Host.Enter())
        {
            foreach (HumanCharacter character in peers.Host.FindObjectsOfType<HumanCharacter>())
            {
                // No step runs between the two blows, so both deaths fall in the same frame. 255
                // is the largest value a byte can hold, enough to empty the hit points at once.
                character.ApplyDamage(255, Vector3.UnitZ, -1, 0);
            }
        }

        peers.Step(5);
        Assert.True(round.IsBattleEnded);
        Assert.All(peers.All, w => Assert.Equal(new[] { "Lose" }, MatchPeers.Hud(w).Opened));
        // Both peers show rank 2 of two players: the first rank goes to nobody.
        Assert.Equal(new[] { 2, 2 }, peers.All.Select(w => MatchPeers.Round(w).EndgameRanked));
    }
}
