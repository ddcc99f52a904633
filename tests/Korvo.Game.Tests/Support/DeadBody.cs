using Korvo.Engine.Core;

namespace Korvo.Game.Tests.Support;

/// <summary>Marks the dead bodies the test character leaves.</summary>
internal sealed class DeadBody : Behaviour
{
    public static GameObject Template()
    {
        GameObject body = GameObject.CreateTemplate("DeadBody");
        body.AddComponent<DeadBody>();
        return body;
    }
}
