using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Game.Characters;
using Korvo.Game.Control;

namespace Korvo.Game.Match;

/// <summary>
/// A character's jump from the airplane: free fall in the free view, the parachute (opened by the player or
/// after <see cref="TimeReleaseParachute"/> seconds) that slows the fall, and the landing that ends it. The
/// server decides the release and the landing; the fall speeds they set apply on every machine, because the
/// character falls where it is simulated, which for a player is its own device.
/// </summary>
public class CharacterSkyDriving : NetworkBehaviour, ICharacterSkyDriving
{
    public const string JumpButtonName = "Pular";

    /// <summary>Fastest fall under the open parachute.</summary>
    public const float ParachuteFallSpeed = 3f;

    /// <summary>Fastest fall once landed.</summary>
    public const float LandedFallSpeed = 15f;

    /// <summary>Seconds after the jump before touching ground counts as landing.</summary>
    public const float LandingDelay = 2f;

    /// <summary>How far below the feet the server looks for ground under a character another device moves.</summary>
    public const float GroundProbe = 0.25f;

    /// <summary>The parachute model, shown while <see cref="Released"/>.</summary>
    public GameObject? Parachute;

    /// <summary>The jump-out button.</summary>
    [NonSerialized]
    public GameObject? Pular;

    [NonSerialized]
    public CharacterSystem? character;

    [NonSerialized]
    public PlayerView? view;

    /// <summary>Orbit distance of the free-fall view.</summary>
    public float ViewDistance = 10f;

    public bool isJumpped;
    public bool isGrounded;

    /// <summary>Whether the character stands on ground, copied each frame.</summary>
    public bool IsGrounded;

    /// <summary>The parachute is open.</summary>
    [SyncVar(1)]
    public bool Released { get; set => SetSyncVar(ref field, value); }

    public float timeTmp;
    public float TimeReleaseParachute = 5f;
    public float timeReleaseTmp;

    /// <summary>The jump-out button was hidden for this jump.</summary>
    [NonSerialized]
    private bool _buttonHidden;

    protected override void Start()
    {
        character = GetComponent<CharacterSystem>();
        view = GetComponent<PlayerView>();
        isJumpped = false;
        isGrounded = false;
    }

    protected override void Update()
    {
        if (!character.Exists() || character.Motor is not { } motor || !motor.IsAlive())
        {
            return;
        }

        IsGrounded = SimulatedHere(motor) ? motor.grounded : GroundBelow();
        if (Parachute.IsAlive() && Parachute.activeSelf != Released)
        {
            Parachute.SetActive(Released);
        }

        bool falling = isJumpped && !isGrounded;
        if (falling && Released)
        {
            motor.maxFallSpeed = ParachuteFallSpeed;
            HideJumpButton();
        }

        if (isClient && falling && view.Exists())
        {
            view.OrbitDistance = ViewDistance;
        }

        if (!IsServerSide || !falling)
        {
            return;
        }

        float now = CurrentWorld.Time.time;
        if (now - timeTmp > LandingDelay && IsGrounded)
        {
            CmdLanded();
            motor.maxFallSpeed = LandedFallSpeed;
        }
        else if (!Released && now - timeReleaseTmp >= TimeReleaseParachute)
        {
            ReleaseParachute();
            motor.maxFallSpeed = ParachuteFallSpeed;
        }
    }

    /// <summary>Receiver of "OnOutOfVehicle": leaving a vehicle that needs a parachute starts the jump.</summary>
    public void OnOutOfVehicle(bool needparachute)
    {
        if (needparachute)
        {
            CmdJumpOutThePlane();
        }
    }

    /// <summary>Opens the parachute; only while falling.</summary>
    public void ReleaseParachute()
    {
        if (!isJumpped || isGrounded || Released)
        {
            return;
        }

        HideJumpButton();
        CmdReleaseParachute();
        character?.CmdChangeState(0);
        Released = true;
    }

