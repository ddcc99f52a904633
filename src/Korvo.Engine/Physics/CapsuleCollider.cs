/*
 * Stores a local capsule and, in TryBuildShape, turns it into a world position, rotation, radius
 * and half segment; setters store the value before calling SettingsChanged.
 */
using System;
using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="height"/> and <see cref="radius"/> around <see cref="center"/>, its axis along
/// local X, Y or Z (<see cref="direction"/> 0, 1 or 2).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float height
    {
        get => _height;
        set
        {
            _height = value;
            SettingsChanged();
        }
    }

    public int direction
    {
        get => _direction;
        set
        {
            // Out-of-range values are clamped, so 5 becomes 2 (Z).
            _direction = Math.Clamp(value, 0, 2);
            SettingsChanged();
        }
    }

    internal override bool TryBuildShape(out ShapeData shape)
    {
        Vector3 s = transform.lossyScale;
        float along = _direction == 0 ? s.X : _direction == 2 ? s.Z : s.Y;
        // The cross-section stays round under uneven scale by taking the larger of the two scales
        // across the axis.
        float across = _direction == 0 ? MaxAbs(s.Y, s.Z) : _direction == 2 ? MaxAbs(s.X, s.Y) : MaxAbs(s.X, s.Z);
        float r = CheckSize(_radius * across, "radius");
        // A non-finite height counts as 0, which leaves only a sphere.
        float h = float.IsFinite(_height) ? MathF.Abs(_height * along) : 0f;
        // Turns the capsule's Y axis onto +X or +Z, applied before the object's own rotation.
        Quaternion axis = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // Height includes both caps: height 2 and radius 0.5 leave a half segment of 0.5; below
        // twice the radius it is 0.
        shape = ShapeData.Capsule(transform.TransformPoint(_center), Quaternion.Normalize(transform.rotation * axis), r, MathF.Max(0f, h * 0.5f - r));
        return true;
    }
}
