/*
 * Turns a controller's parameters and states into bone transforms and messages. Parameter, state
 * and layer calls first go through Ready, which builds or refreshes the runtime data in Bind when
 * the controller, its version or a clip no longer matches. Evaluate then takes the layers in
 * order: CheckTransitions may start a new state, and Advance moves time and gathers due events in
 * _due. Only after that does ApplyPose sample the clips into the rig's work arrays, mix them and
 * write the bones, followed by the IK messages and the events. The layers share one set of
 * parameter values, so what one layer changes the layers after it see in the same call.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;

namespace Korvo.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones under its object: named parameters drive transitions
/// between states, states cross-fade, layers mix, and clip events are sent as messages to the object's
/// components. The world plays it once a frame before Update (<see cref="AnimationSystem"/>); tests and previews
/// may call <see cref="Evaluate"/> directly. Unknown parameter or state names are logged once and ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? controller;

    /// <summary>Playback speed of every layer (0 holds the pose and its events).</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>Whether clip events are sent.</summary>
    public bool fireEvents = true;

    /// <summary>Whether the pose may be skipped far from the camera (see <see cref="AnimationSystem"/>).</summary>
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>
    /// The controller the runtime data below was built from. Null makes the next Ready bind again,
    /// which is how Rebind forces it.
    /// </summary>
    [NonSerialized]
    private AnimatorController? _bound;

    /// <summary>
    /// The controller's version at the last Bind; a different number means its structure was edited
    /// since and the data must be rebuilt.
    /// </summary>
    [NonSerialized]
    private int _boundVersion;

    [NonSerialized]
    private AnimatorRig? _rig;

    /// <summary>
    /// One run per controller layer, at the same index. Bind replaces the whole array, so a run
    /// must not be kept across a call that can rebind.
    /// </summary>
    [NonSerialized]
    private AnimatorLayerRun[] _layers = [];

    /// <summary>
    /// Maps a parameter name to its slot in both _values and _types. The three are replaced
    /// together in Bind and must stay in step.
    /// </summary>
    [NonSerialized]
    private Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

    /// <summary>
    /// Current values, all held as floats whatever the parameter type: a bool or a trigger is 0 or
    /// 1, and an integer is exact up to 16,777,216.
    /// </summary>
    [NonSerialized]
    private float[] _values = [];

    [NonSerialized]
    private AnimatorControllerParameterType[] _types = [];

    /// <summary>
    /// Problems already logged, by their full text, so a bad name used each frame gives one line in
    /// the log. Created at the first warning.
    /// </summary>
    [NonSerialized]
    private HashSet<string>? _warned;

    /// <summary>
    /// Set on enabling and acted on by the next Ready, so that states restart while parameter
    /// values are kept.
    /// </summary>
    [NonSerialized]
    private bool _resetStates;

    /// <summary>
    /// Events passed during the current Evaluate, for all layers. It is a member so that the list's
    /// storage is used again from frame to frame.
    /// </summary>
    [NonSerialized]
    private List<AnimationEvent> _due = [];

    /// <summary>The same as <see cref="controller"/>.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        // The setter only stores the reference; the next call that goes through Ready notices the
        // change and binds.
        get => controller;
        set => controller = value;
    }

    /// <summary>
    /// Even a plain query may bind, since Ready runs first. Without a controller the answer is 0
    /// and nothing is logged.
    /// </summary>
    public int layerCount => Ready() ? _layers.Length : 0;

    public int parameterCount => Ready() ? _values.Length : 0;

    /// <summary>
    /// Looks at the name only, whatever the type, and logs nothing, so it can be used to probe for
    /// an optional parameter.
    /// </summary>
    public bool HasParameter(string parameterName) => Ready() && parameterName is not null && _parameterIndex.ContainsKey(parameterName);

    /// <summary>
    /// NaN and infinity are stored as 0, so they can't get into the comparisons of transitions or
    /// the playing rates of states.
    /// </summary>
    public void SetFloat(string parameterName, float value) => Set(parameterName, AnimatorControllerParameterType.Float, float.IsFinite(value) ? value : 0f);

    public void SetInteger(string parameterName, int value) => Set(parameterName, AnimatorControllerParameterType.Int, value);

    public void SetBool(string parameterName, bool value) => Set(parameterName, AnimatorControllerParameterType.Bool, value ? 1f : 0f);

    /// <summary>Sets a trigger: it stays set until a transition uses it.</summary>
    public void SetTrigger(string parameterName) => Set(parameterName, AnimatorControllerParameterType.Trigger, 1f);

    public void ResetTrigger(string parameterName) => Set(parameterName, AnimatorControllerParameterType.Trigger, 0f);

    public float GetFloat(string parameterName) => Get(parameterName, AnimatorControllerParameterType.Float);

    public int GetInteger(string parameterName) => (int)Get(parameterName, AnimatorControllerParameterType.Int);

    public bool GetBool(string parameterName) => Get(parameterName, AnimatorControllerParameterType.Bool) != 0f;

    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string parameterName) => Get(parameterName, AnimatorControllerParameterType.Trigger) != 0f;

    /// <summary>Jumps to a state now, with no cross-fade. <paramref name="layer"/> −1 means the first layer that has it.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Jump(stateName, layer, normalizedTime, 0f);

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f) =>
        Jump(stateName, layer, normalizedTime, Math.Max(0f, duration));

    /// <summary>The state a layer plays (during a cross-fade: the one fading out).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        Layer(layer) is { current: { } run } ? Info(run) : default;

    /// <summary>The state a layer is fading into, or an empty record.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        Layer(layer) is { next: { } run } ? Info(run) : default;

    public bool IsInTransition(int layer) => Layer(layer)?.next is not null;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layer) =>
        Layer(layer) is { next: not null } run ? new AnimatorTransitionInfo(run.fade, run.fadeDuration) : default;

    public float GetLayerWeight(int layer) => Layer(layer)?.weight ?? 0f;

    /// <summary>
    /// The weight lives in the layer's run, so a rebind drops it. On layer 0 it is stored and can
    /// be read back, but ApplyPose plays that layer at full weight regardless.
    /// </summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (Layer(layer) is { } run)
        {
            run.weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
        }
    }

    /// <summary>
    /// With duplicate names the first layer wins. An unknown name gives -1 and, unlike a bad index
    /// in Layer, no warning.
    /// </summary>
    public int GetLayerIndex(string layerName)
    {
        if (!Ready())
        {
            return -1;
        }
        for (int i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].layer.name == layerName)
            {
                return i;
            }
        }
        return -1;
    }

    public string GetLayerName(int layer) => Layer(layer)?.layer.name ?? string.Empty;

    /// <summary>A bone under this object by name (at any depth) or by a path of names.</summary>
    public Transform? GetBoneTransform(string boneName) =>
        string.IsNullOrEmpty(boneName) ? null : AnimatorRig.Resolve(transform, boneName);

    /// <summary>Finds the bones again and takes their current pose as the rest pose; states restart.</summary>
    public void Rebind()
    {
        // With _bound null, Bind doesn't see the same controller, so parameters also return to
        // their defaults, unlike after a version change. With no controller set, the binding waits
        // until there is one.
        _bound = null;
        Ready();
    }

    /// <summary>
    /// Plays <paramref name="deltaTime"/> seconds: transitions, time and events, then the pose. The world calls this
    /// once a frame; events are sent after the pose is written.
    /// </summary>
    public void Evaluate(float deltaTime) => Evaluate(deltaTime, writePose: true);

    /// <summary>
    /// Advances the state machines and sends the due events; the pose and the IK pass only with
    /// <paramref name="writePose"/> (a culled animator keeps its last pose until it is written again).
    /// </summary>
    public void Evaluate(float deltaTime, bool writePose)
    {
        if (!Ready())
        {
            return;
        }
        // Negative, zero or non-finite input gives a step of 0, not an early return: transitions
        // are still checked and the pose is still written, so a paused animator reacts to its
        // parameters.
        float step = float.IsFinite(deltaTime) && deltaTime > 0f && float.IsFinite(speed) && speed > 0f ? deltaTime * speed : 0f;
        _due.Clear();
        foreach (AnimatorLayerRun run in _layers)
        {
            // A layer may have had no default state when it was bound; this picks up one assigned
            // later. While there is none, the layer is skipped, and its any-state transitions with
            // it.
            run.current ??= Enter(run.layer.defaultState, 0f);
            if (run.current is null)
            {
                continue;
            }
            // Must come before Advance: exit times are judged on the span covered by the previous
            // call, and a state entered here already plays this whole step.
            CheckTransitions(run);
            Advance(run.current, step);
            // Both states of a cross-fade advance, so both can yield events. When the fade is
            // complete the incoming run becomes the current one and keeps its time.
            if (run.next is not null)
            {
                Advance(run.next, step);
                run.fadeElapsed += step;
                if (run.fadeElapsed >= run.fadeDuration)
                {
                    run.current = run.next;
                    run.next = null;
                }
            }
        }
        if (writePose)
        {
            ApplyPose();
            // Sent after the pose is written, so a handler can correct the bones. The test for
            // destruction is repeated per layer because a handler may destroy this object.
            for (int i = 0; i < _layers.Length; i++)
            {
                if (_layers[i].layer.iKPass && !IsDestroyed)
                {
                    gameObject.SendMessage("OnAnimatorIK", i);
                }
            }
        }
        // With fireEvents off, the gathered events are dropped, not kept for later: the next
        // Evaluate clears the list.
        if (fireEvents && _due.Count > 0)
        {
            // Handlers may call back into Evaluate, which clears and fills _due, so the loop runs
            // over a copy. It stops as soon as a handler has destroyed the animator or its object.
            AnimationEvent[] due = _due.ToArray();
            _due.Clear();
            foreach (AnimationEvent e in due)
            {
                if (IsDestroyed || gameObject.IsDestroyed)
                {
                    break;
                }
                gameObject.SendMessage(e.functionName, e.parameter);
            }
        }
    }

    protected override void OnEnable()
    {
        _resetStates = true;
        if (world is { } w)
        {
            AnimationSystem.Of(w).Add(this);
        }
    }

    protected override void OnDisable()
    {
        if (world is { } w)
        {
            AnimationSystem.Of(w).Remove(this);
        }
    }

    /// <summary>
    /// The gate in front of all use of _layers, _values and _rig: it returns false only when there
    /// is no controller. Otherwise it binds if needed and then carries out a pending restart. As
    /// Jump calls it first, a Play right after enabling is not undone by that restart.
    /// </summary>
    private bool Ready()
    {
        AnimatorController? c = controller;
        if (c is null)
        {
            return false;
        }
        if (!ReferenceEquals(c, _bound) || c.version != _boundVersion || NeedsRebind(c))
        {
            Bind(c);
        }
        if (_resetStates)
        {
            _resetStates = false;
            foreach (AnimatorLayerRun run in _layers)
            {
                run.current = Enter(run.layer.defaultState, 0f);
                run.next = null;
            }
        }
        return true;
    }

    /// <summary>
    /// Catches changes the version doesn't show, such as a state given another clip. It walks all
    /// states of all layers and runs on each Ready call, parameter reads included, so it has to
    /// stay cheap.
    /// </summary>
    private bool NeedsRebind(AnimatorController c)
    {
        if (_rig is null)
        {
            return true;
        }
        foreach (AnimatorControllerLayer layer in c.layers)
        {
            foreach (AnimatorState state in layer.states)
            {
                if (state.motion is { } clip && !_rig.Matches(clip))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Rebuilds parameters, rig and layer runs, and restarts the layers in their default states.
    /// The old values are copied out by name first, because a structural edit can move a parameter
    /// to another index.
    /// </summary>
    private void Bind(AnimatorController c)
    {
        var oldValues = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, int> entry in _parameterIndex)
        {
            oldValues[entry.Key] = _values[entry.Value];
        }
        bool sameController = ReferenceEquals(c, _bound);
        _bound = c;
        _boundVersion = c.version;
        _parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        _values = new float[c.parameters.Count];
        _types = new AnimatorControllerParameterType[c.parameters.Count];
        for (int i = 0; i < c.parameters.Count; i++)
        {
            AnimatorControllerParameter p = c.parameters[i];
            _parameterIndex[p.name] = i;
            _types[i] = p.type;
            // Values survive only an edit of the same controller; a newly assigned controller
            // starts from its defaults, even where names agree.
            _values[i] = sameController && oldValues.TryGetValue(p.name, out float kept) ? kept : p.defaultValue;
        }
        _rig = AnimatorRig.Build(this, c, Warn);
        _layers = new AnimatorLayerRun[c.layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i] = new AnimatorLayerRun(c.layers[i]) { current = Enter(c.layers[i].defaultState, 0f) };
        }
        // The new runs already start in their default states, so a pending restart has nothing
        // left to do.
        _resetStates = false;
    }

    /// <summary>
    /// Makes a new run each time, so entering a state that already plays restarts it. The start is
    /// a fraction of the state's length: 0.5 in a 2-second state starts at 1 second, and a negative
    /// one at 0.
    /// </summary>
    private static AnimatorStateRun? Enter(AnimatorState? state, float normalizedTime) =>
        state is null ? null : new AnimatorStateRun(state, Math.Max(0f, normalizedTime) * state.length);

    private AnimatorLayerRun? Layer(int layer)
    {
        if (!Ready())
        {
            return null;
        }
        // The unsigned cast covers both bounds in one test, as -1 becomes a very large number.
        if ((uint)layer < (uint)_layers.Length)
        {
            return _layers[layer];
        }
        Warn($"no layer {layer}");
        return null;
    }

    /// <summary>
    /// Shared by Play and CrossFade. It acts on the first layer that fits and returns; a layer
    /// index out of range fits none and ends at the warning.
    /// </summary>
    private void Jump(string stateName, int layer, float normalizedTime, float duration)
    {
        if (!Ready())
        {
            Warn("has no controller");
            return;
        }
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
            {
                continue;
            }
            AnimatorLayerRun run = _layers[i];
            if (run.layer.FindState(stateName) is not { } state)
            {
                continue;
            }
            // The finite check is needed because Math.Max in Enter would let NaN through and make
            // the state's time NaN.
            AnimatorStateRun? target = Enter(state, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
            if (duration <= 0f || run.current is null)
            {
                run.current = target;
                run.next = null;
            }
            else
            {
                // A jump during a cross-fade starts from the state that was fading in; the one
                // that was fading out is dropped at once.
                if (run.next is not null)
                {
                    run.current = run.next;
                }
                run.next = target;
                run.fadeElapsed = 0f;
                run.fadeDuration = duration;
            }
            return;
        }
        Warn(layer >= 0 ? $"no state \"{stateName}\" in layer {layer}" : $"no state \"{stateName}\"");
    }

    /// <summary>
    /// Starts at most one transition per layer and call. Any-state transitions go first and can
    /// interrupt a cross-fade; the current state's own must wait until the fade is over. Within a
    /// list, the first that passes wins. Needs a non-null run.current, which Evaluate ensures.
    /// </summary>
    private void CheckTransitions(AnimatorLayerRun run)
    {
        AnimatorStateRun playing = run.next ?? run.current!;
        foreach (AnimatorStateTransition transition in run.layer.anyStateTransitions)
        {
            // During a fade, "self" is the state being faded into. Without this test, a transition
            // on a bool that stays true would restart its destination on each call.
            if (transition.destination == playing.state && !transition.canTransitionToSelf)
            {
                continue;
            }
            if (Passes(transition, playing))
            {
                Begin(run, transition);
                return;
            }
        }
        if (run.next is not null)
        {
            return;
        }
        foreach (AnimatorStateTransition transition in run.current!.state.transitions)
        {
            if (Passes(transition, run.current))
            {
                Begin(run, transition);
                return;
            }
        }
    }

    /// <summary>
    /// The conditions are joined by "and". With neither conditions nor an exit time, a transition
    /// passes at once.
    /// </summary>
    private bool Passes(AnimatorStateTransition transition, AnimatorStateRun source)
    {
        if (transition.hasExitTime && !ExitReached(source, transition.exitTime))
        {
            return false;
        }
        foreach (AnimatorCondition condition in transition.conditions)
        {
            if (!Holds(condition))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// For a looping state, an exit time below 1 counts once per pass, on the step that crosses it.
    /// With 0.75, going from 1.70 to 1.80 gives floor(1.05) = 1 over floor(0.95) = 0, so it passes;
    /// from 1.80 to 1.90 both are 1, so it doesn't. If the conditions fail at the crossing, the
    /// next chance is at 2.75. Otherwise the exit stays reached once the time is past it.
    /// </summary>
    private static bool ExitReached(AnimatorStateRun run, float exitTime)
    {
        if (!run.state.loop || exitTime >= 1f)
        {
            return run.normalized >= exitTime;
        }
        return MathF.Floor(run.normalized - exitTime) > MathF.Floor(run.previousNormalized - exitTime);
    }

    /// <summary>
    /// A missing parameter counts as a failed condition, so its transition can't fire. A trigger is
    /// tested like a bool, and Equals and NotEqual compare exactly, with no tolerance.
    /// </summary>
    private bool Holds(AnimatorCondition condition)
    {
        if (condition.parameter is null || !_parameterIndex.TryGetValue(condition.parameter, out int index))
        {
            Warn($"no parameter \"{condition.parameter}\" (used by a transition)");
            return false;
        }
        float value = _values[index];
        return condition.mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > condition.threshold,
            AnimatorConditionMode.Less => value < condition.threshold,
            AnimatorConditionMode.Equals => value == condition.threshold,
            AnimatorConditionMode.NotEqual => value != condition.threshold,
            _ => false,
        };
    }

    private void Begin(AnimatorLayerRun run, AnimatorStateTransition transition)
    {
        // Triggers are used up here, not in Holds, so a transition that fails on another condition
        // leaves them set. A used trigger is gone for later layers in the same call too.
        foreach (AnimatorCondition condition in transition.conditions)
        {
            if (_parameterIndex.TryGetValue(condition.parameter, out int index) && _types[index] == AnimatorControllerParameterType.Trigger)
            {
                _values[index] = 0f;
            }
        }
        AnimatorStateRun target = Enter(transition.destination, transition.offset)!;
        if (transition.duration <= 0f)
        {
            run.current = target;
            run.next = null;
            return;
        }
        if (run.next is not null)
        {
            run.current = run.next;
        }
        run.next = target;
        run.fadeElapsed = 0f;
        run.fadeDuration = transition.duration;
    }

    /// <summary>
    /// Moves one run on and records the span covered. The time isn't wrapped: a normalized value of
    /// 2.25 means a quarter into the third pass, which ExitReached and CollectEvents rely on.
    /// </summary>
    private void Advance(AnimatorStateRun run, float step)
    {
        AnimatorState state = run.state;
        float rate = state.speed;
        // The speed parameter multiplies the state's own speed. If it is missing or not a float,
        // Get gives 0 and the state stands still.
        if (state.speedParameter is { } parameter)
        {
            rate *= Get(parameter, AnimatorControllerParameterType.Float);
        }
        // States don't play backwards: a negative rate holds them.
        if (!float.IsFinite(rate) || rate < 0f)
        {
            rate = 0f;
        }
        float from = run.time;
        float to = from + (step * rate);
        run.time = to;
        run.previousNormalized = run.normalized;
        run.normalized = to / state.length;
        if (state.motion is { events.Count: > 0 } clip)
        {
            CollectEvents(clip, from, to, run.fresh);
        }
        run.fresh = false;
    }

    /// <summary>
    /// Adds the events after "from" up to and including "to", so two steps that meet at an event
    /// don't both send it. Only on a run's first advance does "from" itself count, which lets an
    /// event at time 0 go out.
    /// </summary>
    private void CollectEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        IReadOnlyList<AnimationEvent> events = clip.events;
        float length = clip.length;
        if (!clip.loop || length <= 0f)
        {
            foreach (AnimationEvent e in events)
            {
                if ((includeStart ? e.time >= from : e.time > from) && e.time <= to)
                {
                    _due.Add(e);
                }
            }
            return;
        }
        // Passes of the loop touched by this step. In a 1-second clip, a step from 0.9 to 1.2
        // covers passes 0 and 1, so an event at 0.1 is due at 1.1.
        long first = (long)MathF.Floor(from / length);
        long last = (long)MathF.Floor(to / length);
        // Looks at no more than the last four passes, which bounds the work when a step is much
        // longer than the clip. From 0.5 to 10.5 in a 1-second clip, passes 7 to 10 are searched
        // and the events of earlier ones are left out.
        first = Math.Max(first, last - 3);
        for (long cycle = first; cycle <= last; cycle++)
        {
            foreach (AnimationEvent e in events)
            {
                if (e.time >= length && e.time > 0f)
                {
                    // An event at the very end of a loop is the start of the next pass.
                    continue;
                }
                float at = (cycle * length) + e.time;
                if ((includeStart ? at >= from : at > from) && at <= to)
                {
                    _due.Add(e);
                }
            }
        }
    }

    /// <summary>
    /// Mixes in the rig's work arrays first and touches the transforms only at the end, so a bone
    /// moved by several layers is written once.
    /// </summary>
    private void ApplyPose()
    {
        AnimatorRig rig = _rig!;
        List<AnimatorRig.Bone> bones = rig.bones;
        int n = bones.Count;
        if (n == 0)
        {
            return;
        }
        // Starting from the rest pose means a channel that no layer drives this time goes back to
        // rest and doesn't keep an old value.
        for (int i = 0; i < n; i++)
        {
            AnimatorRig.Bone bone = bones[i];
            rig.position[i] = bone.restPosition;
            rig.rotation[i] = bone.restRotation;
            rig.scale[i] = bone.restScale;
        }
        for (int l = 0; l < _layers.Length; l++)
        {
            AnimatorLayerRun run = _layers[l];
            // The first layer is the base the others are laid over, so it always has full weight.
            float weight = l == 0 ? 1f : run.weight;
            if (weight <= 0f || run.current is null)
            {
                continue;
            }
            Sample(rig, run.current, rig.a);
            float fade = run.fade;
            bool fading = run.next is not null;
            if (fading)
            {
                Sample(rig, run.next!, rig.b);
            }
            bool[] mask = rig.layerMasks[l];
            for (int i = 0; i < n; i++)
            {
                // A bone that neither state of this layer moves, or that the mask leaves out,
                // keeps what the lower layers gave it.
                byte channels = (byte)(rig.a.has[i] | (fading ? rig.b.has[i] : 0));
                if (channels == 0 || !mask[i])
                {
                    continue;
                }
                AnimatorRig.Bone bone = bones[i];
                if ((channels & AnimatorRig.PositionChannel) != 0)
                {
                    // If only one side of a fade moves this channel, the rest pose stands in for
                    // the other. From x = 2 to a state without the track, with rest at 0 and a
                    // fade of 0.25, the result is 1.5. The layer's weight then mixes that over the
                    // layers below; rotation and scale work the same way.
                    Vector3 from = (rig.a.has[i] & AnimatorRig.PositionChannel) != 0 ? rig.a.position[i] : bone.restPosition;
                    Vector3 v = fading ? Vector3.Lerp(from, (rig.b.has[i] & AnimatorRig.PositionChannel) != 0 ? rig.b.position[i] : bone.restPosition, fade) : from;
                    rig.position[i] = weight >= 1f ? v : Vector3.Lerp(rig.position[i], v, weight);
                }
                if ((channels & AnimatorRig.RotationChannel) != 0)
                {
                    Quaternion from = (rig.a.has[i] & AnimatorRig.RotationChannel) != 0 ? rig.a.rotation[i] : bone.restRotation;
                    Quaternion v = fading ? Quaternion.Slerp(from, (rig.b.has[i] & AnimatorRig.RotationChannel) != 0 ? rig.b.rotation[i] : bone.restRotation, fade) : from;
                    rig.rotation[i] = weight >= 1f ? v : Quaternion.Slerp(rig.rotation[i], v, weight);
                }
                if ((channels & AnimatorRig.ScaleChannel) != 0)
                {
                    Vector3 from = (rig.a.has[i] & AnimatorRig.ScaleChannel) != 0 ? rig.a.scale[i] : bone.restScale;
                    Vector3 v = fading ? Vector3.Lerp(from, (rig.b.has[i] & AnimatorRig.ScaleChannel) != 0 ? rig.b.scale[i] : bone.restScale, fade) : from;
                    rig.scale[i] = weight >= 1f ? v : Vector3.Lerp(rig.scale[i], v, weight);
                }
            }
        }
        for (int i = 0; i < n; i++)
        {
            AnimatorRig.Bone bone = bones[i];
            Transform t = bone.transform;
            if (t.IsDestroyed)
            {
                continue;
            }
            // Channels outside bone.channels are left alone, so other code can drive them. Equal
            // values are not assigned again, which spares the transform a needless change.
            if ((bone.channels & AnimatorRig.PositionChannel) != 0 && t.localPosition != rig.position[i])
            {
                t.localPosition = rig.position[i];
            }
            if ((bone.channels & AnimatorRig.RotationChannel) != 0 && t.localRotation != rig.rotation[i])
            {
                t.localRotation = rig.rotation[i];
            }
            if ((bone.channels & AnimatorRig.ScaleChannel) != 0 && t.localScale != rig.scale[i])
            {
                t.localScale = rig.scale[i];
            }
        }
    }

    private static void Sample(AnimatorRig rig, AnimatorStateRun run, AnimatorRig.Sample into)
    {
        // The has flags alone say which entries are valid. They must be cleared first, since the
        // position, rotation and scale arrays keep values from earlier samples. A state without a
        // clip leaves them at 0 and so moves nothing.
        Array.Clear(into.has);
        if (run.state.motion is not { } clip || !rig.clipBones.TryGetValue(clip, out int[]? map))
        {
            return;
        }
        float length = clip.length;
        // Only here is the unwrapped time brought into the clip: 2.25 seconds in a looping
        // 1-second clip samples 0.25, while one that doesn't loop holds its last pose.
        float time = length <= 0f ? 0f : clip.loop ? Mathf.Repeat(run.time, length) : Math.Clamp(run.time, 0f, length);
        for (int k = 0; k < map.Length; k++)
        {
            // The map runs parallel to clip.tracks; a negative entry marks a track with no bone to
            // move.
            int bone = map[k];
            if (bone < 0)
            {
                continue;
            }
            BoneTrack track = clip.tracks[k];
            if (track.hasPosition)
            {
                into.position[bone] = track.SamplePosition(time);
                into.has[bone] |= AnimatorRig.PositionChannel;
            }
            if (track.hasRotation)
            {
                into.rotation[bone] = track.SampleRotation(time);
                into.has[bone] |= AnimatorRig.RotationChannel;
            }
            if (track.hasScale)
            {
                into.scale[bone] = track.SampleScale(time);
                into.has[bone] |= AnimatorRig.ScaleChannel;
            }
        }
    }

    private static AnimatorStateInfo Info(AnimatorStateRun run) =>
        new(run.state.name, run.normalized, run.state.length, run.state.speed, run.state.loop);

    private void Set(string parameterName, AnimatorControllerParameterType type, float value)
    {
        if (!Ready())
        {
            Warn("has no controller");
            return;
        }
        if (Index(parameterName, type) is int index)
        {
            _values[index] = value;
        }
    }

    private float Get(string parameterName, AnimatorControllerParameterType type)
    {
        if (!Ready())
        {
            Warn("has no controller");
            return 0f;
        }
        return Index(parameterName, type) is int index ? _values[index] : 0f;
    }

    /// <summary>
    /// Finds the slot only if the type agrees too, so SetBool on a trigger changes nothing. Both
    /// failures are logged and return null, which Set ignores and Get turns into 0.
    /// </summary>
    private int? Index(string parameterName, AnimatorControllerParameterType type)
    {
        if (parameterName is null || !_parameterIndex.TryGetValue(parameterName, out int index))
        {
            Warn($"no parameter \"{parameterName}\"");
            return null;
        }
        if (_types[index] != type)
        {
            Warn($"parameter \"{parameterName}\" is a {_types[index]}, not a {type}");
            return null;
        }
        return index;
    }

    private void Warn(string problem)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(problem))
        {
            (world ?? World.Current)?.Log.Warning($"Animator on '{gameObject.name}': {problem}");
        }
    }
}
