using Korvo.Engine.Core;

namespace Korvo.Game.AI;

/// <summary>A computer-controlled shooter's brain. Declared with the flag the round clears and sets.</summary>
public class AICharacterShooterNav : Behaviour
{
    /// <summary>Searches for targets when idle.</summary>
    public bool Fighting = true;
}
