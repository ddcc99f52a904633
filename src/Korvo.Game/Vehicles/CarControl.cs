using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;

namespace Korvo.Game.Vehicles;

/// <summary>
/// The car's engine, steering and brakes on four wheel colliders of one rigid body. Physics runs on the server
/// only; clients keep the body kinematic and follow the car's synchronised pose. This is the plain drive: one
/// gear, the steer angle, motor torque on the driven wheels and the handbrake; gear changes, engine and skid
/// sounds, the steering mirrored to clients, anti-roll bars, wheel models and collision damage are not here yet.
/// </summary>
public class CarControl : NetworkBehaviour
{
    /// <summary>Brake torque on the rear wheels while the handbrake is held or the engine is off.</summary>
    public const float HandbrakeTorque = 1000f;

    public MortorType Type = MortorType.Rear;
    public WheelCollider? Wheel_FL;
    public WheelCollider? Wheel_FR;
    public WheelCollider? Wheel_RL;
    public WheelCollider? Wheel_RR;

    /// <summary>Ratio per gear, lowest gear first.</summary>
    public float[] GearRatio = Array.Empty<float>();

    public int CurrentGear;
    public float EngineTorque = 600f;
    public float MaxEngineRPM = 3000f;
    public float MinEngineRPM = 1000f;

    /// <summary>Front wheel angle in degrees at full steer input.</summary>
    public float SteerAngle = 10f;

    /// <summary>Marker of the centre of mass.</summary>
    public Transform? COM;

    /// <summary>Speed in km/h.</summary>
    public float Speed;

    /// <summary>No motor torque above this speed in km/h.</summary>
    public float maxSpeed = 150f;

    public float EngineRPM;
    public float motorInput;
    public bool IsEngineStarted;

    /// <summary>Steer (x) and throttle (y) of this frame; consumed every frame.</summary>
    public Vector2 inputAxis;

    /// <summary>Handbrake of this frame; consumed every frame.</summary>
    public bool inputBrake;

    public float latestMotorInput;

    [NonSerialized]
    private Rigidbody? _body;

    [NonSerialized]
    private bool _reportedGear;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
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
            _body.isKinematic = true;
            latestMotorInput = motorInput;
            return;
        }

        _body.isKinematic = false;
        float velocity = _body.velocity.Length();
        Speed = velocity * 3.6f;
        _body.drag = velocity / 100f;

        float ratio = GearRatioNow();
        EngineRPM = IsEngineStarted ? (Rpm(Wheel_FL) + Rpm(Wheel_FR)) * 0.5f * ratio : 0f;
        motorInput = inputAxis.Y;

        float steer = SteerAngle * inputAxis.X;
        SetSteer(Wheel_FL, steer);
        SetSteer(Wheel_FR, steer);

        if (Speed > maxSpeed || !IsEngineStarted)
        {
            SetMotor(Wheel_FL, 0f);
            SetMotor(Wheel_FR, 0f);
            SetMotor(Wheel_RL, 0f);
            SetMotor(Wheel_RR, 0f);
        }
        else
        {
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

        float rearBrake = inputBrake || !IsEngineStarted ? HandbrakeTorque : 0f;
        SetBrake(Wheel_RL, rearBrake);
        SetBrake(Wheel_RR, rearBrake);
        if (!inputBrake)
        {
            SetBrake(Wheel_FL, 0f);
            SetBrake(Wheel_FR, 0f);
        }

        inputAxis = Vector2.Zero;
        inputBrake = false;
        latestMotorInput = motorInput;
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
