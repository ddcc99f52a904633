using System;

namespace Korvo.Engine.Physics;

/// <summary>
/// Grip of a tyre against slip: rising from 0 to <see cref="extremumValue"/> at <see cref="extremumSlip"/>, then
/// easing to <see cref="asymptoteValue"/> at <see cref="asymptoteSlip"/> and staying there. The value times the
/// wheel's load (and <see cref="stiffness"/>) is the largest force the tyre can give.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>Grip at a slip (its sign is ignored), including the stiffness.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(float.IsFinite(slip) ? slip : 0f);
        float ext = MathF.Max(extremumSlip, 1e-4f);
        float asym = MathF.Max(asymptoteSlip, ext + 1e-4f);
        float value;
        if (s <= ext)
        {
            float x = s / ext;
            value = extremumValue * (1.5f * x - 0.5f * x * x * x);
        }
        else if (s < asym)
        {
            float x = (s - ext) / (asym - ext);
            float smooth = x * x * (3f - 2f * x);
            value = extremumValue + (asymptoteValue - extremumValue) * smooth;
        }
        else
        {
            value = asymptoteValue;
        }
        return MathF.Max(0f, value * (float.IsFinite(stiffness) ? stiffness : 0f));
    }
}
