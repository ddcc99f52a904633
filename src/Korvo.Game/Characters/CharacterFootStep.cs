using System;
using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Game.Characters;

/// <summary>
/// Plays a footstep every few metres a living character walks on the ground, in the sound of what is under its
/// feet (grass, wood, stone or metal; <see cref="FoodSteps"/> where a surface has none of its own).
/// </summary>
public class CharacterFootStep : Behaviour
{
    /// <summary>How far below the feet the ground is looked for, metres.</summary>
    public const float GroundProbe = 0.6f;

    [NonSerialized]
    public AudioSource? audios;

    [NonSerialized]
    public CharacterSystem? character;

    /// <summary>Distance walked since the last step.</summary>
    public float delay;

    public AudioClip[] FoodSteps = Array.Empty<AudioClip>();

    public AudioClip[] GrassSteps = Array.Empty<AudioClip>();
    public AudioClip[] WoodSteps = Array.Empty<AudioClip>();
    public AudioClip[] StoneSteps = Array.Empty<AudioClip>();
    public AudioClip[] MetalSteps = Array.Empty<AudioClip>();

    /// <summary>Distance between two steps.</summary>
    public float Delay = 3f;

    /// <summary>The surface of the last step.</summary>
    public SurfaceKind LastSurface { get; private set; } = SurfaceKind.Grass;

    protected override void Start()
    {
        character = GetComponent<CharacterSystem>();
        audios = GetComponent<AudioSource>();
    }

    public void PlaySound()
    {
        if (!character.Exists() || !OnGround || !audios.Exists())
        {
            return;
        }

        // Nobody to hear it (a dedicated server): the step is kept, the look under the feet is saved.
        LastSurface = AudioSystem.Of(CurrentWorld).activeListener is { } ear && ear.IsAlive() ? Underfoot() : SurfaceKind.Grass;
        AudioClip[] steps = StepsOn(LastSurface);
        if (steps.Length > 0)
        {
            audios.PlayOneShot(steps[CurrentWorld.Random.Range(0, steps.Length)]);
        }
    }

    /// <summary>The clips of a surface, or the plain steps where it has none.</summary>
    public AudioClip[] StepsOn(SurfaceKind surface)
    {
        AudioClip[] own = surface switch
        {
            SurfaceKind.Wood => WoodSteps,
            SurfaceKind.Stone => StoneSteps,
            SurfaceKind.Metal => MetalSteps,
            _ => GrassSteps,
        };
        return own.Length > 0 ? own : FoodSteps;
    }

    /// <summary>What the nearest collider under the feet, other than the character's own, is made of.</summary>
    public SurfaceKind Underfoot()
    {
        Vector3 origin = transform.position + (Vector3.UnitY * 0.3f);
        Transform own = transform.root;
        float nearest = float.PositiveInfinity;
        SurfaceKind found = SurfaceKind.Grass;
        foreach (RaycastHit hit in Physics.RaycastAll(origin, -Vector3.UnitY, 0.3f + GroundProbe, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            if (hit.collider.IsAlive() && hit.collider.transform.root != own && hit.distance < nearest)
            {
                nearest = hit.distance;
                found = SurfaceMaterial.Of(hit.collider.gameObject, hit.normal);
            }
        }

        return found;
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
