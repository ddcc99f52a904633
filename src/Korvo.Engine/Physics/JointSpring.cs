namespace Korvo.Engine.Physics;

/// <summary>
/// A wheel's suspension spring: force per metre of compression, damping per metre per second, and the rest
/// point as a fraction of the travel (0: fully extended, 1: fully compressed).
/// </summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
