using System;
using Korvo.Engine.Animation;
using Korvo.Engine.Core;

namespace Korvo.Content.Characters;

/// <summary>
/// Tells the body's animator when the character leaves and regains the ground (the motor's messages), and holds
/// the landing for the length of its clip so the knees give before the legs walk on.
/// </summary>
public sealed class AirborneAnimation : Behaviour
{
    [NonSerialized]
    private float _landingLeft;

    public void OnJump() => Set(true);

    public void OnFall() => Set(true);

    public void OnLand()
    {
        Set(false);
        _landingLeft = PersonAnimations.LandSeconds;
        Landing(true);
    }

    protected override void Update()
    {
        if (_landingLeft <= 0f)
        {
            return;
        }

        _landingLeft -= CurrentWorld.Time.deltaTime;
        if (_landingLeft <= 0f)
        {
            Landing(false);
        }
    }

    private void Set(bool airborne)
    {
        if (GetComponent<Animator>() is { } animator)
        {
            animator.SetBool(PersonAnimations.AirborneParameter, airborne);
        }
    }

    private void Landing(bool landing)
    {
        if (GetComponent<Animator>() is { } animator)
        {
            animator.SetBool(PersonAnimations.LandingParameter, landing);
        }
    }
}
