using System.Linq;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Tests.Support;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Xunit;

namespace Korvo.Content.Tests.Match;

/// <summary>After a modified client's character dies in a battle-royale round, its forged death commands change nothing.</summary>
public class HostileDeathTests : IClassFixture<HostileRound>
{
    private readonly HostileRound _round;

    public HostileDeathTests(HostileRound round) => _round = round;

    [Fact]
    public void A_dead_client_cannot_come_back_score_twice_or_drop_what_it_never_had()
    {
        GameSession session = _round.Session;
        CharacterSystem boOnHost = HostileRound.On(_round.Host, "Bo");
        CharacterSystem anaOnHost = HostileRound.On(_round.Host, "Ana");
        CharacterSystem bo = HostileRound.On(_round.Bo, "Bo");
        string carried = string.Join(",", boOnHost.inventory!.ServerCopy!.Pieces.OrderBy(p => p.Key).Select(p => p.Key));

        var before = _round.Host.FindGameObjectsWithTag(ItemData.WorldItemTag).ToHashSet();

        // The server kills Bo; before its client has even heard, it sends a death drop of a million rounds.
        GameSession.In(_round.Host, () => boOnHost.ApplyDamage(255, Vector3.UnitZ, anaOnHost.NetID, 0));
        GameSession.In(_round.Bo, () => bo.GetComponent<CharacterItemDroper>()!.CmdDropItem("KV8,|1000000,|-1,|-1,|"));
        session.StepSeconds(1f);
        Assert.Equal(0, boOnHost.HP);
        string[] feed = _round.Host.FindObjectOfType<GUIKillBadgeManager>()!.badgeList.Select(b => b.Line).ToArray();
        Assert.Single(feed);

        // What lies on the ground is what the server had handed Bo, not the forged text.
        var dropped = _round.Host.FindGameObjectsWithTag(ItemData.WorldItemTag).Where(g => !before.Contains(g))
            .Select(g => g.GetComponent<ItemData>()!).ToList();
        Assert.DoesNotContain(dropped, i => i.ItemIndex == CatalogueItem.RifleAmmo && i.Quantity >= 1000);
        Assert.Equal(carried, string.Join(",", dropped.Select(i => i.ItemIndex).Distinct().OrderBy(i => i)));
        Assert.Equal(1, _round.Refusals(nameof(CharacterItemDroper.CmdDropItem)));

        // A replayed death notice credits no second kill (the feed still shows its one line); a respawn is
        // refused: the death is final.
        GameSession.In(_round.Bo, () => bo.CmdOnDead(anaOnHost.NetID, bo.NetID, DamageManager.KillType));
        session.StepSeconds(0.3f);
        Assert.Equal(feed, _round.Host.FindObjectOfType<GUIKillBadgeManager>()!.badgeList.Select(b => b.Line).ToArray());
        Assert.Equal(feed, _round.Cy.FindObjectOfType<GUIKillBadgeManager>()!.badgeList.Select(b => b.Line).ToArray());
        session.StepSeconds(1.2f);
        GameSession.In(_round.Bo, () => bo.CmdRespawn(bo.Team, 0));
        session.StepSeconds(1f);
        Assert.Equal(0, boOnHost.HP);
        Assert.Equal(0, HostileRound.On(_round.Cy, "Bo").HP);
        Assert.Equal(1, _round.Refusals(nameof(DamageManager.CmdRespawn)));
    }
}
