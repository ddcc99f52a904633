using Korvo.Engine.Physics;

namespace Korvo.Engine.Core;

/// <summary>Physics callbacks, delivered at the fixed step to every behaviour of the objects involved.</summary>
public partial class Behaviour
{
    /// <summary>Another collider started to overlap a trigger on this object (or this trigger entered it).</summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Every fixed step while the overlap lasts.</summary>
    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A collider of this object started touching another one (at least one has a rigid body).</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>This object's character controller touched a collider during <c>Move</c>.</summary>
    protected virtual void OnControllerColliderHit(ControllerColliderHit hit)
    {
    }

    internal void InvokeOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void InvokeOnTriggerStay(Collider other) => OnTriggerStay(other);

    internal void InvokeOnTriggerExit(Collider other) => OnTriggerExit(other);

    internal void InvokeOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void InvokeOnControllerColliderHit(ControllerColliderHit hit) => OnControllerColliderHit(hit);
}
