using System;

namespace Korvo.Game.Characters;

/// <summary>One body state (standing, crouching, …): its speeds, the first-person pitch limits and the upper-body aim offset.</summary>
[Serializable]
public sealed class BodyStatePreset
{
    public float MoveSpeed = 0.9f;
    public float MoveSpeedMax = 1.5f;
    public float FPSCameraMinY = -60f;
    public float FPSCameraMaxY = 60f;
    public float UpperChestOffset;
}
