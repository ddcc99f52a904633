using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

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

    /// <summary>
    /// Whether animators that allow it (<see cref="AnimatorCullingMode.CullUpdateTransforms"/>) are culled. Off by
    /// default: where poses decide something (hit zones on bones, on the server) every pose is written.
    /// </summary>
    public bool culling;

    /// <summary>
    /// Beyond this distance from the main camera a culling animator writes no pose (metres); from half of it, a
    /// pose every <see cref="farPoseFrames"/> frames. No camera, no culling.
    /// </summary>
    public float cullingDistance = 70f;

    /// <summary>Frames between two poses of a culling animator between half the culling distance and all of it.</summary>
    public int farPoseFrames = 3;

    /// <summary>Animators whose pose was skipped in the last frame.</summary>
    public int culledCount { get; private set; }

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
        RenderRegistry registry = RenderRegistry.Of(_world);
        bool unseen = registry.drawsNothing;
        Vector3? eye = culling && registry.mainCamera is { } camera && camera.IsAlive() ? camera.transform.position : null;
        float far = cullingDistance * cullingDistance;
        float near = far * 0.25f;
        int frame = _world.Time.frameCount;
        int culled = 0;
        for (int i = 0; i < _scratch.Count; i++)
        {
            Animator animator = _scratch[i];
            if (animator.IsDestroyed || !animator.isActiveAndEnabled)
            {
                continue;
            }
            bool pose = true;
            if (unseen && animator.cullingMode == AnimatorCullingMode.CullCompletely)
            {
                pose = false;
                culled++;
            }
            else if (eye is { } at && animator.cullingMode != AnimatorCullingMode.AlwaysAnimate)
            {
                float d = Vector3.DistanceSquared(at, animator.transform.position);
                // Spread over the frames by position in the list, so the far ones do not all pose at once.
                pose = d <= near || (d <= far && (frame + i) % Math.Max(1, farPoseFrames) == 0);
                culled += pose ? 0 : 1;
            }
            try
            {
                animator.Evaluate(animator.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled, pose);
            }
            catch (Exception exception)
            {
                if (_failed.Add(animator))
                {
                    _world.Log.Exception(exception, $"Animator on '{animator.gameObject.name}'");
                }
            }
        }
        culledCount = culled;
    }
}
