namespace Korvo.Game.Characters;

/// <summary>A creature that bites: it stands still for a moment after each attack.</summary>
public class AnimalCharacter : CharacterSystem
{
    public const string AttackingParameter = "Attacking";
    public const string StateAnimationParameter = "StateAnimation";

    /// <summary>The bite's cone, as the overlap test's dot product.</summary>
    public float DamageDirection = 0.5f;

    /// <summary>Length of the bite direction.</summary>
    public float Force = 70f;

    /// <summary>Seconds the animal stands still after an attack.</summary>
    public float StandAttackDuration = 0.5f;

    public float timeTmp;

    protected override void Update()
    {
        UpdateFunction();
        if (CurrentWorld.Time.time - timeTmp > StandAttackDuration)
        {
            spdMovAtkMult = 1f;
        }
    }

    public override void PlayMoveAnimation(float magnitude) =>
        animator?.SetInteger(StateAnimationParameter, magnitude > PlayerCharacter.WalkThreshold ? 1 : 0);

    public override void PlayAttackAnimation(bool attacking, int attacktype)
    {
        if (animator == null || !attacking)
        {
            return;
        }

        animator.SetTrigger(AttackingParameter);
        spdMovAtkMult = 0f;
        timeTmp = CurrentWorld.Time.time;
    }

    /// <summary>The bite, fired by the attack animation's event.</summary>
    public void DoAttack() =>
        DoOverlapDamage(transform.position + DamageOffset, transform.forward * Force, Damage, DamageLength, DamageDirection, NetID, Team);

    /// <summary>Animation event; nothing to do.</summary>
    public void Leap()
    {
    }

    /// <summary>Animation event; nothing to do.</summary>
    public void AfterAttack()
    {
    }

    public override void SetEnable(bool enable)
    {
        BodySwitch.Apply(this, enable);
        base.SetEnable(enable);
    }

    public override void OnThisThingDead()
    {
        if (NetID != -1)
        {
            RemoveCharacterData();
        }

        RoundScore.CountDeath(this);
        if (isServer)
        {
            GetComponent<IItemDropAfterDead>()?.DropItem();
        }

        base.OnThisThingDead();
    }
}
