using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Raylib;

/// <summary>
/// The forms of the mesh shader, compiled when first needed. A view's uniforms reach a form the first time
/// the view draws with it, so a view that uses only two forms sets only their uniforms.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private readonly Dictionary<LitShaderKey, LitShader> _forms = [];
    private LitViewState _view;
    private int _viewStamp;

    /// <summary>The fog curve of <paramref name="settings"/>, or null when fog is off.</summary>
    public static FogMode? FogOf(RenderSettings settings) => settings.fog ? settings.fogMode : null;

    /// <summary>Shader constants for the fog curve: scale and offset of the distance, or the density in base 2.</summary>
    public static Vector2 FogCurve(RenderSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        const float Log2E = 1.44269504f;
        switch (settings.fogMode)
        {
            case FogMode.Linear:
                var scale = 1f / MathF.Max(settings.fogEndDistance - settings.fogStartDistance, 0.0001f);
                return new Vector2(scale, -settings.fogStartDistance * scale);
            case FogMode.Exponential:
                return new Vector2(settings.fogDensity * Log2E, 0f);
            default:
                return new Vector2(settings.fogDensity * MathF.Sqrt(Log2E), 0f);
        }
    }

    /// <summary>Starts a view: its uniforms go to each form as that form is first used.</summary>
    public void BeginView(in LitViewState state)
    {
        _view = state;
        _viewStamp++;
    }

    /// <summary>The form for <paramref name="key"/>, compiled if new, with the current view's uniforms set.</summary>
    public LitShader Get(LitShaderKey key)
    {
        if (!_forms.TryGetValue(key, out var form))
        {
            form = new LitShader(key);
            _forms[key] = form;
        }

        if (form.viewStamp != _viewStamp)
        {
            form.viewStamp = _viewStamp;
            form.SetView(_view);
        }

        return form;
    }

    public void Dispose()
    {
        foreach (var form in _forms.Values)
        {
            form.Dispose();
        }

        _forms.Clear();
    }
}
