/*
 * Stores a local box and, in TryBuildShape, combines it with the transform into a world-space box;
 * setters store the value before calling SettingsChanged.
 */
using System;
using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            SettingsChanged();
        }
    }

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            SettingsChanged();
        }
    }

    internal override bool TryBuildShape(out ShapeData shape)
    {
        Vector3 scale = transform.lossyScale;
        // Abs keeps the half extents non-negative under mirrored scale or negative size: size 2 at
        // scale -3 gives 3.
        Vector3 half = Vector3.Abs(_size * scale) * 0.5f;
        half = new Vector3(CheckSize(half.X, "size.x"), CheckSize(half.Y, "size.y"), CheckSize(half.Z, "size.z"));
        shape = ShapeData.Box(transform.TransformPoint(_center), transform.rotation, half);
        return true;
    }
}
