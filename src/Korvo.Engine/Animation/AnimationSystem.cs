using System;
using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Engine.Animation;

/// <summary>
/// Plays a world's enabled animators once a frame before Update: state machines advance, poses are written to
/// the bones, and animation events go out as messages. Game code thus sees this frame's pose in Update and
/// LateUpdate, and parameters it sets take effect at the next frame.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    // A frame longer than this (a stall, a debugger) is played as this long, so events are not skipped in bulk.
    private const float MaxStep = 0.25f;

    private readonly World _world;
    private readonly List<Animator> _animators = [];
    private readonly List<Animator> _scratch = [];
    private readonly HashSet<Animator> _failed = new(ReferenceEqualityComparer.Instance);

    private AnimationSystem(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public static AnimationSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        AnimationSystem? system = world.Services.Get<AnimationSystem>();
        if (system is null)
        {
            system = new AnimationSystem(world);
            world.Services.Set(system);
            world.AddSystem(system);
        }
        return system;
    }

    public int animatorCount => _animators.Count;

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    internal void Remove(Animator animator)
    {
        _animators.Remove(animator);
        _failed.Remove(animator);
    }

    void IWorldSystem.OnPreUpdate()
    {
        float scaled = Math.Clamp(_world.Time.deltaTime, 0f, MaxStep);
        float unscaled = Math.Clamp(_world.Time.unscaledDeltaTime, 0f, MaxStep);
        _scratch.Clear();
        _scratch.AddRange(_animators);
        foreach (Animator animator in _scratch)
        {
            if (animator.IsDestroyed || !animator.isActiveAndEnabled)
            {
                continue;
            }
            try
            {
                animator.Evaluate(animator.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
            }
            catch (Exception exception)
            {
                if (_failed.Add(animator))
                {
                    _world.Log.Exception(exception, $"Animator on '{animator.gameObject.name}'");
                }
            }
        }
    }
}
