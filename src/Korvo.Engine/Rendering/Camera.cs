using System;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Rendering;

/// <summary>
/// A view into the world from its object's pose. Viewport points run 0..1 from the bottom left of the camera's
/// part of the screen; screen points are pixels from the bottom left of the window; z is the distance along the
/// view direction in world units.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Part of the screen drawn into, in 0..1 from the bottom left.</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    /// <summary>Cameras draw in increasing depth; later ones draw over earlier ones.</summary>
    public float depth;

    public CameraClearFlags clearFlags = CameraClearFlags.Sky;
    public Color backgroundColor = Color.FromHex("#1B2430");
    public bool orthographic;

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize = 5f;

    /// <summary>Layers drawn (bit per layer).</summary>
    public int cullingMask = -1;

    /// <summary>The first enabled camera tagged "MainCamera" in the current world (or the first enabled camera).</summary>
    public static Camera? main => World.Current is { } w ? RenderRegistry.Of(w).mainCamera : null;

    /// <summary>Size of the screen the camera draws to (the window, or 1280×720 headless).</summary>
    public Vector2 screenSize => world is { } w ? new Vector2(RenderRegistry.Of(w).screenWidth, RenderRegistry.Of(w).screenHeight) : new Vector2(1280f, 720f);

    public Rect pixelRect
    {
        get
        {
            var s = screenSize;
            var r = ClampedRect;
            return new Rect(r.x * s.X, r.y * s.Y, r.width * s.X, r.height * s.Y);
        }
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;

    public float aspect
    {
        get
        {
            var p = pixelRect;
            return p.height > 0f ? p.width / p.height : 1f;
        }
    }

    public Matrix4x4 worldToCameraMatrix => Projection.View(transform.position, transform.rotation);

    public Matrix4x4 projectionMatrix
    {
        get
        {
            var near = MathF.Max(nearClipPlane, 1e-4f);
            var far = MathF.Max(farClipPlane, near + 1e-3f);
            return orthographic
                ? Projection.Orthographic(orthographicSize, aspect, near, far)
                : Projection.Perspective(fieldOfView, aspect, near, far);
        }
    }

    public Frustum frustum => new(worldToCameraMatrix * projectionMatrix);

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        // Behind the camera w is negative; dividing by |w| keeps x and y on the mirrored side as other engines do.
        var w = MathF.Abs(clip.W) > 1e-7f ? clip.W : 1e-7f;
        return new Vector3((clip.X / w * 0.5f) + 0.5f, (clip.Y / w * 0.5f) + 0.5f, view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The world point at viewport (x, y) and distance z along the view direction.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewportToCameraPoint(viewport);
        return Vector3.Transform(local, transform.rotation) + transform.position;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = pixelRect;
        return new Vector3(p.x + (viewport.X * p.width), p.y + (viewport.Y * p.height), viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = pixelRect;
        return new Vector3(
            p.width > 0f ? (screen.X - p.x) / p.width : 0f,
            p.height > 0f ? (screen.Y - p.y) / p.height : 0f,
            screen.Z);
    }

    /// <summary>The ray from the near plane through viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = MathF.Max(nearClipPlane, 1e-4f);
        var from = ViewportToCameraPoint(viewport with { Z = near });
        var to = ViewportToCameraPoint(viewport with { Z = near + 1f });
        var rotation = transform.rotation;
        var origin = Vector3.Transform(from, rotation) + transform.position;
        return new Ray(origin, Vector3.Transform(to - from, rotation));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    protected override void OnEnable() => RenderRegistry.Of(CurrentWorld).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(CurrentWorld).Remove(this);

    private Rect ClampedRect
    {
        get
        {
            var x0 = Math.Clamp(rect.x, 0f, 1f);
            var y0 = Math.Clamp(rect.y, 0f, 1f);
            var x1 = Math.Clamp(rect.xMax, 0f, 1f);
            var y1 = Math.Clamp(rect.yMax, 0f, 1f);
            return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
    }

    /// <summary>Camera-space point (x right, y up, z forward) for a viewport point at distance z.</summary>
    private Vector3 ViewportToCameraPoint(Vector3 viewport)
    {
        var nx = (viewport.X * 2f) - 1f;
        var ny = (viewport.Y * 2f) - 1f;
        if (orthographic)
        {
            return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, viewport.Z);
        }

        var halfHeight = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * (MathF.PI / 360f));
        return new Vector3(nx * halfHeight * aspect * viewport.Z, ny * halfHeight * viewport.Z, viewport.Z);
    }
}
