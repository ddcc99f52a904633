using Korvo.Engine.Core;

namespace Korvo.Engine.Rendering;

/// <summary>A light; the first enabled directional light of a world is its sun, shining along the object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.FromHex("#FFF1D6");
    public float intensity = 1f;

    protected override void OnEnable() => RenderRegistry.Of(CurrentWorld).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(CurrentWorld).Remove(this);
}
