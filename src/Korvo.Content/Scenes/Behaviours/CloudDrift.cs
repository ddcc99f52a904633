using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Content.Scenes.Behaviours;

/// <summary>Blows its child clouds along with the wind; one that drifts past the far edge comes round again at the near one.</summary>
public sealed class CloudDrift : Behaviour
{
    /// <summary>Metres a second, over the ground.</summary>
    public Vector3 wind = new(2.5f, 0f, 1.1f);

    /// <summary>Clouds stay within this distance of the level's middle along x and z.</summary>
    public float extent = 1200f;

    protected override void Update()
    {
        var step = wind * CurrentWorld.Time.deltaTime;
        for (var i = 0; i < transform.childCount; i++)
        {
            var cloud = transform.GetChild(i);
            var p = cloud.localPosition + step;
            p.X = Wrap(p.X);
            p.Z = Wrap(p.Z);
            cloud.localPosition = p;
        }
    }

    private float Wrap(float v) => v > extent ? v - (2f * extent) : v < -extent ? v + (2f * extent) : v;
}
