using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.Core;

namespace Korvo.Game.Characters;

/// <summary>
/// Hit points and the owner of something that can be hurt. Hits count on the server only; death is announced to
/// every peer once, with the last attacker as the killer, and the body is replaced by a dead body on each peer.
/// </summary>
public class DamageManager : NetworkBehaviour
{
    public const string KillType = "Kill";

    public bool IsAlive = true;

    [SyncVar(1, Hook = nameof(OnHPChanged))]
    public byte HP { get; set => SetSyncVar(ref field, value); } = 100;

    public byte HPmax = 100;
    public GameObject? DeadReplacement;
    public float DeadReplaceLifeTime = 180f;
    public bool DestroyOnDead = true;
    public AudioClip[] SoundPain = System.Array.Empty<AudioClip>();

    [System.NonSerialized]
    public AudioSource? Audiosource;

    public bool dieByLifeTime;
    public bool spectreThis;

    [SyncVar(2)]
    public byte Team { get; set => SetSyncVar(ref field, value); }

    [SyncVar(4)]
    public int NetID { get; set => SetSyncVar(ref field, value); } = -1;

    [SyncVar(8)]
    public string UserID { get; set => SetSyncVar(ref field, value ?? string.Empty); } = string.Empty;

    [SyncVar(16)]
    public string UserName { get; set => SetSyncVar(ref field, value ?? string.Empty); } = string.Empty;

    [SyncVar(32)]
    public int LastHitByID { get; set => SetSyncVar(ref field, value); } = -1;

    /// <summary>Server: the name of whoever hit last (empty when no shot or swing named one) and what with.</summary>
    [System.NonSerialized]
    public string LastHitByName = string.Empty;

    [System.NonSerialized]
    public string LastHitItem = string.Empty;

    /// <summary>The name shown for this character: the player's or shooter's name, else the object's.</summary>
    public string DisplayName => UserName.Length > 0 ? UserName : gameObject.name;

    public Vector3 directionHit;

    /// <summary>When <see cref="directionHit"/> was last set on this device (the display tells a hit's side by it).</summary>
    [System.NonSerialized]
    public float directionHitTime = float.NegativeInfinity;
    public byte lastHP;
    public bool alreadyDead;
    public bool isQuitting;

    /// <summary>This death has been announced; a second notice for it is refused.</summary>
    [System.NonSerialized]
    private bool _deathAnnounced;

    protected override void Start()
    {
        Audiosource ??= GetComponent<AudioSource>();
    }

    protected override void Update() => DamageUpdate();

    /// <summary>The per-frame step: hit points above the maximum are cut back.</summary>
    protected void DamageUpdate()
    {
        if (HP > HPmax)
        {
            HP = HPmax;
        }
    }

    public override void OnStartClient()
    {
        if (HP == 0 && !isServer)
        {
            SetEnable(false);
        }
    }

