using System;

namespace Korvo.Game.Characters;

/// <summary>Hit-point arithmetic in one byte: results are clamped to 0–255 instead of wrapping.</summary>
public static class DamageArithmetic
{
    /// <summary>A hit after its zone: factor × (multiplier × damage), truncated toward zero, clamped to 0–255.</summary>
    public static byte ScaleHit(byte damage, float multiplier, float factor)
    {
        float scaled = factor * (multiplier * damage);
        if (float.IsNaN(scaled) || scaled <= 0f)
        {
            return 0;
        }

        return scaled >= byte.MaxValue ? byte.MaxValue : (byte)MathF.Truncate(scaled);
    }

    /// <summary>Hit points left after a hit; never below 0.</summary>
    public static byte Subtract(byte hp, byte damage) => damage >= hp ? (byte)0 : (byte)(hp - damage);

}
