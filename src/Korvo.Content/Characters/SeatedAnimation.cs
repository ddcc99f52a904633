using System;
using Korvo.Engine.Animation;
using Korvo.Engine.Core;
using Korvo.Game.Vehicles;

namespace Korvo.Content.Characters;

/// <summary>Tells the body's animator whether the character sits in a vehicle, so it sits rather than stands there.</summary>
public sealed class SeatedAnimation : Behaviour
{
    [NonSerialized]
    private bool? _shown;

    protected override void Update()
    {
        bool seated = GetComponent<CharacterDriver>() is { } driver && driver.DrivingSeat.IsAlive();
        if (_shown == seated || GetComponent<Animator>() is not { } animator)
        {
            return;
        }

        animator.SetBool(PersonAnimations.SeatedParameter, seated);
        _shown = seated;
    }
}
