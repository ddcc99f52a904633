using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>A third-person item that switches something on or off when used, such as a lamp.</summary>
public class ItemToggleEquipment : ItemEquipment
{
    [System.NonSerialized]
    public CharacterSystem? character;

    /// <summary>The object switched.</summary>
    public GameObject? ItemToggle;

    /// <summary>The state the object is switched to.</summary>
    public bool IsActive;

    [System.NonSerialized]
    public AudioSource? audioSource;

    public AudioClip? SoundFire;
    public AudioClip[] DamageSound = System.Array.Empty<AudioClip>();

    protected override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        character = transform.root.gameObject.GetComponent<CharacterSystem>();
    }

    public override void Action(Vector3 direction, byte num, byte spread, byte seed)
    {
        audioSource ??= GetComponent<AudioSource>();
        if (SoundFire != null && audioSource.IsAlive() && audioSource.enabled)
        {
            audioSource.PlayOneShot(SoundFire);
        }

        if (ItemToggle.IsAlive())
        {
            ItemToggle.SetActive(IsActive);
        }
    }
}
