using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Templates;

/// <summary>An item's parts (each its own mesh, in the item's frame) and its points: where shots leave and where the other hand holds it.</summary>
public sealed class ItemShape
{
    private readonly List<(string name, Mesh mesh)> _parts = [];
    private Mesh? _merged;

    public ItemShape(ItemKind kind) => this.kind = kind;

    public ItemKind kind { get; }
    public IReadOnlyList<(string name, Mesh mesh)> parts => _parts;

    /// <summary>Where shots and the muzzle flash come from (the blade's tip for a knife).</summary>
    public Vector3 muzzle { get; set; }

    /// <summary>Where the supporting hand holds a two-handed weapon.</summary>
    public Vector3? support { get; set; }

    /// <summary>All parts in one mesh (the world and icon model).</summary>
    public Mesh merged
    {
        get
        {
            if (_merged is null)
            {
                var b = new MeshBuilder();
                foreach (var (_, mesh) in _parts)
                {
                    b.AddMesh(mesh);
                }

                _merged = b.ToMesh($"{kind}");
            }

            return _merged;
        }
    }

    /// <summary>The box round all parts.</summary>
    public Bounds bounds => merged.bounds;

    internal void Part(string name, Action<MeshBuilder> draw) => _parts.Add((name, ModelKit.Mesh($"{kind} {name}", draw)));
}
