using Korvo.Engine.Core;

namespace Korvo.Game.Characters;

/// <summary>A purely visual object (a tracer) that flies straight along its forward direction and vanishes.</summary>
public class ProjectileMove : Behaviour
{
    /// <summary>Units per second.</summary>
    public float Speed = 100f;

    /// <summary>Seconds until the object is removed.</summary>
    public float lifeTime = 1f;

    protected override void Start() => Destroy(gameObject, lifeTime);

    protected override void Update() =>
        transform.position += transform.forward * (Speed * CurrentWorld.Time.deltaTime);
}
