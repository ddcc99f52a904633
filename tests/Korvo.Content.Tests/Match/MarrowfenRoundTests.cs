/*
 * Checks the numbers of the Marrowfen round's phases, and that a copy made from its template is
 * wired to itself.
 */
using System.Linq;
using System.Numerics;
using Korvo.Content.Match;
using Korvo.Engine.Core;
using Korvo.Game.Match;

namespace Korvo.Content.Tests.Match;

public class MarrowfenRoundTests
{
    [Fact]
    public void PhasesHalveTheCircleHurtMoreAndFillTenToFifteenMinutesOnTheIsland()
    {
        DeadArea[] phases = MarrowfenRound.Phases();
        Assert.InRange(phases.Length, 6, 8);
        Assert.True(phases[0].Radius >= 420f, "the first circle holds the whole island");
        for (int i = 1; i < phases.Length; i++)
        {
            // Each radius must be roughly half the one before: after 420, anything from 168 to 252
            // passes.
            Assert.InRange(phases[i].Radius / phases[i - 1].Radius, 0.4f, 0.6f);
            Assert.True(phases[i].Damage >= phases[i - 1].Damage);
        }

        // The loop accepts equal damage from phase to phase, so this makes sure that it really
        // rises by the end.
        Assert.True(phases[^1].Damage > phases[1].Damage);
        // The countdown plus both times of each phase, in seconds; 600 to 900 is ten to fifteen
        // minutes.
        float seconds = MarrowfenRound.CountdownToPlane + phases.Sum(p => p.Time + p.EscapeTime);
        Assert.InRange(seconds, 600f, 900f);
    }

    [Fact]
    public void TheRoundTemplateCarriesItsPartsAndMarkersIntoEachCopy()
    {
        using var world = new World("round");
        using (world.Enter())
        {
            GameObject copy = EngineObject.Instantiate(RoundTemplate.Marrowfen());
            NetworkGameplayManager round = copy.GetComponent<NetworkGameplayManager>()!;
            // The references must lead to the copy's own object. One still pointing at the
            // template would make the round act on the wrong managers.
            Assert.Same(copy, round.playersManager!.gameObject);
            Assert.Same(copy, round.scoreManager!.gameObject);
            Assert.Same(copy, round.chatLog!.gameObject);
            Assert.Equal(MarrowfenRound.Phases().Length, round.DeadAreas.Length);
            Assert.Equal(new Vector3(1f, AreaMarkers.WallHeight, 1f), round.SafeArea!.transform.localScale);
            Assert.NotNull(round.DeadArea!.GetComponent<Engine.Rendering.MeshRenderer>());
        }
    }
}
