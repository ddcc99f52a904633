using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Game.Extras;

/// <summary>Plays one of its impact sounds, picked at random, each time its object hits something.</summary>
public sealed class BoundFX : Behaviour
{
    public AudioSource? Audiosource;
    public AudioClip[] Sounds = [];

    protected override void OnCollisionEnter(Collision collision) => PlayImpact();

    /// <summary>Plays a random clip of <see cref="Sounds"/> on <see cref="Audiosource"/>; nothing when the list is empty.</summary>
    public void PlayImpact()
    {
        if (Sounds.Length == 0 || !Audiosource.IsAlive())
        {
            return;
        }

        var clip = Sounds[CurrentWorld.Random.Range(0, Sounds.Length)];
        Audiosource!.PlayOneShot(clip);
    }
}
