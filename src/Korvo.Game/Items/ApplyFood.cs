using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>The effect of eating or drinking, made as a child of the user by the used item: it heals and adds pill points, then goes.</summary>
public class ApplyFood : Behaviour
{
    public byte DrinkPlus = 10;
    public byte HealthPlus = 10;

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
