using System.Collections.Generic;
using Korvo.Content.Art.Buildings;
using Korvo.Content.Art.Terrain;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Levels;

/// <summary>
/// A level made from its plan: the ground (heights for the physics and chunk meshes), merged scenery with its
/// solid boxes, plants, roads, water, and the layout data. Built once per plan and shared by every world that
/// loads it; nothing in it changes after it is built.
/// </summary>
public sealed class GeneratedLevel
{
    internal GeneratedLevel(LevelPlan plan, ITerrainShape shape, HeightField field)
    {
        this.plan = plan;
        this.shape = shape;
        this.field = field;
        sculptor = new TerrainSculptor(field);
    }

    public LevelPlan plan { get; }
    public ITerrainShape shape { get; }
    public HeightField field { get; }
    public TerrainSculptor sculptor { get; }
    public LevelLayout layout { get; } = new();
    public List<RoadPath> roads { get; } = [];
    public List<TerrainChunk> chunks { get; } = [];
    public List<SceneryCluster> clusters { get; } = [];
    public List<VegetationCell> vegetation { get; } = [];
    public List<TreeInstance> trees { get; } = [];

    /// <summary>Solid boxes of rocks and other loose scenery not in a cluster.</summary>
    public List<StaticBox> looseSolids { get; } = [];

    public List<Mesh> roadMeshes { get; } = [];

    /// <summary>The ground for the physics, placed at <see cref="HeightField.origin"/>.</summary>
    public Engine.Physics.TerrainData? terrainData { get; internal set; }

    /// <summary>The see-through band of sea over shallow ground, in pieces (none without a sea).</summary>
    public List<Mesh> water { get; } = [];

    /// <summary>The opaque sea, in pieces: deep water and the open sea to the horizon (none without a sea).</summary>
    public List<Mesh> deepWater { get; } = [];

    /// <summary>Far meshes standing for squares of terrain chunks (see <see cref="TerrainBlock"/>).</summary>
    public List<TerrainBlock> terrainBlocks { get; } = [];

    /// <summary>Far plants merged over squares of vegetation cells (see <see cref="VegetationBlock"/>).</summary>
    public List<VegetationBlock> vegetationBlocks { get; } = [];

    /// <summary>Ground height at world (x, z).</summary>
    public float Ground(float x, float z) => field.Sample(x, z);

    /// <summary>Every solid box of the level's scenery.</summary>
    public IEnumerable<StaticBox> AllSolids()
    {
        foreach (var c in clusters)
        {
            foreach (var s in c.near.solids)
            {
                yield return s;
            }
        }

        foreach (var s in looseSolids)
        {
            yield return s;
        }
    }
}
