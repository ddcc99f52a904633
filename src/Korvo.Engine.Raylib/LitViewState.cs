using System.Numerics;

namespace Korvo.Engine.Raylib;

/// <summary>The shader inputs shared by everything drawn in one view: sun, ambient, eye and fog.</summary>
internal readonly record struct LitViewState(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 position, Vector3 fogColor, Vector2 fogCurve);
