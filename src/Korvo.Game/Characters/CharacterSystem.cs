using System.Numerics;
using Korvo.Engine.Animation;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Game.Control;
using Korvo.Game.Items;

namespace Korvo.Game.Characters;

/// <summary>
/// The networked root of every character. On top of hit points, team and owner it ties the character's parts
/// together, moves it through its motor, keeps remote copies in step with a stream of position samples, cycles
/// the body state, and carries every remote operation a character needs.
/// </summary>
public partial class CharacterSystem : DamageManager
{
    /// <summary>
    /// SyncVar numbers are powers of two continuing after DamageManager's 1 to 32, so a new synced
    /// field needs an unused one.
    /// </summary>
    [SyncVar(64)]
    public string CharacterKey { get; set => SetSyncVar(ref field, value ?? string.Empty); } = string.Empty;

    [System.NonSerialized]
    public CharacterInventory? inventory;

    [System.NonSerialized]
    public Animator? animator;

    [System.NonSerialized]
    public IRayCaster? rayActive;

    [System.NonSerialized]
    public CharacterController? controller;

    [System.NonSerialized]
    public CharacterMotor? Motor;

    public bool Sprint;
    public bool IsMine;
    public BodyStatePreset[] MovementPreset = { new BodyStatePreset() };
    public float CurrentMoveSpeed = 0.9f;
    public float CurrentMoveSpeedMax = 1.5f;

    [SyncVar(128)]
    public byte MovementIndex { get; set => SetSyncVar(ref field, value); }

    public Vector3 MoveVelocity;
    public float PrimaryWeaponDistance = 1f;
    public int AttackType;
    public byte Damage = 2;
    public float DamageLength = 1f;
    public byte Penetrate = 1;
    public Vector3 DamageOffset = new(0f, 1f, 0f);
    public AudioClip[] DamageSound = System.Array.Empty<AudioClip>();
    public AudioClip[] SoundIdle = System.Array.Empty<AudioClip>();
    public float spdMovAtkMult = 1f;

    [SyncVar(256)]
    public Vector3 positionSync { get; set => SetSyncVar(ref field, value); }

    [SyncVar(512)]
    public float rotationYSync { get; set => SetSyncVar(ref field, value); }

    /// <summary>Position samples a second, from the owner (or the server, for a bot someone watches).</summary>
    public float SendRate = 10f;
    public bool isSeeAround;
    public float currentSendingRate;
    public bool isServerControl;
    public float timeTmpsending;
    public Vector3 previousPosition;

    /// <summary>The samples a remote copy plays back from.</summary>
    [System.NonSerialized]
    public PoseTrack poseTrack = new();

    /// <summary>Server: when each remote client is due its next sample of this character.</summary>
    [System.NonSerialized]
    private StreamSchedule? _stream;

    // The pose going out with the call being sent, for the schedule's repeat check.
    [System.NonSerialized]
    private long _streamState;

    /// <summary>How far from the character the server lets it reach for an object or start an interaction ray, in metres.</summary>
    public float InteractReach = 4f;

    protected override void Awake()
    {
        Motor = GetComponent<CharacterMotor>();
        controller = GetComponent<CharacterController>();
        Audiosource = GetComponent<AudioSource>();
        animator = GetComponent<Animator>();
        rayActive = GetComponent<IRayCaster>();
        inventory = GetComponent<CharacterInventory>();
        spdMovAtkMult = 1f;
        positionSync = transform.position;
        rotationYSync = transform.eulerAngles.Y;
        previousPosition = transform.position;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        CharacterRoster.Of(CurrentWorld).Add(this);
    }

    protected override void OnDisable()
    {
        FlushDueServerSave(leaving: true);
        CharacterRoster.Of(CurrentWorld).Remove(this);
        base.OnDisable();
    }

    protected override void Update() => UpdateFunction();

    public void UpdateFunction()
    {
        currentSendingRate = SendRate;
        IsMine = IsOwnedByLocalPlayer;
        if (!isSeeAround && NetID == -1)
        {
            currentSendingRate = 1f;
        }

        UpdatePosition();
        DamageUpdate();
        FlushDueServerSave(leaving: false);
    }

