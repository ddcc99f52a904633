using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Rendering;

/// <summary>
/// One world's drawing state: the enabled cameras, renderers and lights (they add themselves while enabled),
/// the render settings, the frame's 2D overlay and the screen size. <see cref="BuildFrame"/> turns it into a
/// culled <see cref="RenderFrame"/> for a renderer; the world steps it to empty the overlay every frame.
/// </summary>
public sealed class RenderRegistry : IWorldSystem
{
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<TextLabel> _labels = [];
    private readonly List<Camera> _sortedCameras = [];
    private readonly Dictionary<MeshRenderer, int> _rendererIndex = new(ReferenceEqualityComparer.Instance);
    private int _viewStamp;

    public RenderSettings settings { get; } = new();

    /// <summary>
    /// Nothing will ever draw this world (a dedicated server, a headless run): content may leave out what only
    /// the eye needs, such as the terrain's drawn meshes (its collider stays).
    /// </summary>
    public bool drawsNothing { get; set; }
    public OverlayList overlay { get; } = new();

    /// <summary>Drawable size in pixels; the desktop sets it from the window each frame (1280×720 when headless).</summary>
    public int screenWidth { get; set; } = 1280;

    public int screenHeight { get; set; } = 720;

    public IReadOnlyList<MeshRenderer> renderers => _renderers;
    public IReadOnlyList<Camera> cameras => _cameras;
    public IReadOnlyList<Light> lights => _lights;
    public IReadOnlyList<TextLabel> labels => _labels;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? mainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The first enabled directional light.</summary>
    public Light? sun
    {
        get
        {
            foreach (var l in _lights)
            {
                if (l.type == LightType.Directional)
                {
                    return l;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// The registry of <paramref name="world"/>, created and attached on first use. Its overlay is also the
    /// world's <see cref="OverlayList"/> service, for systems that draw without knowing the registry.
    /// </summary>
    public static RenderRegistry Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var registry = world.Services.Get<RenderRegistry>();
        if (registry is null)
        {
            registry = new RenderRegistry();
            world.Services.Set(registry);
            world.Services.Set(registry.overlay);
            world.AddSystem(registry);
        }

        return registry;
    }

    public void OnPreUpdate() => overlay.Clear();

    internal void Add(MeshRenderer renderer)
    {
        if (_rendererIndex.TryAdd(renderer, _renderers.Count))
        {
            _renderers.Add(renderer);
        }
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (!_rendererIndex.Remove(renderer, out var index))
        {
            return;
        }

        // Swap-remove keeps removal O(1) with thousands of renderers; draw order among opaque items is free.
        var last = _renderers.Count - 1;
        if (index != last)
        {
            var moved = _renderers[last];
            _renderers[index] = moved;
            _rendererIndex[moved] = index;
        }

        _renderers.RemoveAt(last);
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Light light)
    {
        if (!_lights.Contains(light))
        {
            _lights.Add(light);
        }
    }

    internal void Remove(Light light) => _lights.Remove(light);

    internal void Add(TextLabel label)
    {
        if (!_labels.Contains(label))
        {
            _labels.Add(label);
        }
    }

    internal void Remove(TextLabel label) => _labels.Remove(label);

    /// <summary>Fills <paramref name="frame"/>: one view per enabled camera in depth order, each with its visible items.</summary>
    public void BuildFrame(RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        frame.Clear();
        frame.screenWidth = screenWidth;
        frame.screenHeight = screenHeight;
        frame.settings = settings;
        frame.overlay = overlay;
        if (sun is { } light)
        {
            frame.sunDirection = Vec(light.transform.forward);
            frame.sunColor = light.color.Scaled(Math.Max(0f, light.intensity));
        }
        else
        {
            frame.sunColor = Color.black;
        }

        _sortedCameras.Clear();
        _sortedCameras.AddRange(_cameras);
        // Stable by registration order among equal depths.
        _sortedCameras.Sort((a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : _cameras.IndexOf(a).CompareTo(_cameras.IndexOf(b)));
        foreach (var camera in _sortedCameras)
        {
            BuildView(frame, camera);
        }
    }

    private void BuildView(RenderFrame frame, Camera camera)
    {
        var pixels = camera.pixelRect;
        if (pixels.width < 1f || pixels.height < 1f)
        {
            return;
        }

        var view = frame.AddView();
        var t = camera.transform;
        view.view = camera.worldToCameraMatrix;
        view.projection = camera.projectionMatrix;
        view.position = t.position;
        view.forward = t.forward;
        view.pixelRect = pixels;
        view.clearFlags = camera.clearFlags;
        view.backgroundColor = camera.backgroundColor;
        view.farClipPlane = camera.farClipPlane;
        var frustum = new Frustum(view.viewProjection);
        var mask = camera.cullingMask;
        var stamp = ++_viewStamp;
        foreach (var r in _renderers)
        {
            var material = r.sharedMaterial;
            if (material is null || (mask & (1 << r.gameObject.layer)) == 0)
            {
                continue;
            }

            Mesh? mesh;
            Bounds bounds;
            if (r.lodGroup is { isActiveAndEnabled: true } lod)
            {
                var level = lod.LevelFor(view.position, stamp);
                mesh = level >= 0 ? lod.meshes[level] : null;
                if (mesh is null || mesh.triangleCount == 0)
                {
                    frame.culledCount++;
                    continue;
                }

                bounds = lod.BoundsOf(level);
            }
            else
            {
                mesh = r.mesh;
                if (mesh is null || mesh.triangleCount == 0)
                {
                    continue;
                }

                bounds = r.bounds;
            }

            var distance = Vector3.Distance(bounds.center, view.position);
            // Distance bands give levels of detail: a near and a far renderer of one thing take turns.
            if (distance < r.minDrawDistance || (r.maxDrawDistance > 0f && distance > r.maxDrawDistance) || !frustum.Intersects(bounds))
            {
                frame.culledCount++;
                continue;
            }

            var item = new DrawItem(mesh, material, r.transform.localToWorldMatrix, distance)
            {
                nearest = Vector3.Max(Vector3.Abs(view.position - bounds.center) - bounds.extents, Vector3.Zero).Length(),
            };
            (material.transparent ? view.transparent : view.opaque).Add(item);
        }

        // Near opaque things first, so the depth test skips the hidden ground behind them (fill rate is
        // what a software renderer runs out of). Nearness is to the closest point of the box: a house the
        // camera stands in comes before the ground under it, wherever their centres lie.
        if (view.opaque.Count > 1)
        {
            view.opaque.Sort(static (a, b) => a.nearest != b.nearest ? a.nearest.CompareTo(b.nearest) : a.distance.CompareTo(b.distance));
        }

        if (view.transparent.Count > 1)
        {
            view.transparent.Sort(static (a, b) => b.distance.CompareTo(a.distance));
        }

        AddLabels(frame, view, camera, frustum);
    }

    /// <summary>The text labels the camera sees, farthest first (they are blended over what is drawn).</summary>
    private void AddLabels(RenderFrame frame, RenderView view, Camera camera, Frustum frustum)
    {
        var mask = camera.cullingMask;
        var rotation = camera.transform.rotation;
        foreach (var label in _labels)
        {
            if (string.IsNullOrEmpty(label.text) || label.size <= 0f || (mask & (1 << label.gameObject.layer)) == 0)
            {
                continue;
            }

            var distance = Vector3.Distance(label.transform.position, view.position);
            if ((label.maxDrawDistance > 0f && distance > label.maxDrawDistance) || !frustum.Intersects(label.LooseBounds()))
            {
                frame.culledCount++;
                continue;
            }

            view.labels.Add(new LabelDrawItem(label.text, label.PlacementFor(rotation), label.size, label.color, label.fontStyle, distance));
        }

        if (view.labels.Count > 1)
        {
            view.labels.Sort(static (a, b) => b.distance.CompareTo(a.distance));
        }
    }

    private static Vector3 Vec(Vector3 v)
    {
        var len = v.Length();
        return len > 1e-6f ? v / len : -Vector3.UnitY;
    }
}
