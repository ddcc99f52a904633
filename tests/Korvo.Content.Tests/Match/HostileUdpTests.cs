/*
 * Repeats three forgeries in a round whose fixture runs over UDP. One test walks a table pairing a
 * command name with the call that forges it, and handles the entries in turn on the same round.
 * Each pass takes fresh snapshots and a fresh refusal count, so one entry's result does not lean
 * on another's.
 */
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Tests.Support;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Xunit;

namespace Korvo.Content.Tests.Match;

/// <summary>A few of the forgeries again, over real sockets: the checks sit above the transport, so they hold there too.</summary>
public class HostileUdpTests : IClassFixture<HostileUdpRound>
{
    private readonly HostileUdpRound _round;

    public HostileUdpTests(HostileUdpRound round) => _round = round;

    [Fact]
    public void Over_udp_a_killing_blow_a_teleport_and_a_million_rounds_are_refused_and_change_nothing()
    {
        GameSession session = _round.Session;
        (string Command, System.Action<CharacterSystem> Forge)[] forgeries =
        [
            (nameof(CharacterSystem.CmddoOverlapDamage), bo => bo.CmddoOverlapDamage(bo.transform.position + bo.DamageOffset, Vector3.UnitX, 255, 100000f, -1f, bo.NetID, bo.Team)),
            (nameof(CharacterSystem.CmdUpdateTransform), bo => bo.CmdUpdateTransform(PoseSample.From(0f, bo.transform.position + new Vector3(339f, 0f, 0f), 0f))),
            (nameof(CharacterInventory.CmdDropitem), bo => bo.inventory!.CmdDropitem(HostileRound.Id(CatalogueItem.RifleAmmo), -1, 1_000_000, bo.transform.position, Quaternion.Identity)),
        ];
        foreach ((string command, System.Action<CharacterSystem> forge) in forgeries)
        {
            // Longer than the one-second log interval, so this refusal gets its own line.
            session.StepSeconds(1.2f);
            string hostBefore = _round.State(_round.Host);
            string cyBefore = _round.State(_round.Cy);
            int refused = _round.Refusals(command);
            GameSession.In(_round.Bo, () => forge(HostileRound.On(_round.Bo, "Bo")));
            // Arrival over a socket is not tied to a fixed number of steps, so this waits for the
            // refusal, up to five seconds.
            session.StepUntil(() => _round.Refusals(command) > refused, 5f);
            // Leaves time for a second refusal line or a leaked change to turn up before the
            // comparison.
            session.StepSeconds(0.5f);
            Assert.Equal(refused + 1, _round.Refusals(command));
            Assert.Equal(hostBefore, _round.State(_round.Host));
            Assert.Equal(cyBefore, _round.State(_round.Cy));
        }
    }
}
