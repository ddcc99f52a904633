using Korvo.Engine.Core;

namespace Korvo.Game.AI;

/// <summary>
/// How well the shooters of one difficulty fight: set on a difficulty's spawner and given to each shooter the
/// round spawns from it (aim, pause between bursts, turning, how far a target is chased).
/// </summary>
public sealed class ShooterSkill : Behaviour
{
    public float Accuracy = 0.5f;
    public float AttackDelay = 0.5f;
    public float TurnSpeed = 10f;
    public float DistanceMoveTo = 20f;

    public void Apply(AICharacterShooterNav shooter)
    {
        System.ArgumentNullException.ThrowIfNull(shooter);
        shooter.Accuracy = Accuracy;
        shooter.AttackDelay = AttackDelay;
        shooter.TurnSpeed = TurnSpeed;
        shooter.DistanceMoveTo = DistanceMoveTo;
    }
}
