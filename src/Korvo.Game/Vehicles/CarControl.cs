using System;
using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;

namespace Korvo.Game.Vehicles;

/// <summary>
/// The car's engine, gears, steering and brakes on four wheel colliders of one rigid body. Physics runs on the
/// server only; clients keep the body kinematic, follow the car's synchronised pose, and show the server's
/// steering and engine pitch through the two synchronised fields.
/// </summary>
public class CarControl : NetworkBehaviour
{
    /// <summary>Brake torque on the rear wheels while the handbrake is held or the engine is off.</summary>
    public const float HandbrakeTorque = 1000f;

    /// <summary>The engine sound never plays faster than this.</summary>
    public const float MaxPitch = 2f;

    public MortorType Type = MortorType.Rear;
    public WheelCollider? Wheel_FL;
    public WheelCollider? Wheel_FR;
    public WheelCollider? Wheel_RL;
    public WheelCollider? Wheel_RR;

    /// <summary>Ratio per gear, lowest gear first (the largest ratio: engine rpm is wheel rpm times the ratio).</summary>
    public float[] GearRatio = Array.Empty<float>();

    public int CurrentGear;
    public float EngineTorque = 600f;

    /// <summary>Shift up at or above this.</summary>
    public float MaxEngineRPM = 3000f;

    /// <summary>Shift down at or below this.</summary>
    public float MinEngineRPM = 1000f;

    /// <summary>Front wheel angle in degrees at full steer input.</summary>
    public float SteerAngle = 10f;

    /// <summary>Marker of the centre of mass.</summary>
    public Transform? COM;

    /// <summary>Speed in km/h.</summary>
    public float Speed;

    /// <summary>No motor torque above this speed in km/h.</summary>
    public float maxSpeed = 150f;

    /// <summary>Played while the rear-right wheel skids.</summary>
    public AudioSource? skidAudio;

    /// <summary>Sideways slip of the rear-right wheel above which it skids (in the wheel's own slip measure).</summary>
    public float SkidSlip = 10f;

    public float EngineRPM;
    public float motorInput;

    /// <summary>Engine running; set every frame by the car: true while at least one seat is occupied.</summary>
    public bool IsEngineStarted;

    /// <summary>Steer (x) and throttle (y) of this frame; consumed every frame.</summary>
    public Vector2 inputAxis;

    /// <summary>Handbrake of this frame; consumed every frame.</summary>
    public bool inputBrake;

    /// <summary>Steer angle shown on clients.</summary>
    [SyncVar(1)]
    public float steerAngleTemp { get; set => SetSyncVar(ref field, value); }

    /// <summary>Engine sound pitch shown on clients.</summary>
    [SyncVar(2)]
    public float audiopitch { get; set => SetSyncVar(ref field, value); }

    public float latestMotorInput;

    [NonSerialized]
    private Rigidbody? _body;

    [NonSerialized]
    private AudioSource? _engineAudio;

