using System.Numerics;

namespace Korvo.Engine.Input;

/// <summary>A finger a backend sees on the screen (screen pixels); phases are worked out by the input system.</summary>
public readonly record struct TouchContact(int id, Vector2 position);