    public void CmdJumpOutThePlane()
    {
        if (SendCommand(nameof(CmdJumpOutThePlane)))
        {
            return;
        }

        if (commandSender != null)
        {
            // A client leaves the airplane only by getting out of its seat in flight; the seat's exit starts the jump.
            if (transform.root.GetComponent<Airplane>() is not { ejected: false } plane || !plane.IsAlive()
                || GetComponent<Vehicles.CharacterDriver>() is not { } driver)
            {
                Network.CommandRefusals.Refuse(this, nameof(CmdJumpOutThePlane), "not seated in an airplane in flight");
                return;
            }

            driver.CmdOutVehicle();
            return;
        }

        character?.CmdChangeState(2);
        RpcJumpOutThePlane();
        float now = CurrentWorld.Time.time;
        timeTmp = now;
        isJumpped = true;
        isGrounded = false;
        timeReleaseTmp = now;
    }

    public void RpcJumpOutThePlane()
    {
        if (SendRpc(nameof(RpcJumpOutThePlane)))
        {
            return;
        }

        isJumpped = true;
        isGrounded = false;
        _buttonHidden = false;
        timeReleaseTmp = CurrentWorld.Time.time;
        if (view.Exists())
        {
            view.View = PlayerViewType.FreeView;
            view.OrbitDistance = ViewDistance;
        }
    }

    /// <summary>The player opens the parachute; a request outside free fall changes nothing.</summary>
    public void CmdReleaseParachute()
    {
        if (SendCommand(nameof(CmdReleaseParachute)))
        {
            return;
        }

        if (!isJumpped || isGrounded)
        {
            CurrentWorld.Log.Warning($"{gameObject.name} cannot open a parachute: not falling");
            return;
        }

        Released = true;
        character?.CmdChangeState(0);
    }

    public void CmdLanded()
    {
        if (SendCommand(nameof(CmdLanded)))
        {
            return;
        }

        if (commandSender != null && !(isJumpped && !isGrounded && GroundNear()))
        {
            Network.CommandRefusals.Refuse(this, nameof(CmdLanded), "not falling near the ground");
            return;
        }

        isGrounded = true;
        character?.CmdChangeState(0);
        RpcLanded();
    }

    public void RpcLanded()
    {
        if (SendRpc(nameof(RpcLanded)))
        {
            return;
        }

        isGrounded = true;
        Released = false;
        if (character.Exists() && character.Motor is { } motor && motor.IsAlive())
        {
            motor.maxFallSpeed = LandedFallSpeed;
        }

        if (view.Exists() && view.View == PlayerViewType.FreeView)
        {
            view.View = PlayerViewType.FirstVeiw;
        }
    }

    /// <summary>The server's copy of a spawned object, or an object that was never spawned.</summary>
    private bool IsServerSide => isServer || netId.IsEmpty();

    /// <summary>This machine moves the character itself, so the motor's own ground flag is current.</summary>
    private static bool SimulatedHere(CharacterMotor motor) =>
        motor.isActiveAndEnabled && motor.controller is { } capsule && capsule.isActiveAndEnabled;

    /// <summary>Ground right under the feet, other than the character itself, for a character moved by another device.</summary>
    /// <summary>How near the ground, as the server sees it, a client may say it has landed.</summary>
    public const float LandingReach = 3f;

    private bool GroundBelow() => GroundWithin(GroundProbe);

    private bool GroundNear() => GroundWithin(LandingReach);

    private bool GroundWithin(float probe)
    {
        Vector3 up = Vector3.UnitY;
        Vector3 origin = transform.position + up * 0.5f;
        foreach (RaycastHit hit in Physics.RaycastAll(origin, -up, 0.5f + probe, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            if (hit.collider != null && hit.collider.transform.root != transform.root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Hides the jump-out button once per jump, on the device of the player whose character this is.</summary>
    private void HideJumpButton()
    {
        if (_buttonHidden || !character.Exists() || !character.IsMine)
        {
            return;
        }

        _buttonHidden = true;
        Pular = CurrentWorld.Find(JumpButtonName);
        if (Pular.IsAlive())
        {
            Pular.SetActive(false);
        }
    }
}
