namespace Korvo.Game.Control;

/// <summary>One key of a <see cref="SpeedCurve"/>.</summary>
public readonly record struct CurveKey(float time, float value);
