using System.Numerics;

namespace Korvo.Content.Art.Buildings;

/// <summary>A room of a building: the centre of its floor in world space, its size, and which storey it is on (0 = ground).</summary>
public readonly record struct RoomInfo(Vector3 floorCenter, Vector2 size, int storey);
