using System;
using Korvo.Engine.Animation;
using Korvo.Engine.Core;
using Korvo.Game.Vehicles;

namespace Korvo.Content.Characters;

/// <summary>
/// Tells the body's animator whether the character sits in a vehicle, so it sits rather than stands there, and
/// whether at the wheel (hands on it) or riding along.
/// </summary>
public sealed class SeatedAnimation : Behaviour
{
    [NonSerialized]
    private (bool Seated, bool Driving)? _shown;

    protected override void Update()
    {
        Seat? seat = GetComponent<CharacterDriver>() is { } driver && driver.DrivingSeat.IsAlive() ? driver.DrivingSeat : null;
        (bool, bool) now = (seat is not null, seat is { IsDriver: true });
        if (_shown == now || GetComponent<Animator>() is not { } animator)
        {
            return;
        }

        animator.SetBool(PersonAnimations.SeatedParameter, now.Item1);
        animator.SetBool(PersonAnimations.DrivingParameter, now.Item2);
        _shown = now;
    }
}
