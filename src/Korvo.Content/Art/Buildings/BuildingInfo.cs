using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Content.Art.Buildings;

/// <summary>What the level needs to know of one placed building: where it stands, its rooms, doors and ladders.</summary>
public sealed class BuildingInfo
{
    public BuildingInfo(string design, Vector3 position, float yaw, StaticBox footprint)
    {
        this.design = design;
        this.position = position;
        this.yaw = yaw;
        this.footprint = footprint;
    }

    public string design { get; }

    /// <summary>Centre of the ground floor at floor level.</summary>
    public Vector3 position { get; }

    /// <summary>Heading in radians (the front faces local +Z turned by this).</summary>
    public float yaw { get; }

    /// <summary>The box taken by the walls, from the ground floor to the roof's ridge.</summary>
    public StaticBox footprint { get; }

    public List<RoomInfo> rooms { get; } = [];
    public List<LadderInfo> ladders { get; } = [];

    /// <summary>Points on the ground just outside each door.</summary>
    public List<Vector3> doorsteps { get; } = [];

    /// <summary>Each door's way in, from the ground outside to the floor inside.</summary>
    public List<DoorInfo> doors { get; } = [];

    /// <summary>
    /// Points of a clear walk from outside the front door up the stairs to the upper floor (empty when the house
    /// has one floor or its door opens elsewhere); the first is on the ground outside, the rest on floors.
    /// </summary>
    public List<Vector3> upstairsRoute { get; } = [];

    /// <summary>Walkable point on the roof (flat roofs and towers), if any.</summary>
    public Vector3? roofTop { get; set; }

    /// <summary>Whether a point is inside the building's walls (with a margin outward).</summary>
    public bool Contains(Vector3 point, float margin = 0f) => footprint.Contains(point, margin);
}
