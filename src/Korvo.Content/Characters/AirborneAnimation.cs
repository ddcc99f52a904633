using Korvo.Engine.Animation;
using Korvo.Engine.Core;

namespace Korvo.Content.Characters;

/// <summary>Tells the body's animator when the character leaves and regains the ground (the motor's messages).</summary>
public sealed class AirborneAnimation : Behaviour
{
    public void OnJump() => Set(true);

    public void OnFall() => Set(true);

    public void OnLand() => Set(false);

    private void Set(bool airborne)
    {
        if (GetComponent<Animator>() is { } animator)
        {
            animator.SetBool(PersonAnimations.AirborneParameter, airborne);
        }
    }
}
