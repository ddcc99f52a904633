/*
 * Notes death, respawn and movement calls for tests to read; only OnRespawn also runs the base
 * behaviour, and it logs after that returns.
 */
using System.Collections.Generic;
using Korvo.Game.Characters;

namespace Korvo.Game.Tests.Support;

/// <summary>A character that records its death notices, respawns and animation calls.</summary>
internal sealed class RecordingCharacter : CharacterSystem
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Stays at -1 until the first call, which tells "never called" from a magnitude of 0.
    /// </summary>
    public float LastMoveMagnitude = -1f;

    public override void OnKilled(int killer, int me, string killtype) => Events.Add($"killed {killer}->{me} {killtype}");

    public override void OnRespawn()
    {
        base.OnRespawn();
        Events.Add("respawn");
    }

    public override void PlayMoveAnimation(float magnitude) => LastMoveMagnitude = magnitude;
}
