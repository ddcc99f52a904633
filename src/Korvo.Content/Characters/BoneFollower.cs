using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Content.Characters;

/// <summary>
/// Keeps an object on a bone without being its child: hit zones follow the animated body even while the view
/// hides the body's objects in first person.
/// </summary>
public sealed class BoneFollower : Behaviour
{
    public Transform? Bone;

    /// <summary>The object's place in the bone's own axes.</summary>
    public Vector3 Offset;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (Bone != null && !Bone.IsDestroyed)
        {
            transform.SetPositionAndRotation(Bone.TransformPoint(Offset), Bone.rotation);
        }
    }
}
