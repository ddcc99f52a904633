using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Rendering;

/// <summary>
/// Everything a renderer needs for one frame, gathered from a world (cameras in depth order, culled items, the
/// sun, the air and the overlay). Reused from frame to frame so gathering does not allocate.
/// </summary>
public sealed class RenderFrame
{
    private readonly List<RenderView> _pool = [];

    public int screenWidth { get; set; }
    public int screenHeight { get; set; }
    public List<RenderView> views { get; } = [];
    public RenderSettings settings { get; set; } = new();

    /// <summary>The direction sunlight travels (unit), and its colour times intensity (black when there is no sun).</summary>
    public Vector3 sunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color sunColor { get; set; } = Color.black;

    public OverlayList? overlay { get; set; }

    /// <summary>Number of items culled away this frame, over all views (for the debug overlay).</summary>
    public int culledCount { get; set; }

    /// <summary>Draw calls and triangles the renderer issued for this frame (filled in by the renderer).</summary>
    public int drawCalls { get; set; }

    public int triangles { get; set; }

    public void Clear()
    {
        foreach (var v in views)
        {
            v.Clear();
            _pool.Add(v);
        }

        views.Clear();
        culledCount = 0;
        drawCalls = 0;
        triangles = 0;
        overlay = null;
    }

    public RenderView AddView()
    {
        RenderView view;
        if (_pool.Count > 0)
        {
            view = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
        }
        else
        {
            view = new RenderView();
        }

        views.Add(view);
        return view;
    }
}