    public override void OnNetworkDestroy()
    {
        if (isQuitting)
        {
            return;
        }

        OnDestroyed();
        if (isServer && NetID != -1 && Korvo.NetworkGameplay is { } round && round.IsAlive()
            && round.GetComponent<IPlayerRegistry>() is { } registry)
        {
            registry.RemovePlayer(NetID);
        }
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    public void ApplyDamage(byte damage, Vector3 direction, int attackerID, byte team)
    {
        directionHit = direction;
        directionHitTime = CurrentWorld.Time.time;
        DoApplyDamage(damage, direction, attackerID, team);
        if (Audiosource.IsAlive() && SoundPain.Length > 0)
        {
            Audiosource.PlayOneShot(SoundPain[CurrentWorld.Random.Range(0, SoundPain.Length)], 1f);
        }
    }

    /// <summary>Receiver of "DirectDamage".</summary>
    public void DirectDamage(DamagePackage pack) => ApplyDamage(pack.Damage, pack.Direction, pack.ID, pack.Team);

    /// <summary>The damage rule; it counts on the server only, once the battle has started.</summary>
    public void DoApplyDamage(byte damage, Vector3 direction, int attackerID, byte team)
    {
        if (!isServer)
        {
            return;
        }

        GameManager? game = Korvo.gameManager;
        if (game.IsAlive() && !game.IsBattleStart)
        {
            return;
        }

        directionHit = direction;
        lastHP = HP;
        LastHitByID = attackerID;
        DamageSource? source = DamageSource.Current(world);
        LastHitByName = source?.Attacker ?? string.Empty;
        LastHitItem = source?.Item ?? string.Empty;
        if (team != 0 && team == Team)
        {
            return;
        }

        if (HP == 0)
        {
            return;
        }

        if (damage < HP)
        {
            HP = DamageArithmetic.Subtract(HP, damage);
            return;
        }

        HP = 0;
        CmdOnDead(LastHitByID, NetID, KillType);
    }

    public void ReSpawn(byte team, int spawner) => CmdRespawn(team, spawner);

    public void ReSpawn(int spawner) => CmdRespawn(Team, spawner);

    /// <summary>
    /// The death notice, issued by the server's damage rule. The server accepts only the notice its own state
    /// supports (no hit points, the recorded last attacker, this object's owner) and only once per death, so a
    /// client cannot fake a death or its killer.
    /// </summary>
    public void CmdOnDead(int killer, int me, string killtype)
    {
        if (SendCommand(nameof(CmdOnDead), killer, me, killtype))
        {
            return;
        }

        if (_deathAnnounced || HP != 0 || killer != LastHitByID || me != NetID || killtype != KillType)
        {
            CurrentWorld.Log.Warning($"Death notice for {gameObject.name} refused (killer {killer}, victim {me}, {killtype})");
            return;
        }

        _deathAnnounced = true;
        RpcODead(killer, me, killtype);
    }

    public void RpcODead(int killer, int me, string killtype)
    {
        if (SendRpc(nameof(RpcODead), killer, me, killtype))
        {
            return;
        }

        OnThisThingDead();
        OnKilled(killer, me, killtype);
        if (DestroyOnDead)
        {
            Destroy(gameObject, 5f);
        }
    }

    /// <summary>Revives a dead object with full hit points and the given team; refused while it is alive.</summary>
    public void CmdRespawn(byte team, int spawner)
    {
        if (SendCommand(nameof(CmdRespawn), team, spawner))
        {
            return;
        }

        if (HP != 0)
        {
            CurrentWorld.Log.Warning($"Respawn of {gameObject.name} refused: it is alive");
            return;
        }

        if (commandSender != null && !RespawnAllowed(team))
        {
            return;
        }

        _deathAnnounced = false;
        HP = HPmax;
        Team = team;
        RpcRespawn(team, spawner);
    }

    /// <summary>
    /// A remote client comes back only where the level's rules bring players back (automatic respawn, or the
    /// death-match chooser with a team of its choice); in a battle-royale round a death is final.
    /// </summary>
    private bool RespawnAllowed(byte team)
    {
        Match.DeathMatchMod? deathMatch = FindObjectOfType<Match.DeathMatchMod>();
        if (deathMatch == null && Korvo.playerManager is not { AutoRespawn: true })
        {
            return Network.CommandRefusals.Refuse(this, nameof(CmdRespawn), "this level brings nobody back: a death is final");
        }

        if (deathMatch == null && team != Team)
        {
            return Network.CommandRefusals.Refuse(this, nameof(CmdRespawn), $"cannot change team {Team} to {team}");
        }

        return true;
    }

    public void RpcRespawn(byte team, int spawner)
    {
        if (SendRpc(nameof(RpcRespawn), team, spawner))
        {
            return;
        }

        HP = HPmax;
        Team = team;
        if (IsOwnedByLocalPlayer && Korvo.playerManager is { } players && players.IsAlive())
        {
            transform.position = players.FindASpawnPoint(spawner);
            CurrentWorld.Log.Info("RPC respawn");
        }

        OnRespawn();
        gameObject.SendMessage("Respawn", SendMessageOptions.DontRequireReceiver);
    }

    public virtual void SetEnable(bool enable)
    {
        IsAlive = enable;
        for (int i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.SetActive(enable);
        }

        foreach (MeshRenderer renderer in gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.enabled = enable;
        }
    }

    public virtual void OnKilled(int killer, int me, string killtype)
    {
    }

    public virtual void OnThisThingDead()
    {
    }

    public virtual void OnRespawn() => alreadyDead = false;

    public virtual void OnDestroyed()
    {
    }

    /// <summary>Change handler of the hit points: death disables the object and leaves a dead body; full hit points revive it.</summary>
    public void OnHPChanged(byte hp)
    {
        if (hp == 0)
        {
            SetEnable(false);
        }
        else if (hp >= HPmax && !IsAlive)
        {
            SetEnable(true);
        }

        // The hit points before this change decide whether this is a fresh death. `lastHP` alone is stale on a
        // client (set by the previous change, 0 before the first), so a one-shot kill left no body there.
        byte before = HP;
        if (!IsAlive && (lastHP != 0 || before != 0) && !alreadyDead)
        {
            SpawnDeadBody();
            alreadyDead = true;
        }

        lastHP = before;
        HP = hp;
    }

    public void SpawnDeadBody()
    {
        if (isQuitting || !DeadReplacement.IsAlive())
        {
            return;
        }

        GameObject body = Instantiate(DeadReplacement, transform.position, Quaternion.Identity);
        if (spectreThis)
        {
            LookAfterDead(body);
        }

        CopyTransformsRecurse(transform, body.transform);
        if (dieByLifeTime)
        {
            DeadReplaceLifeTime = 3f;
        }

        Destroy(body, DeadReplaceLifeTime);
    }

    /// <summary>Poses the dead body like the living one, child by namesake child, and pushes it along the last hit.</summary>
    public void CopyTransformsRecurse(Transform source, Transform destination)
    {
        destination.SetPositionAndRotation(source.position, source.rotation);
        if (destination.gameObject.GetComponent<Rigidbody>() is { } body)
        {
            body.AddForce(directionHit * 5f, ForceMode.VelocityChange);
        }

        for (int i = 0; i < destination.childCount; i++)
        {
            Transform child = destination.GetChild(i);
            if (source.Find(child.gameObject.name) is { } namesake)
            {
                CopyTransformsRecurse(namesake, child);
            }
        }
    }

    public void LookAfterDead(GameObject deadBody) => FindObjectOfType<ISpectatorCamera>()?.LookAfterDead(deadBody);

    /// <summary>This device's player owns the object.</summary>
    protected bool IsOwnedByLocalPlayer => NetID != -1 && Korvo.gameManager is { } game && game.IsAlive() && game.PlayerNetID == NetID;
}
