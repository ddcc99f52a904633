using System.Numerics;
using Korvo.Engine.Net;

namespace Korvo.Bench.Net;

/// <summary>What every client must see of a moving character: hit points, body state and position.</summary>
public sealed class BenchCharacter : NetworkBehaviour
{
    public BenchCharacter()
    {
        // State goes out at the character's own rate: five times a second.
        sendInterval = 0.2f;
    }

    [SyncVar(1, Hook = nameof(OnHPChanged))]
    public byte HP { get; set => SetSyncVar(ref field, value); } = 100;

    [SyncVar(2)]
    public byte MovementIndex { get; set => SetSyncVar(ref field, value); }

    [SyncVar(4)]
    public Vector3 positionSync { get; set => SetSyncVar(ref field, value); }

    public int HitsSeen { get; private set; }

    private void OnHPChanged(byte hp)
    {
        HitsSeen++;
        HP = hp;
    }
}
