using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Physics;

/// <summary>A collision as one of the two colliders sees it: <see cref="collider"/> is the other one.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] contactPoints;

    internal Collision(Collider other, Collider self, Vector3 relativeVelocity, Vector3 impulse, IReadOnlyList<ContactPoint> contacts)
    {
        collider = other;
        thisCollider = self;
        this.relativeVelocity = relativeVelocity;
        this.impulse = impulse;
        contactPoints = [.. contacts];
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The receiving collider.</summary>
    public Collider thisCollider { get; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>Velocity of the other collider relative to this one at the contact, just before they met.</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>Total impulse the solver applied to resolve the contact in its first step.</summary>
    public Vector3 impulse { get; }

    public int contactCount => contactPoints.Length;

    public ReadOnlySpan<ContactPoint> contacts => contactPoints;

    public ContactPoint GetContact(int index) => contactPoints[index];
}
