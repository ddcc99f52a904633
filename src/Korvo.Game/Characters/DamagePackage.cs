using System;
using System.Numerics;

namespace Korvo.Game.Characters;

/// <summary>One hit, passed by copy from whatever dealt it to whatever takes it.</summary>
[Serializable]
public struct DamagePackage
{
    /// <summary>World point of the hit; the hit effect shows here.</summary>
    public Vector3 Position;

    /// <summary>Direction of the hit; it pushes the dead body.</summary>
    public Vector3 Direction;

    /// <summary>Surface normal at the hit; the hit effect faces along it.</summary>
    public Vector3 Normal;

    public byte Damage;

    /// <summary>Network identity of the attacker (-1 unknown).</summary>
    public int ID;

    /// <summary>Team of the attacker; 0 is no team.</summary>
    public byte Team;

    /// <summary>Kind of damage, filled by the dealer; the damage rule does not read it.</summary>
    public byte DamageType;

    public DamagePackage(Vector3 position, Vector3 direction, Vector3 normal, byte damage, int id, byte team, byte damageType = 0)
    {
        Position = position;
        Direction = direction;
        Normal = normal;
        Damage = damage;
        ID = id;
        Team = team;
        DamageType = damageType;
    }
}
