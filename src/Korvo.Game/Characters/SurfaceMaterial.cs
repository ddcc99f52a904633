using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Game.Characters;

/// <summary>
/// Tells what a collider's surface is made of. Faces that point up (floors, the top of the ground) may differ
/// from the rest (walls, steep slopes): a house has stone walls over wooden floors, the land grass over rock.
/// </summary>
public sealed class SurfaceMaterial : Behaviour
{
    /// <summary>Faces whose normal rises at least this much (about 45°) count as the top.</summary>
    public const float TopNormalY = 0.7f;

    /// <summary>Walls, sides and steep faces.</summary>
    public SurfaceKind kind = SurfaceKind.Stone;

    /// <summary>Floors and gentle ground.</summary>
    public SurfaceKind topKind = SurfaceKind.Stone;

    /// <summary>The surface of a face with <paramref name="normal"/>; a broken normal counts as a side.</summary>
    public SurfaceKind KindAt(Vector3 normal) => float.IsFinite(normal.Y) && normal.Y >= TopNormalY ? topKind : kind;

    /// <summary>The surface of <paramref name="target"/> or the nearest parent that says; plain ground without one.</summary>
    public static SurfaceKind Of(GameObject? target, Vector3 normal) =>
        target is not null && target.IsAlive() && target.GetComponentInParent<SurfaceMaterial>() is { } surface
            ? surface.KindAt(normal)
            : SurfaceKind.Grass;

    /// <summary>Adds a surface to <paramref name="target"/>: <paramref name="sides"/> for walls, <paramref name="top"/> for floors.</summary>
    public static SurfaceMaterial Put(GameObject target, SurfaceKind sides, SurfaceKind top)
    {
        System.ArgumentNullException.ThrowIfNull(target);
        SurfaceMaterial surface = target.GetComponent<SurfaceMaterial>() ?? target.AddComponent<SurfaceMaterial>();
        surface.kind = sides;
        surface.topKind = top;
        return surface;
    }
}
