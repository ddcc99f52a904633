using System;
using Korvo.Engine.Net;

namespace Korvo.Game.Characters;

/// <summary>
/// A person: drives its animation from the character's hooks, keeps a pill store that regains hit points over
/// time, reports its death to the kill feed, drops its items when it dies and gets its starting items back when
/// it is revived.
/// </summary>
public class HumanCharacter : CharacterSystem
{
    public const string ShootTypeParameter = "Shoot_Type";
    public const string ShootParameter = "Shoot";
    public const string BodyStateParameter = "BodyState";
    public const string VelocityParameter = "Velocity";

    /// <summary>Seconds of regeneration left; shares its change bit with the owner's name.</summary>
    [SyncVar(16)]
    public byte Pill { get; set => SetSyncVar(ref field, value); }

    public byte PillMax = 100;
    public byte RegetRate = 1;

    protected override void Start()
    {
        base.Start();
        animator?.SetInteger(ShootTypeParameter, AttackType);
        InvokeRepeating(nameof(pillUpdate), 1f, 1f);
    }

    /// <summary>Without an animation controller the body neither animates nor runs its character step.</summary>
    protected override void Update()
    {
        if (animator == null)
        {
            return;
        }

        animator.SetInteger(BodyStateParameter, MovementIndex);
        UpdateFunction();
    }

    public override void PlayMoveAnimation(float magnitude) => animator?.SetFloat(VelocityParameter, magnitude);

    public override void PlayAttackAnimation(bool attacking, int attacktype)
    {
        if (animator == null)
        {
            return;
        }

        if (attacking)
        {
            animator.SetTrigger(ShootParameter);
        }

        animator.SetInteger(ShootTypeParameter, attacktype);
    }

    /// <summary>Receiver of "OnEquipChanged": the held item's animation kind.</summary>
    public void OnEquipChanged(int type) => animator?.SetInteger(ShootTypeParameter, type);

    public void UsePill(byte num) => CmdUsepill(num);

    public void UseHeal(byte num) => CmdUseheal(num);

    public void CmdUsepill(byte num)
    {
        if (SendCommand(nameof(CmdUsepill), num))
        {
            return;
        }

        if (!EffectAllowed(this, nameof(CmdUsepill), Items.ConsumableKind.Pill, num))
        {
            return;
        }

        Pill = (byte)Math.Min(Pill + num, PillMax);
    }

    /// <summary>Heals a living character; a dead one is revived only by a respawn.</summary>
    public void CmdUseheal(byte num)
    {
        if (SendCommand(nameof(CmdUseheal), num))
        {
            return;
        }

        if (!EffectAllowed(this, nameof(CmdUseheal), Items.ConsumableKind.Heal, num))
        {
            return;
        }

        if (HP > 0)
        {
            HP = (byte)Math.Min(HP + num, HPmax);
        }
    }

    /// <summary>Every second on the server: a pill point regains hit points of a living character and is used up.</summary>
    public void pillUpdate()
    {
        if (!isServer || Pill == 0)
        {
            return;
        }

        if (HP > 0 && HP < HPmax)
        {
            HP = (byte)Math.Min(HP + RegetRate, HPmax);
        }

        Pill--;
    }

    public override void SetEnable(bool enable)
    {
        BodySwitch.Apply(this, enable);
        base.SetEnable(enable);
    }

    /// <summary>
    /// The kill goes to the kill feed and the score: the victim gets a death, the last attacker a kill — unless the
    /// character killed itself (starving, its own grenade), which scores nothing.
    /// </summary>
    public override void OnKilled(int killer, int me, string killtype)
    {
        if (RoundScore.Scores() is not { } scores)
        {
            return;
        }

        if (NetID != -1 && isServer && OwnerConnection is { } owner)
        {
            RoundScore.Deaths()?.PlayerKilled(owner);
        }

        scores.UpdateScore(LastHitByID, NetID, LastHitByID == NetID ? 0 : 1);
        if (isServer)
        {
            RecordDeath();
        }
    }

    private void RecordDeath()
    {
        if (Match.RoundRecord.Of(world) is not { } record)
        {
            return;
        }

        bool zone = LastHitByID == Match.NetworkGameplayManager.AreaAttackerID;
        string killer = zone ? Match.RoundRecord.ZoneKiller
            : LastHitByName.Length > 0 ? LastHitByName
            : LastHitByID == NetID && NetID != -1 ? DisplayName
            : "unknown";
        string item = zone ? Match.RoundRecord.ZoneKiller : LastHitItem.Length > 0 ? LastHitItem : "none";
        record.Killed(killer, DisplayName, item);
    }

    public override void OnThisThingDead()
    {
        if (NetID != -1)
        {
            RemoveCharacterData();
        }

        GetComponent<CharacterItemDroper>()?.DropItem();
        if (isServer)
        {
            GetComponent<IItemDropAfterDead>()?.DropItem();
        }

        base.OnThisThingDead();
    }

    public override void OnRespawn()
    {
        if (inventory != null && inventory.IsOwnedHere)
        {
            inventory.SetupStarterItem();
        }

        // The server's account of a remote owner's inventory starts again with it.
        inventory?.CreditStarterItems();

        base.OnRespawn();
    }
}
