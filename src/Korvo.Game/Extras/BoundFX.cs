using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Game.Extras;

/// <summary>Plays one of its impact sounds, picked at random, each time its object hits something.</summary>
public sealed class BoundFX : Behaviour
{
    public AudioSource? Audiosource;
    public AudioClip[] Sounds = [];

    [System.NonSerialized]
    private DeterministicRandom? _random;

    protected override void OnCollisionEnter(Collision collision) => PlayImpact();

    /// <summary>Plays a random clip of <see cref="Sounds"/> on <see cref="Audiosource"/>; nothing when the list is empty.</summary>
    public void PlayImpact()
    {
        if (Sounds.Length == 0 || !Audiosource.IsAlive())
        {
            return;
        }

        // Its own draws: picking a sound must not shift the game's random sequence (bots, loot) on this peer.
        _random ??= new DeterministicRandom(0x5EED);
        var clip = Sounds[_random.Range(0, Sounds.Length)];
        Audiosource!.PlayOneShot(clip);
    }
}
