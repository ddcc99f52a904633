/*
 * Drives a host and a joined client step by step to check hunger, thirst, pills and healing. Each
 * test takes the client's own character and finds the host's copy of it, changes values on the
 * host or sends requests from the client, then steps so that the change can travel. Assertions
 * mostly read the host's copy, because that is where the outcome is decided, and some also read
 * the client's copy to see that the result arrived. Values are changed only while the right world
 * is entered, and reading the other peer's copy needs a few steps in between.
 */
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.Characters;

public class LivingNeedsTests
{
    private static void OnHost(PlayPeers peers, System.Action act) => PlayPeers.In(peers.Host, act);

    [Fact]
    public void NeedsFallOnTheServerAndReachClientsAnEmptyNeedHurtsEverySecondAndTheSelfKillScoresNothing()
    {
        using var peers = new PlayPeers();
        peers.StartHost();
        World client = peers.AddClient();
        HumanCharacter guest = PlayPeers.Mine(client);
        // The same character is held in several copies: guest is the client's own, body and needs
        // live on the host, and seen is the client's copy of the needs.
        var body = PlayPeers.CopyIn<HumanCharacter>(peers.Host, guest);
        var needs = PlayPeers.CopyIn<CharacterLiving>(peers.Host, guest);
        var seen = PlayPeers.CopyIn<CharacterLiving>(client, guest);

        // One food step every 15 s and one water step every 10 s, the first 1 s after start.
        float start = peers.Host.Time.time;
        peers.StepUntil(() => needs.Hungry == 99 && needs.Water == 99, 200);
        peers.StepSeconds(15f);
        Assert.Equal(98, needs.Hungry);
        Assert.Equal(98, needs.Water);
        // Ten more steps let the host's new values reach the client before its copy is read.
        peers.Step(10);
        Assert.Equal(98, seen.Hungry);
        Assert.Equal(98, seen.Water);
        Assert.Equal(100, body.HP);
        // 1 s to the first step plus 15 s of waiting gives 16 s; the upper bound leaves room for
        // the polling and the ten extra steps.
        Assert.InRange(peers.Host.Time.time - start, 16f, 17.5f);

        // Food 1 becomes 0 at the next food step and stays 0; from then on a point a second is lost.
        OnHost(peers, () => needs.Hungry = 1);
        peers.StepUntil(() => needs.Hungry == 0, 16 * 60);
        peers.Step(1);
        byte hp = body.HP;
        peers.StepSeconds(15.5f);
        Assert.Equal(0, needs.Hungry);
        // At one point a second, 15.5 s holds 15 or 16 hits, depending on where in the second the
        // count began.
        Assert.InRange(hp - body.HP, 15, 16);

        // Out of water and food at 3 hit points: the next second deals 2, then 1, and the second hit kills.
        OnHost(peers, () =>
        {
            body.HP = 3;
            needs.Water = 0;
        });
        peers.StepUntil(() => body.HP == 0, 70);
        peers.Step(10);
        Assert.False(guest.IsAlive);
        // Damage from an empty need names the victim itself as the last hitter, so the kill below
        // runs from the guest to the guest and adds 0.
        Assert.Equal(guest.NetID, body.LastHitByID);
        Assert.Equal(new[] { "ranked 1", $"kill {guest.NetID}->{guest.NetID} +0" }, PlayPeers.Scores(peers.Host).Counted);
        // Scores are counted on the host only; the client's list must stay empty or a kill would
        // count twice.
        Assert.Empty(PlayPeers.Scores(client).Counted);
    }

    [Fact]
    public void BeforeTheBattleStartsStarvingHurtsNobody()
    {
        using var peers = new PlayPeers(battleStarted: false);
        peers.StartHost();
        HumanCharacter host = PlayPeers.Mine(peers.Host);
        OnHost(peers, () =>
        {
            // With both needs at zero a started battle would cost hit points each second, so five
            // seconds at 100 shows that the battle state is what holds the damage back.
            host.GetComponent<CharacterLiving>()!.Hungry = 0;
            host.GetComponent<CharacterLiving>()!.Water = 0;
        });
        peers.StepSeconds(5f);
        Assert.Equal(100, host.HP);
    }

    [Fact]
    public void EatingDrinkingPillsAndHealingAreCappedAndDecidedByTheServer()
    {
        using var peers = new PlayPeers();
        peers.StartHost();
        World client = peers.AddClient();
        HumanCharacter guest = PlayPeers.Mine(client);
        var body = PlayPeers.CopyIn<HumanCharacter>(peers.Host, guest);
        var needs = PlayPeers.CopyIn<CharacterLiving>(peers.Host, guest);
        OnHost(peers, () =>
        {
            // Start values are chosen to tell a cap from a plain sum: food 90 + 200 stops at 100,
            // water 10 + 50 gives 60, health 80 + 50 stops at 100 and pills 0 + 150 stop at 100.
            needs.Hungry = 90;
            needs.Water = 10;
            body.HP = 80;
        });
        peers.Step(10);

        // The calls are made on the client's own copy, while the checks read the host's, so a
        // change made only locally would fail.
        using (client.Enter())
        {
            CharacterLiving mine = guest.GetComponent<CharacterLiving>()!;
            mine.Eating(200);
            mine.Drinking(50);
            guest.UseHeal(50);
            guest.UsePill(150);
        }

        peers.Step(10);
        Assert.Equal(100, needs.Hungry);
        Assert.Equal(60, needs.Water);
        Assert.Equal(100, body.HP);
        Assert.Equal(100, body.Pill);
        Assert.Equal(100, guest.Pill);

        // Five pill points at full health still run out in five seconds.
        OnHost(peers, () => body.Pill = 5);
        peers.StepSeconds(5.1f);
        Assert.Equal(0, body.Pill);

        // A pill point gives back a hit point a second.
        OnHost(peers, () =>
        {
            body.HP = 50;
            body.Pill = 3;
        });
        // Three pill points give three hit points, 50 to 53; the fourth second adds nothing
        // because the pills have run out.
        peers.StepSeconds(4f);
        Assert.Equal(53, body.HP);
    }

    [Fact]
    public void ADeadCharacterIsNotHealedByPillsOrHealingAndCanStillRespawn()
    {
        using var peers = new PlayPeers();
        peers.StartHost();
        World client = peers.AddClient();
        HumanCharacter guest = PlayPeers.Mine(client);
        var body = PlayPeers.CopyIn<HumanCharacter>(peers.Host, guest);
        OnHost(peers, () =>
        {
            // Pills are filled before the killing hit, so the dead body still has a supply that
            // could heal it.
            body.Pill = 100;
            body.ApplyDamage(255, System.Numerics.Vector3.UnitY, 100, 0);
        });
        peers.StepSeconds(3f);
        using (client.Enter())
        {
            guest.UseHeal(255);
            guest.GetComponent<CharacterLiving>()!.Healing(255);
        }

        peers.StepSeconds(2f);
        Assert.Equal(0, body.HP);
        Assert.False(guest.IsAlive);
        // Pills keep running down after death, yet none of the points spent became health.
        Assert.True(body.Pill < 100);

        using (client.Enter())
        {
            Korvo.playerManager!.Respawn(-1);
        }

        peers.StepUntil(() => guest.IsAlive);
        Assert.Equal(100, body.HP);
    }
}
