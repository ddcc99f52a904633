using Korvo.Engine.Animation;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>
/// A door that every peer sees open or closed: the server toggles <see cref="IsOpen"/> (at most once per
/// <see cref="Cooldown"/>), and each peer's change hook sets the animator's "IsOpen" and plays the door's sound.
/// </summary>
public class DoorFrame : NetworkBehaviour
{
    public const string OpenFlag = "IsOpen";

    public Animator? animator;

    [SyncVar(1, Hook = nameof(OnDoorOpen))]
    public bool IsOpen { get; set => SetSyncVar(ref field, value); }

    public float timeTemp = float.NegativeInfinity;
    public float Cooldown = 0.5f;
    public string DoorKey = string.Empty;
    public AudioSource? audioSource;

    protected override void Awake()
    {
        animator ??= GetComponentInChildren<Animator>();
        audioSource ??= GetComponent<AudioSource>();
    }

    public override void OnStartClient() => Show(IsOpen, playSound: false);

    public void Access(CharacterSystem character) => AccessDoor(DoorKey);

    /// <summary>Server: toggles the door when the key is the door's own and the cooldown has passed.</summary>
    public void AccessDoor(string key)
    {
        if (!(isServer || netId.IsEmpty()) || key != DoorKey)
        {
            return;
        }

        float now = CurrentWorld.Time.time;
        if (now > timeTemp + Cooldown)
        {
            IsOpen = !IsOpen;
            timeTemp = now;
        }
    }

    /// <summary>Change hook of <see cref="IsOpen"/>: every peer shows the new state.</summary>
    public void OnDoorOpen(bool open)
    {
        IsOpen = open;
        Show(open, playSound: true);
    }

    private void Show(bool open, bool playSound)
    {
        if (animator.IsAlive())
        {
            animator.SetBool(OpenFlag, open);
        }

        if (playSound && audioSource.IsAlive() && audioSource.clip != null)
        {
            audioSource.Play();
        }
    }
}
