using System;

namespace Korvo.Engine.Physics;

/// <summary>
/// A height field placed with its minimum corner at the object's position (rotation and scale are not applied).
/// Rays march it through a min/max height pyramid; the simulation gets triangle patches only near moving bodies.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? _terrainData;

    [NonSerialized]
    internal TerrainChunks? Chunks;

    public TerrainData? terrainData
    {
        get => _terrainData;
        set
        {
            _terrainData = value;
            SettingsChanged();
        }
    }

    internal override bool TryBuildShape(out ShapeData shape)
    {
        shape = default;
        if (_terrainData == null)
        {
            Physics?.Warn($"TerrainCollider on '{gameObject.name}': no terrain data");
            return false;
        }
        shape = ShapeData.FromTerrain(_terrainData, transform.position);
        return true;
    }

    internal override Rigidbody? FindBody() => null;

    internal override void CreateSimulation()
    {
        PhysicsWorld physics = Physics!;
        Chunks = new TerrainChunks(physics.Sim, _terrainData!, WorldShape.Center,
            shape => physics.AddShapeOwner(shape, this), physics.RemoveShapeOwner);
    }

    internal override void DestroySimulation()
    {
        Chunks?.Clear();
        Chunks = null;
    }

    internal override void TransformChanged()
    {
        Physics!.UpdateSceneShape(this, moved: true);
        if (_terrainData != null) Chunks?.Reset(_terrainData, transform.position);
    }

    /// <summary>Surface height under a world position, in world units.</summary>
    public float SampleHeight(System.Numerics.Vector3 worldPosition)
    {
        if (_terrainData == null) return transform.position.Y;
        System.Numerics.Vector3 corner = transform.position;
        return corner.Y + _terrainData.SampleHeight(worldPosition.X - corner.X, worldPosition.Z - corner.Z);
    }

}
