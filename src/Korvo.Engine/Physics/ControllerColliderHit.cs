using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Physics;

/// <summary>A contact met by <c>CharacterController.Move</c>.</summary>
public sealed class ControllerColliderHit
{
    internal ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        this.controller = controller;
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.moveDirection = moveDirection;
        this.moveLength = moveLength;
    }

    public CharacterController controller { get; }

    public Collider collider { get; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public Vector3 point { get; }

    /// <summary>Normal of the touched surface at the contact, facing the controller.</summary>
    public Vector3 normal { get; }

    /// <summary>Direction of the part of the move that met the collider (the vertical pass moves straight down).</summary>
    public Vector3 moveDirection { get; }

    /// <summary>How far that part of the move went before the contact.</summary>
    public float moveLength { get; }
}
