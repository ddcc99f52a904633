/*
 * Checks how a shooter bot chooses, keeps and drops targets, how far its aim strays, and how timed
 * item sets reach it. Each test starts a host, has BotRig tag the players as targets, spawns a
 * bot, and then steps all peers while reading the bot's state on the host. Bots are mostly held
 * still with a move speed of zero so that distances stay as set. Tagging covers only the
 * characters that exist when it is called, so players who are to be targets must join before it.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Game.AI;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Tests.Support;

namespace Korvo.Game.Tests.AI;

public class DecisionTests
{
    /// <summary>
    /// Steps in one second of simulated time, so 40 * Seconds is 2400 steps.
    /// </summary>
    private const int Seconds = 60;

    private static CharacterSystem HostPlayer(GamePeers peers)
    {
        // The host has to be started first, because its player must exist before Targets can tag
        // it.
        peers.StartHost();
        BotRig.Targets(peers.Host);
        return GamePeers.Mine(peers.Host);
    }

    /// <summary>Horizontal distance between the pointer's aim line and the target's vertical axis.</summary>
    private static float SideError(Transform pointer, Vector3 target)
    {
        // The size of the 2D cross product with a unit direction is the distance to the line. From
        // (0, 9) aiming along (0, -1), a target at (0.3, 0) gives 0.3. The pointer must not be
        // vertical, since its flattened direction would have no length, and a pointer facing
        // directly away scores the same as one facing the target.
        var from = new Vector2(pointer.position.X, pointer.position.Z);
        var along = Vector2.Normalize(new Vector2(pointer.forward.X, pointer.forward.Z));
        Vector2 to = new Vector2(target.X, target.Z) - from;
        return System.MathF.Abs((along.X * to.Y) - (along.Y * to.X));
    }

    /// <summary>
    /// With full accuracy the worst error must stay within 0.05 m; at half accuracy it must pass
    /// 0.2 m at least once.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.05f, false)]
    [InlineData(0.5f, 0.2f, true)]
    public void AccuracyBoundsTheSideSpreadOfTheAimAndCloseTargetsAlwaysGetShootingDecisions(float accuracy, float bound, bool exceeds)
    {
        using var peers = new GamePeers();
        CharacterSystem player = HostPlayer(peers);
        AICharacterShooterNav bot = BotRig.SpawnBot(peers, new Vector3(0f, 0f, 9f), armed: false);
        bot.Accuracy = accuracy;
        bot.CombatTime = 1.01f;
        bot.GetComponent<CharacterSystem>()!.MovementPreset[0].MoveSpeed = 0f;

        // The body keeps still, so the pointer keeps the direction each think step gives it.
        bot.TurnSpeed = 0f;
        peers.StepUntil(() => bot.ObjectTarget == player.gameObject);

        float worst = 0f;
        // Negative until the first think step has been seen, which keeps that step out of the
        // decision count.
        float lastTime = -1f;
        int decisions = 0;
        for (int i = 0; i < 40 * Seconds; i++)
        {
            float aiTimeBefore = bot.aiTime;
            peers.Step();
            // timeTmp equals the host's clock only in a step where the bot has just stamped it, so
            // the aim is sampled on think steps alone.
            if (bot.timeTmp == peers.Host.Time.time)
            {
                worst = System.MathF.Max(worst, SideError(bot.Pointer!, player.transform.position));

                // aiTime going up across a step is read as a new decision having been made.
                if (bot.aiTime > aiTimeBefore && lastTime >= 0f)
                {
                    decisions++;
                    Assert.InRange(bot.aiState, 0, 1);
                }

                lastTime = peers.Host.Time.time;
            }
        }

        // The range check in the loop runs only when a decision is seen, so this keeps the test
        // from passing without any.
        Assert.True(decisions > 10, $"{decisions} decisions");
        Assert.Equal(exceeds, worst > bound);
    }

    [Fact]
    public void ATargetBeyondWeaponAndChaseRangeIsDroppedAndOneOutOfSightIsKeptForTenSeconds()
    {
        using var peers = new GamePeers();
        CharacterSystem player = HostPlayer(peers);
        AICharacterShooterNav bot = BotRig.SpawnBot(peers, new Vector3(0f, 0f, 25f), armed: false);
        peers.Step(10);
        bot.GetComponent<CharacterSystem>()!.PrimaryWeaponDistance = 15f;
        bot.GetComponent<CharacterSystem>()!.MovementPreset[0].MoveSpeed = 0f;
        peers.Step(30);
        // At 25 m the bot has not picked the player by itself, so the target has to be set by hand
        // below.
        Assert.Null(bot.ObjectTarget);

        // Sets the target directly and restarts the lost-target clock at the current time, so that
        // time already passed does not count towards the ten seconds.
        void Engage()
        {
            bot.ObjectTarget = player.gameObject;
            bot.PositionTarget = player.transform.position;
            bot.timeTmpLoseTarget = peers.Host.Time.time;
        }

        // 25 m is outside both the weapon's 15 m and the 20 m chase range.
        Engage();
        peers.Step(9);
        Assert.Null(bot.ObjectTarget);
        Assert.Equal(0, bot.aiState);

        // Boxed in, 12 m away: in range but out of sight; kept for ten seconds, then given up.
        BotRig.Wall(peers.Host, new Vector3(0f, 1.5f, 0f), new Vector3(2f, 3f, 2f));
        using (peers.Host.Enter())
        {
            // 12 m is inside the 15 m weapon range, which leaves the blocked view as the reason to
            // give up.
            bot.transform.position = new Vector3(0f, 0f, 12f);
        }

        peers.Step(2);
        Engage();
        // 588 steps reach 9.8 s and the 24 below bring it to 10.2 s, so the drop must fall between
        // the two checks.
        peers.Step((int)(9.8f * Seconds));
        Assert.Equal(player.gameObject, bot.ObjectTarget);
        Assert.False(bot.isShooting);
        peers.Step((int)(0.4f * Seconds));
        Assert.Null(bot.ObjectTarget);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyAnUnlockedShooterTurnsToANearerTarget(bool locked)
    {
        using var peers = new GamePeers();
        peers.StartHost();
        World client = peers.AddClient();
        BotRig.Targets(peers.Host);
        CharacterSystem first = GamePeers.Mine(peers.Host);
        // The host's copy of the client's player, which is the object the bot can target.
        var second = GamePeers.CopyIn<CharacterSystem>(peers.Host, GamePeers.Mine(client));
        using (client.Enter())
        {
            // The player is moved in its own client's world and the host learns of it over the
            // network. Far away at first, it leaves the host's player as the nearer target.
            GamePeers.Mine(client).transform.position = new Vector3(60f, 0f, 60f);
        }

        // Half a second for the new position to reach the host before the bot starts looking.
        peers.Step(30);
        AICharacterShooterNav bot = BotRig.SpawnBot(peers, new Vector3(0f, 0f, 15f), armed: false);
        bot.LockTarget = locked;
        bot.GetComponent<CharacterSystem>()!.MovementPreset[0].MoveSpeed = 0f;
        peers.StepUntil(() => bot.ObjectTarget == first.gameObject);

        // The client's player walks up to 4 m from the bot.
        using (client.Enter())
        {
            GamePeers.Mine(client).transform.position = new Vector3(0f, 0f, 19f);
        }

        peers.Step(8 * Seconds);
        // The first target is 15 m away and the second 4 m, so only the lock explains staying with
        // the first.
        Assert.Equal(locked ? first.gameObject : second.gameObject, bot.ObjectTarget);
    }

    [Fact]
    public void ItemSetsArriveOverTimeAndTheShooterHoldsTheLatestGunOnEveryPeer()
    {
        using var peers = new GamePeers();
        HostPlayer(peers);
        World client = peers.AddClient();
        ItemData[] items = GamePeers.Catalogue(peers.Host).ItemsList!;
        // Must come before the spawn. Template returns the one already registered under the same
        // name, so SpawnBot uses this template with the starter on it.
        AIItemStarter starter = BotRig.Template(peers.Host, armed: false).AddComponent<AIItemStarter>();
        starter.ItemSets = new[]
        {
            new ItemSet { Items = new[] { items[TestCatalogue.Helmet], items[TestCatalogue.Rifle] }, RandomEquipOne = false, NextTime = 5f },
            new ItemSet { Items = new[] { items[TestCatalogue.Pistol] }, RandomEquipOne = true },
        };
        AICharacterShooterNav bot = BotRig.SpawnBot(peers, new Vector3(30f, 0f, 30f), armed: false);
        // Switched off here so that finding it on after the first set shows that it was changed on
        // the way.
        bot.Fighting = false;
        CharacterInventory inventory = bot.GetComponent<CharacterSystem>()!.inventory!;
        float created = peers.Host.Time.time;

        // 1770 steps are 29.5 s, just short of the earliest moment the first set may arrive.
        peers.Step(30 * Seconds - 30);
        Assert.Equal(0, bot.GetComponent<AIItemStarter>()!.CurrentSet);
        peers.StepUntil(() => bot.GetComponent<AIItemStarter>()!.CurrentSet == 1, 31 * Seconds);
        float first = peers.Host.Time.time - created;
        Assert.InRange(first, 30f, 60.1f);
        Assert.True(bot.Fighting);
        Assert.Equal(1, inventory.GetItemNumByIndex(TestCatalogue.Helmet));
        Assert.Equal(1, inventory.GetItemNumByIndex(TestCatalogue.Rifle));
        // The item is checked two steps after the set arrives, which leaves time for it to be
        // equipped.
        peers.Step(2);
        var weapon = Assert.IsType<FPSWeaponEquipment>(inventory.FPSEquipment);
        Assert.Equal(TestCatalogue.Rifle, weapon.ItemIndex);
        Assert.Same(weapon, bot.GetComponentInChildren<AIWeapon>()!.EquippedWeapon);
        Assert.True(weapon.InfinityAmmo);
        Assert.False(weapon.IsVisible);

        // Half a second for the equipped item to show on the client's copy of the bot.
        peers.Step(30);
        var botOnClient = GamePeers.CopyIn<CharacterInventory>(client, inventory);
        Assert.Equal(TestCatalogue.Rifle, botOnClient.GetItemSticker(EquipType.PrimaryUse, "")!.ItemIndex);

        // Read about half a second after the first set arrived, so the lower bound below gives
        // half a second back from NextTime.
        float second = peers.Host.Time.time;
        peers.StepUntil(() => bot.GetComponent<AIItemStarter>()!.CurrentSet == 2, 16 * Seconds);
        Assert.InRange(peers.Host.Time.time - second, 5f - 0.5f, 15f);
        peers.Step(2);
        // The pistol must replace the rifle in the bot's hands, not just join it in the inventory.
        Assert.Equal(TestCatalogue.Pistol, inventory.FPSEquipment!.ItemIndex);
    }
}
