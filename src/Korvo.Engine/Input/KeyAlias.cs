namespace Korvo.Engine.Input;

/// <summary>While <paramref name="source"/> is held, <paramref name="key"/> reads as held too (a gamepad button acting as a key).</summary>
public readonly record struct KeyAlias(KeyCode key, KeyCode source);
