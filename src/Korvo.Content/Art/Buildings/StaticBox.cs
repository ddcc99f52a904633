using System.Numerics;

namespace Korvo.Content.Art.Buildings;

/// <summary>A solid oriented box of the static scenery (a wall piece, a floor, a step), for the physics to collide with.</summary>
public readonly record struct StaticBox(Vector3 center, Vector3 size, Quaternion rotation)
{
    /// <summary>Whether a world point lies inside the box (grown by <paramref name="margin"/> on every side).</summary>
    public bool Contains(Vector3 point, float margin = 0f)
    {
        var local = Vector3.Transform(point - center, Quaternion.Conjugate(rotation));
        var h = (size * 0.5f) + new Vector3(margin);
        return System.MathF.Abs(local.X) <= h.X && System.MathF.Abs(local.Y) <= h.Y && System.MathF.Abs(local.Z) <= h.Z;
    }
}