    public void UpdatePosition()
    {
        if (Motor.IsAlive())
        {
            Motor.MovementIndex = MovementIndex;
            Motor.enabled = IsMine || isServerControl;
        }

        float now = CurrentWorld.Time.time;
        float rate = currentSendingRate > 0f && float.IsFinite(currentSendingRate) ? currentSendingRate : 1f;
        // Half a frame early counts: ten a second at sixty frames is every sixth frame, not every seventh.
        if (now + (CurrentWorld.Time.deltaTime * 0.5f) >= timeTmpsending + 1f / rate)
        {
            if (IsAlive)
            {
                if (IsMine)
                {
                    CmdUpdateTransform(PoseSample.From(now, transform.position, transform.eulerAngles.Y));
                }
                else if (isServer && NetID == -1 && !isLocalPlayer)
                {
                    RpcUpdateTransform(PoseSample.From(now, transform.position, transform.eulerAngles.Y));
                }
            }

            timeTmpsending = now;
        }

        if (IsRemoteCopy)
        {
            FollowStream(now);
        }

        float dt = CurrentWorld.Time.deltaTime;
        if (dt > 0f)
        {
            // A paused frame has no time to divide by: the velocity keeps its last value.
            Vector3 velocity = (transform.position - previousPosition) / dt;
            MoveVelocity = Vector3.Lerp(MoveVelocity, velocity, Mathf.Clamp01(dt * 30f));
        }

        previousPosition = transform.position;
        MoveVelocity = new Vector3(MoveVelocity.X, 0f, MoveVelocity.Z);
        if (transform.parent != null)
        {
            MoveVelocity = Vector3.Zero;
            PlayMoveAnimation(0f);
        }
        else if (!Motor.IsAlive() || Motor.grounded)
        {
            PlayMoveAnimation(MoveVelocity.Length());
        }
    }

    public float GetCurrentMoveSpeed()
    {
        // Sit can step past the last preset, and this wraps the index to the first. The second
        // check is still needed because an empty table leaves 0 out of range; then, or for a null
        // entry, the current speed fields are used.
        if (MovementIndex >= MovementPreset.Length)
        {
            MovementIndex = 0;
        }

        float walk = CurrentMoveSpeed;
        float sprint = CurrentMoveSpeedMax;
        if (MovementIndex < MovementPreset.Length && MovementPreset[MovementIndex] is { } preset)
        {
            walk = preset.MoveSpeed;
            sprint = preset.MoveSpeedMax;
        }

        CurrentMoveSpeed = Sprint ? sprint : walk;
        CurrentMoveSpeedMax = sprint;
        return CurrentMoveSpeed;
    }

    public void MoveTo(Vector3 dir) => Move(dir * GetCurrentMoveSpeed() * spdMovAtkMult);

    public void Move(Vector3 directionVector)
    {
        if (Motor.IsAlive() && Motor.isActiveAndEnabled)
        {
            Motor.inputMoveDirection = directionVector;
        }
    }

    public void MoveToPosition(Vector3 position)
    {
        // Clamping to 1 m before removing the height makes the length a speed factor: 0.25 m away
        // on level ground gives quarter speed, so the character eases in. A target 3 m ahead and 4
        // m up gives 0.6.
        Vector3 d = Vec3.ClampMagnitude(position - transform.position, 1f);
        d = new Vector3(d.X, 0f, d.Z);
        float length = d.Length();
        Vector3 direction = length > 0f ? d / length : Vector3.Zero;
        Move(direction * GetCurrentMoveSpeed() * length * spdMovAtkMult);
        // At zero length there is no direction to face, so the rotation is left alone.
        if (length > 0f)
        {
            Quaternion toward = Quat.LookRotation(direction, Vector3.UnitY);
            transform.rotation = Quat.Slerp(transform.rotation, toward, CurrentWorld.Time.deltaTime * length);
        }
    }

    public void Sit()
    {
        if (Motor.IsAlive() && Motor.grounded)
        {
            CmdChangeState(unchecked((byte)(MovementIndex + 1)));
        }
    }

    public void Sit(byte state) => CmdChangeState(state);

    public void AttackAnimation(int attacktype)
    {
        AttackType = attacktype;
        // Only the low byte is sent, so 256 goes out as 0 while AttackType keeps the full number.
        CmdAttackAnimation(unchecked((byte)attacktype));
    }

    public void AttackAnimation() => CmdAttackAnimation(unchecked((byte)AttackType));

    public void AttackTo(Vector3 direction, byte attacktype) => CmdattackTo(direction, attacktype);

    public virtual void PlayAttackAnimation(bool attacking, int attacktype)
    {
    }

    public virtual void PlayMoveAnimation(float magnitude)
    {
    }

    public void PlayDamageSound() => PlayOne(DamageSound);

    public void PlayIdleSound() => PlayOne(SoundIdle);

    /// <summary>Plays the position stream back; a seated copy goes with its seat and only turns.</summary>
    private void FollowStream(float now)
    {
        if (!poseTrack.Sample(now, out Vector3 position, out float heading))
        {
            return;
        }

        if (transform.parent == null)
        {
            transform.position = position;
        }

        transform.rotation = Quat.Euler(transform.eulerAngles.X, heading, 0f);
    }

    /// <summary>A copy placed by the position stream: another player's character, or on a client one nobody owns.</summary>
    private bool IsRemoteCopy => !netId.IsEmpty() && (NetID != -1 ? !IsMine : !isServer);

    private void PlayOne(AudioClip[] clips)
    {
        // The length check keeps the random pick off an empty array.
        if (Audiosource.IsAlive() && clips.Length > 0)
        {
            Audiosource.PlayOneShot(clips[CurrentWorld.Random.Range(0, clips.Length)]);
        }
    }
}
