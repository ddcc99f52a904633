using Korvo.Engine.Core;
using Korvo.Engine.Net;

namespace Korvo.Game.Characters;

/// <summary>
/// A thrown weapon (a grenade) in flight. The server spawns it with the thrower's identity and an impulse; when
/// its fuse runs out the server removes it everywhere, and each peer's copy, as it goes, leaves a local copy of
/// <see cref="Spawn"/> (the explosion) carrying the thrower's identity.
/// </summary>
public class Projectile : DamageBase
{
    /// <summary>Fuse: seconds from start to removal.</summary>
    public float Duration = 3f;

    /// <summary>Created where the projectile ends (the explosion).</summary>
    public GameObject? Spawn;

    public float timeTemp;
    public bool isQuitting;

    [System.NonSerialized]
    private bool _ended;

    protected override void Start() => timeTemp = CurrentWorld.Time.time;

    protected override void Update()
    {
        if (CurrentWorld.Time.time >= timeTemp + Duration)
        {
            OnDead();
        }
    }

    /// <summary>
    /// Ends the projectile. The server's removal reaches every client, whose copy then ends at the server's
    /// moment and place; a copy that was never spawned ends by itself.
    /// </summary>
    public void OnDead()
    {
        if (_ended)
        {
            return;
        }

        if (netId.IsEmpty())
        {
            _ended = true;
            Destroy(gameObject);
        }
        else if (isServer)
        {
            _ended = true;
            NetworkSystem.Of(CurrentWorld).server.Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (isQuitting || !Spawn.IsAlive())
        {
            return;
        }

        GameObject spawned = Instantiate(Spawn, transform.position, transform.rotation);
        if (spawned.GetComponent<DamageBase>() is { } dealer)
        {
            dealer.OwnerID = OwnerID;
            dealer.OwnerTeam = OwnerTeam;
        }
    }

    protected override void OnApplicationQuit() => isQuitting = true;
}
