using System;
using System.Numerics;
using Korvo.Engine.Animation;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Net;
using Korvo.Game.Control;

namespace Korvo.Game.Characters;

/// <summary>
/// Bends the upper chest to follow the pitch of the head camera, and shares that pitch so other peers bend the
/// body the same way. The chest is turned about its own sideways axis, as the body's bones face the character's way.
/// </summary>
public class CharacterAnimation : NetworkBehaviour
{
    public const string UpperChestBone = "Chest";

    [NonSerialized]
    public Animator? animator;

    public string UpperChest = UpperChestBone;
    public Transform? headCamera;
    public Quaternion UpperBodyRotation = Quaternion.Identity;

    [NonSerialized]
    public CharacterSystem? character;

    [SyncVar(1)]
    public float cameraRotationSync { get; set => SetSyncVar(ref field, value); }

    public float timeLastTrip;
    public float latencyTime;
    public float timeTmpsending;

    [NonSerialized]
    private StreamSchedule? _aimStream;

    [NonSerialized]
    private float _aimSent;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        character = GetComponent<CharacterSystem>();
        if (headCamera == null && GetComponentInChildren<FPSCamera>(includeInactive: true) is { } rig)
        {
            headCamera = rig.transform;
        }
    }

    protected override void Update()
    {
        if (!animator.Exists() || !character.Exists())
        {
            return;
        }

        float now = CurrentWorld.Time.time;
        if (character.IsMine)
        {
            float pitch = headCamera != null ? LookAngles.Signed(Quat.ToEuler(headCamera.localRotation).X) : 0f;
            if (character.MovementIndex < character.MovementPreset.Length && character.MovementPreset[character.MovementIndex] is { } preset)
            {
                pitch += preset.UpperChestOffset;
            }

            UpperBodyRotation = Quat.Euler(pitch, 0f, 0f);
            float rate = character.currentSendingRate > 0f ? character.currentSendingRate : 1f;
            if (now - timeTmpsending > 1f / rate)
            {
                CmdCameraUpdate(pitch);
                timeTmpsending = now;
            }

            return;
        }

        // Two pitches in one frame give no interval: take the newest at once.
        float t = latencyTime > 0f ? Mathf.Clamp01((now - timeLastTrip) / latencyTime) : 1f;
        Vector3 angles = Quat.ToEuler(UpperBodyRotation);
        Quaternion target = Quat.Euler(cameraRotationSync, angles.Y, angles.Z);
        UpperBodyRotation = Quat.Slerp(UpperBodyRotation, target, t);
    }

    /// <summary>Receiver of "OnAnimatorIK": the chest takes the aim bend over the clip's pose.</summary>
    public void OnAnimatorIK(int layer)
    {
        if (animator.Exists() && animator.GetBoneTransform(UpperChest) is { } chest)
        {
            chest.localRotation = UpperBodyRotation;
        }
    }

    [Command(Channel = Channels.DefaultUnreliable)]
    public void CmdCameraUpdate(float camRotaion)
    {
        if (SendCommand(nameof(CmdCameraUpdate), camRotaion))
        {
            return;
        }

        RpcRotation(camRotaion);
    }

    /// <summary>Where a player aims is streamed like its position, to the clients near enough to see the bend.</summary>
    protected override bool IsRelevantTo(NetworkConnection conn, string operation) =>
        operation != nameof(RpcRotation)
        || (_aimStream ??= new StreamSchedule()).Due(CurrentWorld, conn, connectionToClient, transform.position, (long)MathF.Round(_aimSent * 2f), StreamRelevance.AimDistance);

    [ClientRpc(Channel = Channels.DefaultUnreliable)]
    public void RpcRotation(float camRotaion)
    {
        _aimSent = camRotaion;
        if (SendRpc(nameof(RpcRotation), camRotaion))
        {
            return;
        }

        float now = CurrentWorld.Time.time;
        latencyTime = now - timeLastTrip;
        timeLastTrip = now;
        cameraRotationSync = camRotaion;
    }
}
