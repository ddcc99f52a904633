using Korvo.Engine.Core;

namespace Korvo.Game.Extras;

/// <summary>Keeps its object when another scene is loaded.</summary>
public sealed class DontDestroyOnLoad : Behaviour
{
    protected override void Start() => EngineObject.DontDestroyOnLoad(gameObject);
}
