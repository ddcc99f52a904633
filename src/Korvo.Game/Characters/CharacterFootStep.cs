/*
 * Turns ground covered into footstep sounds: Update adds speed times frame time to a running
 * distance, and when a full step is reached PlaySound plays a random clip.
 */
using System;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;

namespace Korvo.Game.Characters;

/// <summary>Plays a footstep every few metres a living character walks on the ground.</summary>
public class CharacterFootStep : Behaviour
{
    [NonSerialized]
    public AudioSource? audios;

    [NonSerialized]
    public CharacterSystem? character;

    /// <summary>Distance walked since the last step.</summary>
    public float delay;

    public AudioClip[] FoodSteps = Array.Empty<AudioClip>();

    /// <summary>Distance between two steps.</summary>
    public float Delay = 3f;

    protected override void Start()
    {
        character = GetComponent<CharacterSystem>();
        audios = GetComponent<AudioSource>();
    }

    public void PlaySound()
    {
        if (character.Exists() && OnGround && FoodSteps.Length > 0 && audios.Exists())
        {
            audios.PlayOneShot(FoodSteps[CurrentWorld.Random.Range(0, FoodSteps.Length)]);
        }
    }

    protected override void Update()
    {
        if (!character.Exists())
        {
            return;
        }

        // The distance stops growing at Delay, so a step completed in the air waits and sounds on
        // landing. At 1.5 m/s and a Delay of 3, one falls every 2 seconds.
        if (character.enabled && character.IsAlive && OnGround && delay >= Delay)
        {
            PlaySound();
            delay = 0f;
        }

        if (delay < Delay)
        {
            delay += character.MoveVelocity.Length() * CurrentWorld.Time.deltaTime;
        }
    }

    /// <summary>
    /// A character without a motor counts as grounded. Callers check that character exists first.
    /// </summary>
    private bool OnGround => !character!.Motor.Exists() || character.Motor.grounded;
}
