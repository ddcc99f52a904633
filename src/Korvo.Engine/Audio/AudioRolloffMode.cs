namespace Korvo.Engine.Audio;

/// <summary>How a 3D sound fades with distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain minDistance / distance (inverse distance) up to maxDistance, then it stops falling.</summary>
    Logarithmic,

    /// <summary>Full gain up to minDistance, falling in a straight line to silence at maxDistance.</summary>
    Linear,
}
