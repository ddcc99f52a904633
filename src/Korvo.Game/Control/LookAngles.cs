namespace Korvo.Game.Control;

/// <summary>Angle helpers shared by the look scripts.</summary>
public static class LookAngles
{
    /// <summary>Brings an angle once into (-360, 360] and clamps it to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }

        if (angle > 360f)
        {
            angle -= 360f;
        }

        return angle < min ? min : angle > max ? max : angle;
    }

    /// <summary>An Euler angle in degrees as a signed value in (-180, 180].</summary>
    public static float Signed(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f)
        {
            degrees -= 360f;
        }
        else if (degrees <= -180f)
        {
            degrees += 360f;
        }

        return degrees;
    }
}
