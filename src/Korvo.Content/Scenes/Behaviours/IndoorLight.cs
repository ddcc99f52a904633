using System;
using System.Collections.Generic;
using Korvo.Content.Art.Buildings;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Scenes.Behaviours;

/// <summary>
/// Dims the ambient light while the camera is inside a building, easing in and out as it passes the door, so a
/// room reads as a room: the walls keep the sky's light out. Runs after the day-night cycle has set the
/// ambient for the frame.
/// </summary>
public sealed class IndoorLight : Behaviour
{
    /// <summary>Share of the ambient light left indoors.</summary>
    public float indoors = 0.6f;

    /// <summary>How fast the light changes, in full changes a second.</summary>
    public float rate = 3f;

    public List<StaticBox> rooms = [];

    private float _inside;

    protected override void LateUpdate()
    {
        var target = 0f;
        if (Camera.main is { } camera)
        {
            var eye = camera.transform.position;
            foreach (var box in rooms)
            {
                if (box.Contains(eye))
                {
                    target = 1f;
                    break;
                }
            }
        }

        var dt = CurrentWorld.Time.unscaledDeltaTime;
        _inside = target > _inside ? MathF.Min(target, _inside + (rate * dt)) : MathF.Max(target, _inside - (rate * dt));
        if (_inside > 0f)
        {
            var settings = RenderRegistry.Of(CurrentWorld).settings;
            settings.ambientLight = settings.ambientLight.Scaled(1f - ((1f - indoors) * _inside));
        }
    }
}
