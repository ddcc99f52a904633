using System.Numerics;

namespace Korvo.Engine.Animation;

/// <summary>A local rotation at a time (seconds) of a clip.</summary>
public readonly record struct RotationKey(float time, Quaternion value);
