using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;

namespace Korvo.Game.Characters;

/// <summary>
/// Keeps every peer's copy of a thrown body on the server's path. Only the server's copy gets the throw's
/// impulse, so the server streams the body's position and velocity; clients take each sample and fly on from it
/// with their own physics until the next, so the copy ends (and explodes) where the server's did.
/// </summary>
public class ThrownBodySync : NetworkBehaviour
{
    [SyncVar(1, Hook = nameof(OnPositionSync))]
    public Vector3 positionSync { get; set => SetSyncVar(ref field, value); }

    [SyncVar(2, Hook = nameof(OnVelocitySync))]
    public Vector3 velocitySync { get; set => SetSyncVar(ref field, value); }

    [System.NonSerialized]
    private Rigidbody? _body;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    public override void OnStartClient()
    {
        if (!isServer)
        {
            Apply(positionSync, velocitySync);
        }
    }

    protected override void FixedUpdate()
    {
        if (isServer && _body.IsAlive())
        {
            positionSync = _body.position;
            velocitySync = _body.velocity;
        }
    }

    public void OnPositionSync(Vector3 position)
    {
        positionSync = position;
        if (!isServer)
        {
            Apply(position, velocitySync);
        }
    }

    public void OnVelocitySync(Vector3 velocity)
    {
        velocitySync = velocity;
        if (!isServer && _body.IsAlive())
        {
            _body.velocity = velocity;
        }
    }

    private void Apply(Vector3 position, Vector3 velocity)
    {
        transform.position = position;
        if (_body.IsAlive())
        {
            _body.position = position;
            _body.velocity = velocity;
        }
    }
}
