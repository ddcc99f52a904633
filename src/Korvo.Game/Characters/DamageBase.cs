using Korvo.Engine.Net;

namespace Korvo.Game.Characters;

/// <summary>Something that deals damage on its own (a projectile, an explosion): who made it and their team.</summary>
public class DamageBase : NetworkBehaviour
{
    [SyncVar(1)]
    public int OwnerID { get; set => SetSyncVar(ref field, value); } = -1;

    [SyncVar(2)]
    public byte OwnerTeam { get; set => SetSyncVar(ref field, value); }
}
