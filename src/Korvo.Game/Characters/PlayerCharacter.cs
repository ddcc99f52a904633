namespace Korvo.Game.Characters;

/// <summary>A body with separate upper and lower animation states that stays in the scene after death.</summary>
public class PlayerCharacter : CharacterSystem
{
    public const string UpperStateParameter = "UpperState";
    public const string LowerStateParameter = "LowerState";

    /// <summary>Above this speed the legs walk.</summary>
    public const float WalkThreshold = 0.4f;

    protected override void Start()
    {
        base.Start();
        DestroyOnDead = false;
        animator?.SetInteger(HumanCharacter.ShootTypeParameter, AttackType);
    }

    protected override void Update()
    {
        if (animator == null)
        {
            return;
        }

        animator.SetInteger(UpperStateParameter, 1);
        UpdateFunction();
    }

    public override void PlayMoveAnimation(float magnitude) => animator?.SetInteger(LowerStateParameter, magnitude > WalkThreshold ? 1 : 0);

    public override void PlayAttackAnimation(bool attacking, int attacktype)
    {
        if (animator == null)
        {
            return;
        }

        if (attacking)
        {
            animator.SetTrigger(HumanCharacter.ShootParameter);
        }

        animator.SetInteger(HumanCharacter.ShootTypeParameter, attacktype);
    }

    /// <summary>Counts the death (and a point for the killer unless it was itself), then leaves the inventory on the ground.</summary>
    public override void OnThisThingDead()
    {
        if (NetID != -1)
        {
            RemoveCharacterData();
        }

        RoundScore.CountDeath(this);
        GetComponent<CharacterItemDroper>()?.DropItem();
        base.OnThisThingDead();
    }
}
