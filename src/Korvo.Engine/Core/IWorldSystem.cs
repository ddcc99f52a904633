namespace Korvo.Engine.Core;

/// <summary>A per-world service stepped by the world: physics, network, input, audio.</summary>
public interface IWorldSystem
{
    /// <summary>After every behaviour's FixedUpdate in one fixed step.</summary>
    void OnFixedStep(float fixedDeltaTime)
    {
    }

    /// <summary>Once a frame before Update (receive network traffic, read input).</summary>
    void OnPreUpdate()
    {
    }

    /// <summary>Once a frame after LateUpdate (send network traffic).</summary>
    void OnPostLateUpdate()
    {
    }

    /// <summary>A game object of this world is being destroyed (before it is gone).</summary>
    void OnObjectDestroyed(GameObject gameObject)
    {
    }

    void Dispose()
    {
    }
}
