using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Vehicles;

namespace Korvo.Game.Items;

/// <summary>The effect of a used fuel can: the nearest car within <see cref="MinDistance"/> gets "ApplyFuel", then the effect goes.</summary>
public class FuelApplying : Behaviour
{
    public float FuelPlus = 100f;
    public float MinDistance = 2f;

    protected override void Start()
    {
        CarControl? nearest = null;
        float best = MinDistance;
        Vector3 at = transform.position;
        foreach (CarControl car in FindObjectsOfType<CarControl>())
        {
            float distance = Vector3.Distance(car.transform.localPosition, at);
            if (distance < best)
            {
                best = distance;
                nearest = car;
            }
        }

        nearest?.gameObject.SendMessage("ApplyFuel", FuelPlus, SendMessageOptions.DontRequireReceiver);
        Destroy(gameObject);
    }
}
