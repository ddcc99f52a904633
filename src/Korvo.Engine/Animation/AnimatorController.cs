using System;
using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Engine.Animation;

/// <summary>
/// Parameters and layers of states: the shared description an <see cref="Animator"/> plays. It starts with one
/// layer, "Base Layer".
/// </summary>
public sealed class AnimatorController : EngineObject
{
    private readonly List<AnimatorControllerParameter> _parameters = [];
    private readonly List<AnimatorControllerLayer> _layers = [];

    public AnimatorController(string name)
    {
        this.name = name;
        _layers.Add(new AnimatorControllerLayer("Base Layer"));
    }

    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;

    public IReadOnlyList<AnimatorControllerLayer> layers => _layers;

    public AnimatorControllerLayer baseLayer => _layers[0];

    /// <summary>Changes on every structural edit; animators using the controller set themselves up again.</summary>
    public int version { get; private set; }

    public AnimatorController AddParameter(string parameterName, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        foreach (AnimatorControllerParameter p in _parameters)
        {
            if (p.name == parameterName)
            {
                throw new ArgumentException($"Controller \"{name}\" already has a parameter \"{parameterName}\".", nameof(parameterName));
            }
        }
        _parameters.Add(new AnimatorControllerParameter(parameterName, type, defaultValue));
        version++;
        return this;
    }

    public AnimatorControllerLayer AddLayer(string layerName, AvatarMask? mask = null, float weight = 1f)
    {
        var layer = new AnimatorControllerLayer(layerName) { mask = mask, defaultWeight = weight };
        _layers.Add(layer);
        version++;
        return layer;
    }

    /// <summary>Call after adding states or clips to a controller that animators already play.</summary>
    public void MarkChanged() => version++;

    internal override World? OwnerWorld => null;
}
