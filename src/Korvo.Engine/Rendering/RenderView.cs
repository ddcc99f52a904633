using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Rendering;

/// <summary>What one camera sees this frame: its matrices, its part of the screen and the items left after culling.</summary>
public sealed class RenderView
{
    public Matrix4x4 view { get; set; }
    public Matrix4x4 projection { get; set; }
    public Matrix4x4 viewProjection => view * projection;
    public Vector3 position { get; set; }
    public Vector3 forward { get; set; }

    /// <summary>The part of the screen in pixels, origin at the bottom left (as OpenGL viewports).</summary>
    public Rect pixelRect { get; set; }

    public CameraClearFlags clearFlags { get; set; }
    public Color backgroundColor { get; set; }
    public float farClipPlane { get; set; }

    /// <summary>Opaque items in no particular order.</summary>
    public List<DrawItem> opaque { get; } = [];

    /// <summary>Transparent items, farthest first.</summary>
    public List<DrawItem> transparent { get; } = [];

    /// <summary>World text labels, farthest first, drawn after the transparent items.</summary>
    public List<LabelDrawItem> labels { get; } = [];

    public void Clear()
    {
        opaque.Clear();
        transparent.Clear();
        labels.Clear();
    }
}
