using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Game.Extras;

/// <summary>Turns its object steadily: <see cref="Axis"/> degrees per second about each axis (propellers, fans, pickups).</summary>
public sealed class Rotation : Behaviour
{
    public Vector3 Axis = Vector3.UnitY;

    protected override void Update() => transform.Rotate(Axis * CurrentWorld.Time.deltaTime);
}
