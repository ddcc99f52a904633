using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>The effect of eating or drinking, made as a child of the user by the used item: it heals and adds pill points, then goes.</summary>
public class ApplyFood : Behaviour, IConsumableEffect
{
    public byte DrinkPlus = 10;
    public byte HealthPlus = 10;

    byte IConsumableEffect.Heal => HealthPlus;

    byte IConsumableEffect.Pill => DrinkPlus;

    byte IConsumableEffect.Eat => 0;

    byte IConsumableEffect.Drink => 0;

    protected override void Start()
    {
        if (transform.root.GetComponent<HumanCharacter>() is { } human && human.IsAlive())
        {
            human.UseHeal(HealthPlus);
            human.UsePill(DrinkPlus);
        }

        Destroy(gameObject);
    }
}
