using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;
using Korvo.Game.Control;

namespace Korvo.Game.Characters;

/// <summary>
/// The spectator camera: hidden while the local character lives, it watches the dead body afterwards — the
/// body's root part when the body falls loose — from a fixed offset. Spectating, it follows a living player or
/// shooter from behind and above, kept out of walls, and goes on to the next one when the watched one dies.
/// </summary>
public class SpectreCamera : Behaviour, ISpectatorCamera
{
    public Vector3 LookAtPosition;
    public Vector3 PositionOffset = new(0f, 2f, 3f);
    public GameObject? LookAtObject;
    public bool useragdoll;
    public bool lookAtSomething;

    /// <summary>Where the camera sits behind a followed character, in the character's own frame (its heading).</summary>
    public Vector3 FollowOffset = new(0.4f, 1.2f, -4.2f);

    /// <summary>Height of the point the camera looks at and is cast from: the followed character's head.</summary>
    public float FollowHeight = 1.6f;

    [NonSerialized]
    public AudioListener? audioList;

    /// <summary>The living character watched, or null while watching the body or flying free.</summary>
    [NonSerialized]
    public CharacterSystem? Following;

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

    /// <summary>Follows <paramref name="character"/> (null: back to the body).</summary>
    public void Follow(CharacterSystem? character) => Following = character.Exists() && character.IsAlive ? character : null;

    /// <summary>
    /// The living character <paramref name="step"/> places after the one followed in a stable order (by network
    /// identity), round the end; with nobody followed yet, the one nearest the camera. Null when nobody lives.
    /// </summary>
    public CharacterSystem? Next(int step)
    {
        List<CharacterSystem> living = Watchable();
        if (living.Count == 0)
        {
            return null;
        }

        int at = Following != null ? living.IndexOf(Following) : -1;
        if (at < 0)
        {
            CharacterSystem nearest = living[0];
            foreach (CharacterSystem candidate in living)
            {
                if (Vector3.DistanceSquared(candidate.transform.position, transform.position) < Vector3.DistanceSquared(nearest.transform.position, transform.position))
                {
                    nearest = candidate;
                }
            }

            return nearest;
        }

        int n = living.Count;
        return living[(((at + step) % n) + n) % n];
    }

    /// <summary>Every living player and shooter of the round but this device's own character.</summary>
    public List<CharacterSystem> Watchable()
    {
        var living = new List<CharacterSystem>();
        foreach (GameObject tagged in CurrentWorld.FindGameObjectsWithTag(Match.NetworkGameplayManager.PlayerTag))
        {
            if (tagged.IsAlive() && tagged.activeInHierarchy && tagged.GetComponent<CharacterSystem>() is { IsAlive: true, IsMine: false } character)
            {
                living.Add(character);
            }
        }

        living.Sort((a, b) => a.netId.Value.CompareTo(b.netId.Value));
        return living;
    }

    protected override void LateUpdate()
    {
        if (Following != null)
        {
            // The watched one died or left: on to the next living one, or back to the body when none is left.
            if (!Following.Exists() || !Following.IsAlive)
            {
                CharacterSystem? gone = Following;
                Following = null;
                Following = Next(1) is { } next && next != gone ? next : null;
            }

            if (Following != null)
            {
                FollowFrame(Following);
                return;
            }
        }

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
                useragdoll = true;
                LookAtPosition = ragdoll.RootRagdoll.transform.position;
            }
        }

        if (!lookAtSomething)
        {
            return;
        }

        Vector3 toward = LookAtPosition - transform.position;
        if (toward.LengthSquared() > 1e-8f)
        {
            Quaternion look = Quat.LookRotation(toward, Vector3.UnitY);
            transform.rotation = Quat.Lerp(transform.rotation, look, Mathf.Clamp01(CurrentWorld.Time.deltaTime * 10f));
        }

        transform.position = LookAtPosition + PositionOffset;
    }

    /// <summary>Behind and above the followed character along its heading, eased, and never inside a wall.</summary>
    private void FollowFrame(CharacterSystem target)
    {
        Transform body = target.transform;
        Vector3 head = body.position + new Vector3(0f, FollowHeight, 0f);
        Vector3 flat = new(body.forward.X, 0f, body.forward.Z);
        Quaternion heading = flat.LengthSquared() > 1e-6f ? Quat.LookRotation(flat, Vector3.UnitY) : Quaternion.Identity;
        Vector3 wanted = head + Vector3.Transform(FollowOffset, heading);
        float ease = Mathf.Clamp01(CurrentWorld.Time.deltaTime * 6f);
        // A jump to a new one far away is made at once; near, the camera glides.
        Vector3 from = Vector3.Distance(transform.position, wanted) > 30f ? wanted : Vector3.Lerp(transform.position, wanted, ease);
        transform.position = CameraClearance.Clear(head, from, body);
        Vector3 toward = head - transform.position;
        if (toward.LengthSquared() > 1e-6f)
        {
            transform.rotation = Quat.LookRotation(toward, Vector3.UnitY);
        }
    }
}
