using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>
/// The effect of eating or drinking, made as a child of the user by the used item: it heals, adds pill points and
/// fills the user's food and water through its needs, then goes.
/// </summary>
public class ApplyFood : Behaviour, IConsumableEffect
{
    public byte DrinkPlus = 10;
    public byte HealthPlus = 10;

    /// <summary>Food points the user's needs gain (<see cref="CharacterLiving.Eating"/>).</summary>
    public byte FoodPlus;

    /// <summary>Water points the user's needs gain (<see cref="CharacterLiving.Drinking"/>).</summary>
    public byte WaterPlus;

    byte IConsumableEffect.Heal => HealthPlus;

    byte IConsumableEffect.Pill => DrinkPlus;

    byte IConsumableEffect.Eat => FoodPlus;

    byte IConsumableEffect.Drink => WaterPlus;

    protected override void Start()
    {
        // Only the parts the item has are asked for: a request of nothing would have the server look for (and
        // spend) some other item of the user's that gives nothing of that kind.
        Transform root = transform.root;
        if (root.GetComponent<HumanCharacter>() is { } human && human.IsAlive())
        {
            if (HealthPlus > 0)
            {
                human.UseHeal(HealthPlus);
            }

            if (DrinkPlus > 0)
            {
                human.UsePill(DrinkPlus);
            }
        }

        if (root.GetComponent<CharacterLiving>() is { } needs && needs.IsAlive())
        {
            if (FoodPlus > 0)
            {
                needs.Eating(FoodPlus);
            }

            if (WaterPlus > 0)
            {
                needs.Drinking(WaterPlus);
            }
        }

        Destroy(gameObject);
    }
}
