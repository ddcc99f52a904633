/*
 * Points a camera at a tracked object and keeps it at a fixed offset from that object. Callers
 * hand over a target through LookingAtObject or LookAfterDead, and switch the camera and audio
 * listener with Active. LateUpdate then follows the target each frame; without a live target it
 * returns early and the transform stays where it is.
 */
using System;
using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;

namespace Korvo.Game.Characters;

/// <summary>
/// The spectator camera: hidden while the local character lives, it watches the dead body afterwards — the
/// body's root part when the body falls loose — from a fixed offset.
/// </summary>
public class SpectreCamera : Behaviour, ISpectatorCamera
{
    public Vector3 LookAtPosition;
    public Vector3 PositionOffset = new(0f, 2f, 3f);
    public GameObject? LookAtObject;
    public bool useragdoll;
    public bool lookAtSomething;

    [NonSerialized]
    public AudioListener? audioList;

    protected override void Start()
    {
        LookAtPosition = transform.forward * 10f;
        audioList = GetComponent<AudioListener>();
    }

    public void Active(bool active)
    {
        if (GetComponent<Camera>() is { } camera)
        {
            camera.enabled = active;
        }

        if (audioList.Exists())
        {
            audioList.enabled = active;
        }
    }

    public void LookingAt(Vector3 position) => LookAtPosition = position;

    public void LookingAtObject(GameObject? obj) => LookAtObject = obj;

    /// <summary>A death hands its dead body over.</summary>
    public void LookAfterDead(GameObject deadBody) => LookingAtObject(deadBody);

    protected override void LateUpdate()
    {
        lookAtSomething = false;
        if (LookAtObject.Exists())
        {
            lookAtSomething = true;
            if (!useragdoll)
            {
                LookAtPosition = LookAtObject.transform.position;
            }

            if (LookAtObject.GetComponent<RagdollReplace>() is { } ragdoll && ragdoll.RootRagdoll.Exists())
            {
                // From here on the target's own position is no longer read, so the last ragdoll
                // position stays in use if the root goes away.
                useragdoll = true;
                LookAtPosition = ragdoll.RootRagdoll.transform.position;
            }
        }

        if (!lookAtSomething)
        {
            return;
        }

        Vector3 toward = LookAtPosition - transform.position;
        // A near-zero vector gives no direction to look along.
        if (toward.LengthSquared() > 1e-8f)
        {
            Quaternion look = Quat.LookRotation(toward, Vector3.UnitY);
            // The fraction turned is ten times the frame time: 0.02 s covers 20% of the way, 0.1 s
            // or more all of it.
            transform.rotation = Quat.Lerp(transform.rotation, look, Mathf.Clamp01(CurrentWorld.Time.deltaTime * 10f));
        }

        transform.position = LookAtPosition + PositionOffset;
    }
}