    [NonSerialized]
    private bool _reportedGear;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _engineAudio = GetComponent<AudioSource>();
        if (_body != null && COM != null)
        {
            _body.centerOfMass = Vector3.Multiply(COM.localPosition, transform.localScale);
        }
    }

    /// <summary>A client's car only shows the server's: its body must not fall or drive on its own from the first step.</summary>
    public override void OnStartClient()
    {
        if (!isServer && GetComponent<Rigidbody>() is { } body)
        {
            body.isKinematic = true;
        }
    }

    public void Controller(Vector2 input, bool brake)
    {
        inputAxis = input;
        inputBrake = brake;
    }

    public void StartEngine(bool start) => IsEngineStarted = start;

    protected override void Update()
    {
        if (_body == null)
        {
            return;
        }

        if (!isServer && !netId.IsEmpty())
        {
            getengineUpdate();
            _body.isKinematic = true;
            latestMotorInput = motorInput;
            UpdateEngineSound();
            return;
        }

        _body.isKinematic = false;
        float velocity = _body.velocity.Length();
        Speed = velocity * 3.6f;
        _body.drag = velocity / 100f;

        EngineRPM = IsEngineStarted ? (Rpm(Wheel_FL) + Rpm(Wheel_FR)) * 0.5f * GearRatioNow() : 0f;
        ShiftGears();
        motorInput = inputAxis.Y;
        if (_engineAudio != null)
        {
            _engineAudio.pitch = MathF.Min(MathF.Abs(EngineRPM / MaxEngineRPM) + 1f, MaxPitch);
        }

        steerAngleTemp = SteerAngle * inputAxis.X;
        SetSteer(Wheel_FL, steerAngleTemp);
        SetSteer(Wheel_FR, steerAngleTemp);
        ApplyMotor();
        ApplyBrakes();
        UpdateSkid();

        inputAxis = Vector2.Zero;
        inputBrake = false;
        engineUpdate();
        latestMotorInput = motorInput;
        UpdateEngineSound();
    }

    /// <summary>
    /// Picks the gear for the front-left wheel's rpm: at or above the top rpm, the lowest gear that brings the engine
    /// below it; at or below the bottom rpm (as it was before any shift up), the highest gear that keeps it above.
    /// </summary>
    public void ShiftGears()
    {
        float r = Rpm(Wheel_FL);
        float rpm = EngineRPM;
        if (rpm >= MaxEngineRPM)
        {
            for (int i = 0; i < GearRatio.Length; i++)
            {
                if (r * GearRatio[i] < MaxEngineRPM)
                {
                    CurrentGear = i;
                    break;
                }
            }
        }

        if (rpm <= MinEngineRPM)
        {
            for (int j = GearRatio.Length - 1; j >= 0; j--)
            {
                if (r * GearRatio[j] > MinEngineRPM)
                {
                    CurrentGear = j;
                    break;
                }
            }
        }
    }

    /// <summary>Server: publishes the engine pitch (never above <see cref="MaxPitch"/>) and the front wheels' steer angle.</summary>
    public void engineUpdate()
    {
        float pitch = _engineAudio != null ? _engineAudio.pitch : MathF.Min(MathF.Abs(EngineRPM / MaxEngineRPM) + 1f, MaxPitch);
        pitch = MathF.Min(pitch, MaxPitch);
        if (_engineAudio != null)
        {
            _engineAudio.pitch = pitch;
        }

        audiopitch = pitch;
        steerAngleTemp = Wheel_FL != null ? Wheel_FL.steerAngle : steerAngleTemp;
    }

    /// <summary>Client: the engine sound and the front wheels show what the server published.</summary>
    public void getengineUpdate()
    {
        if (_engineAudio != null)
        {
            // A pitch of 0 is what a car that has not run yet publishes: the sound then plays at its own rate.
            _engineAudio.pitch = float.IsFinite(audiopitch) && audiopitch > 0f ? MathF.Min(audiopitch, MaxPitch) : 1f;
        }

        float steer = float.IsFinite(steerAngleTemp) ? steerAngleTemp : 0f;
        SetSteer(Wheel_FL, steer);
        SetSteer(Wheel_FR, steer);
    }

    private void ApplyMotor()
    {
        if (Speed > maxSpeed || !IsEngineStarted)
        {
            SetMotor(Wheel_FL, 0f);
            SetMotor(Wheel_FR, 0f);
            SetMotor(Wheel_RL, 0f);
            SetMotor(Wheel_RR, 0f);
            return;
        }

        float ratio = GearRatioNow();
        float torque = ratio > 0f ? EngineTorque / ratio * inputAxis.Y : 0f;
        if (Type != MortorType.Front)
        {
            SetMotor(Wheel_RL, torque);
            SetMotor(Wheel_RR, torque);
        }

        if (Type != MortorType.Rear)
        {
            SetMotor(Wheel_FL, torque);
            SetMotor(Wheel_FR, torque);
        }
    }

    private void ApplyBrakes()
    {
        float rearBrake = inputBrake || !IsEngineStarted ? HandbrakeTorque : 0f;
        SetBrake(Wheel_RL, rearBrake);
        SetBrake(Wheel_RR, rearBrake);
        if (!inputBrake)
        {
            SetBrake(Wheel_FL, 0f);
            SetBrake(Wheel_FR, 0f);
        }
    }

    private void UpdateSkid()
    {
        if (skidAudio == null)
        {
            return;
        }

        bool skidding = Wheel_RR != null && Wheel_RR.GetGroundHit(out WheelHit hit) && MathF.Abs(hit.sidewaysSlip) > SkidSlip;
        if (skidAudio.enabled != skidding)
        {
            skidAudio.enabled = skidding;
        }
    }

    /// <summary>The engine hums exactly while it runs, at the pitch of this frame.</summary>
    private void UpdateEngineSound()
    {
        if (_engineAudio == null || _engineAudio.clip == null)
        {
            return;
        }

        if (IsEngineStarted && !_engineAudio.isPlaying)
        {
            _engineAudio.loop = true;
            _engineAudio.Play();
        }
        else if (!IsEngineStarted && _engineAudio.isPlaying)
        {
            _engineAudio.Stop();
        }
    }

    /// <summary>The ratio of the current gear; a gear table that does not have it is a content error and gives no drive.</summary>
    private float GearRatioNow()
    {
        if (CurrentGear >= 0 && CurrentGear < GearRatio.Length)
        {
            return GearRatio[CurrentGear];
        }

        if (!_reportedGear)
        {
            _reportedGear = true;
            CurrentWorld.Log.Error($"CarControl on '{gameObject.name}': gear {CurrentGear} is not in its gear table of {GearRatio.Length}");
        }

        return 0f;
    }

    private static float Rpm(WheelCollider? wheel) => wheel != null ? wheel.rpm : 0f;

    private static void SetSteer(WheelCollider? wheel, float angle)
    {
        if (wheel != null)
        {
            wheel.steerAngle = angle;
        }
    }

    private static void SetMotor(WheelCollider? wheel, float torque)
    {
        if (wheel != null)
        {
            wheel.motorTorque = torque;
        }
    }

    private static void SetBrake(WheelCollider? wheel, float torque)
    {
        if (wheel != null)
        {
            wheel.brakeTorque = torque;
        }
    }
}
