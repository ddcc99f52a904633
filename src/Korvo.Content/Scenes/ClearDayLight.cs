using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Scenes;

/// <summary>The bright midday look of the small scenes: blue sky, pale linear fog, cool ambient and a warm sun.</summary>
public static class ClearDayLight
{
    public static Light Apply(World world, float fogEndDistance, Quaternion sunRotation)
    {
        RenderSettings settings = RenderRegistry.Of(world).settings;
        settings.skyTint = Color.FromHex("#5E96C8");
        settings.fogColor = Color.FromHex("#C4D9E4");
        settings.ambientLight = Color.FromHex("#6A7A90");
        settings.fog = true;
        settings.fogMode = FogMode.Linear;
        settings.fogStartDistance = 60f;
        settings.fogEndDistance = fogEndDistance;

        var sun = new GameObject("Sun");
        sun.transform.rotation = sunRotation;
        Light light = sun.AddComponent<Light>();
        light.color = Color.FromHex("#FFE9C7");
        light.intensity = 1.05f;
        return light;
    }
}
