using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Tests.Support;

/// <summary>Every hit a world's recorders received, in order: who (a character's NetID or the object's name), which zone, damage, team, the direction.</summary>
internal sealed class HitLog
{
    public readonly List<string> Lines = new();

    public static HitLog Of(World world) => world.Services.GetOrCreate(static () => new HitLog());
}

/// <summary>Put next to a hit zone (or on any collider) to log the hits it receives.</summary>
internal sealed class HitRecorder : Behaviour
{
    public void OnHit(DamagePackage pack)
    {
        GameObject root = transform.root.gameObject;
        string who = root.GetComponent<CharacterSystem>() is { } c ? c.NetID.ToString() : root.name;
        HitLog.Of(CurrentWorld).Lines.Add($"{who}/{gameObject.name} {pack.Damage} {pack.Team} {pack.Direction.X:F5},{pack.Direction.Y:F5},{pack.Direction.Z:F5}");
    }
}
