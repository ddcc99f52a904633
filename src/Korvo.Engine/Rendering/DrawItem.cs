using System.Numerics;

namespace Korvo.Engine.Rendering;

/// <summary>One mesh to draw with one material at one place.</summary>
public readonly record struct DrawItem(Mesh mesh, Material material, Matrix4x4 localToWorld, float distance);
