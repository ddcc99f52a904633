using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Game.Match;

/// <summary>Where the round's airplanes appear: a random point of the circle round this object, its x scale the radius.</summary>
public class AirplaneSpawner : Behaviour
{
    public Vector3 Offset = new(0f, 1f, 0f);

    public virtual Vector3 SpawnPoint()
    {
        Vector2 onCircle = RandomOnUnitCircle2(transform.lossyScale.X);
        return transform.position + new Vector3(onCircle.X, 0f, onCircle.Y) + Offset;
    }

    /// <summary>A random direction in the plane times <paramref name="radius"/>.</summary>
    public Vector2 RandomOnUnitCircle2(float radius)
    {
        Vector2 inside;
        do
        {
            inside = CurrentWorld.Random.InsideUnitCircle();
        }
        while (inside.LengthSquared() < 1e-8f);

        return Vector2.Normalize(inside) * radius;
    }
}
