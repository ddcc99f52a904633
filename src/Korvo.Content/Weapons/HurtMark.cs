using System.Numerics;

namespace Korvo.Content.Weapons;

/// <summary>One drop of a player's hit points on the display: why, the flat world direction it points (zero when none), and when.</summary>
public readonly record struct HurtMark(HurtCause Cause, Vector3 From, float At);
