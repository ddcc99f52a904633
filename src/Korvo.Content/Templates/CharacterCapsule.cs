using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;

namespace Korvo.Content.Templates;

/// <summary>The capsule every person walks in, players and computer players alike: 1.8 m tall, 0.3 m round.</summary>
public static class CharacterCapsule
{
    public const float Height = 1.8f;
    public const float Radius = 0.3f;

    public static CharacterController Add(GameObject root)
    {
        System.ArgumentNullException.ThrowIfNull(root);
        CharacterController capsule = root.AddComponent<CharacterController>();
        capsule.center = new Vector3(0f, Height / 2f, 0f);
        capsule.height = Height;
        capsule.radius = Radius;
        capsule.skinWidth = 0.02f;
        return capsule;
    }
}
