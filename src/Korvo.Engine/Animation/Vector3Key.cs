using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>A position or scale at a time (seconds) of a clip.</summary>
public readonly record struct Vector3Key(float time, Vector3 value);
