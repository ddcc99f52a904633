using Korvo.Engine.Core;

namespace Korvo.Engine.Net;

/// <summary>One player of a connection: its controller id (0 for the first) and its player object.</summary>
public sealed class PlayerController
{
    internal PlayerController(short playerControllerId, GameObject gameObject, NetworkIdentity identity)
    {
        this.playerControllerId = playerControllerId;
        this.gameObject = gameObject;
        unetView = identity;
    }

    public short playerControllerId { get; }

    public GameObject gameObject { get; internal set; }

    public NetworkIdentity unetView { get; internal set; }

    /// <summary>True while the player object lives.</summary>
    public bool IsValid => gameObject.IsAlive() && unetView.IsAlive();

    public override string ToString() => $"ID={playerControllerId} NetworkIdentity NetID={unetView.netId}";
}
