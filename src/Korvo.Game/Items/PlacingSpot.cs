using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Game.Items;

/// <summary>Where an aimed placement would go: the surface hit, whether its area accepts the item, and the slot to snap to.</summary>
public readonly record struct PlacingSpot(RaycastHit Hit, bool Allowed, GameObject? SnapTo)
{
    /// <summary>Nothing within reach: no preview, nothing placed.</summary>
    public static PlacingSpot None => default;

    public bool Found => Hit.collider != null && Hit.distance > 0f;
}
