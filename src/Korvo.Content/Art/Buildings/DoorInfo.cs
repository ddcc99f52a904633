using System.Numerics;

namespace Korvo.Content.Art.Buildings;

/// <summary>A way into a building: a point on the ground just outside the door and one on the floor just inside it.</summary>
public readonly record struct DoorInfo(Vector3 outside, Vector3 inside);
