using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Rendering;

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh with a material. It registers with the world's
/// <see cref="RenderRegistry"/> while enabled, so drawing never searches the scene.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public Material? sharedMaterial;

    /// <summary>Drawn only while the camera is at least this far from the bounds' centre (a far level of detail).</summary>
    public float minDrawDistance;

    /// <summary>Not drawn beyond this distance from the camera; 0 draws at any distance.</summary>
    public float maxDrawDistance;

    [System.NonSerialized]
    private MeshFilter? _filter;

    [System.NonSerialized]
    private LodGroup? _lodGroup;

    [System.NonSerialized]
    private bool _lodLooked;

    [System.NonSerialized]
    private int _boundsTransformVersion = -1;

    [System.NonSerialized]
    private int _boundsMeshVersion = -1;

    [System.NonSerialized]
    private Mesh? _boundsMesh;

    [System.NonSerialized]
    private Bounds _bounds;

    public Material? material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    /// <summary>The mesh drawn: the object's MeshFilter mesh, or null.</summary>
    public Mesh? mesh
    {
        get
        {
            if (!_filter.IsAlive())
            {
                _filter = GetComponent<MeshFilter>();
            }

            return _filter?.sharedMesh;
        }
    }

    /// <summary>World-space box around the drawn mesh (cached until the mesh or the pose changes).</summary>
    public Bounds bounds
    {
        get
        {
            var m = mesh;
            if (m is null)
            {
                return new Bounds(transform.position, Vector3.Zero);
            }

            var t = transform;
            if (!ReferenceEquals(m, _boundsMesh) || m.version != _boundsMeshVersion || t.version != _boundsTransformVersion)
            {
                _boundsMesh = m;
                _boundsMeshVersion = m.version;
                _boundsTransformVersion = t.version;
                _bounds = m.bounds.Transformed(t.localToWorldMatrix);
            }

            return _bounds;
        }
    }

    /// <summary>The object's <see cref="LodGroup"/>, if it has one; it picks the mesh drawn in each view.</summary>
    internal LodGroup? lodGroup
    {
        get
        {
            if (!_lodLooked)
            {
                _lodLooked = true;
                _lodGroup = GetComponent<LodGroup>();
            }

            return _lodGroup;
        }

        set
        {
            _lodLooked = true;
            _lodGroup = value;
        }
    }

    protected override void OnEnable() => RenderRegistry.Of(CurrentWorld).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(CurrentWorld).Remove(this);
}
