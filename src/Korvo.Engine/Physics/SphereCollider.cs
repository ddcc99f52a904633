/*
 * Turns a local centre and radius into a world-space sphere shape, and reports each setting change
 * through SettingsChanged after storing it.
 */
using System;
using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/> (local space; the largest scale axis applies).</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            SettingsChanged();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            SettingsChanged();
        }
    }

    internal override bool TryBuildShape(out ShapeData shape)
    {
        Vector3 s = transform.lossyScale;
        // A sphere stays round under uneven scale: radius 0.5 with lossy scale (1, 3, 2) passes
        // 1.5 to CheckSize.
        float r = CheckSize(_radius * MaxAbs(s.X, MaxAbs(s.Y, s.Z)), "radius");
        shape = ShapeData.Sphere(transform.TransformPoint(_center), r);
        return true;
    }
}
