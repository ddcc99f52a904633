using System;

namespace Korvo.Game.Match;

/// <summary>One phase of the shrinking play area: a wait, a closing movement onto a circle, and its damage.</summary>
[Serializable]
public struct DeadArea
{
    /// <summary>Seconds the phase waits before the area starts closing.</summary>
    public float Time;

    /// <summary>Seconds the closing movement takes.</summary>
    public float EscapeTime;

    /// <summary>Radius of this phase's safe circle.</summary>
    public float Radius;

    /// <summary>Damage dealt each second to a player outside the area during this phase.</summary>
    public byte Damage;

    /// <summary>When this phase begins, a supply plane flies to the new centre.</summary>
    public bool AirDrop;

    public DeadArea(float time, float escapeTime, float radius, byte damage, bool airDrop)
    {
        Time = time;
        EscapeTime = escapeTime;
        Radius = radius;
        Damage = damage;
        AirDrop = airDrop;
    }
}
