using System.Collections.Generic;

namespace Korvo.Engine.Navigation;

/// <summary>What the tiles of a bake produce, gathered before the regions are joined into one graph.</summary>
internal sealed class NavBuildOutput
{
    public readonly List<NavRegion> Regions = [];
    public readonly List<float> Heights = [];
    public readonly List<Edge> Edges = [];

    /// <summary>First region of each tile, in tile order, with the total at the end.</summary>
    public readonly List<int> TileFirst = [0];

    /// <summary>Adds the next tile's output (tiles must come in order), renumbering its regions and heights.</summary>
    public void Append(TileOutput tile)
    {
        int regionBase = Regions.Count, heightBase = Heights.Count;
        foreach (NavRegion r in tile.Regions)
        {
            NavRegion moved = r;
            moved.HeightStart += heightBase;
            Regions.Add(moved);
        }
        Heights.AddRange(tile.Heights);
        foreach (Edge e in tile.Edges)
        {
            Edge moved = e;
            moved.Region += regionBase;
            if (moved.Target >= 0) moved.Target += regionBase;
            Edges.Add(moved);
        }
        TileFirst.Add(Regions.Count);
    }

    /// <summary>One edge cell of a region whose neighbour across <see cref="Side"/> is walkable.</summary>
    internal struct Edge
    {
        public int Region;
        public int Side;
        public int Along;
        public int Target;       // region across, or -1 while it lies in a tile not joined yet
        public int TargetX;
        public int TargetZ;
        public float OwnHeight;
        public float TargetHeight;
    }
}
