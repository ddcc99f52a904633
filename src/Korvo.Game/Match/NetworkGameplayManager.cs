using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Network;

namespace Korvo.Game.Match;

/// <summary>
/// The battle-royale round. Declared with the chat log the bootstrap clears; the round itself arrives with the
/// match work (it will become a networked object then).
/// </summary>
public class NetworkGameplayManager : Behaviour
{
    public ChatLog? chatLog;

    /// <summary>Centre of the current safe circle.</summary>
    public Vector3 CentreArea;

    /// <summary>Radius of the current safe circle.</summary>
    public float Radius;
}
