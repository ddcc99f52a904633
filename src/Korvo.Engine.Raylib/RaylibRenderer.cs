/*
 * Turns each RenderFrame into raylib and rlgl calls. Render clears the screen, passes the views in
 * list order to DrawView, then runs the overlay commands and takes any requested screenshot before
 * ending the frame. Within a view the order is opaque items, sky, transparent items, labels, and
 * each stage leans on the depth the earlier ones left. DrawItem reuses one raylib material for all
 * meshes, filling it from the shader, mesh and texture caches. Rlgl state is global and batched
 * shapes use the state at flush time, so methods flush before changing matrices or masks and put
 * back what they change.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Korvo.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Korvo.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Rect = Korvo.Engine.Rendering.Rect;

namespace Korvo.Engine.Raylib;

/// <summary>Draws gathered frames into the open <see cref="RaylibWindow"/>: sky, lit meshes, then the 2D overlay.</summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly LitShaders _shaders = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly FontSet _fonts;
    private readonly TextLabelDrawer _labels;
    /// <summary>
    /// Each entry is already cut down to the entries below it, so the top one alone is the clip in
    /// force.
    /// </summary>
    private readonly Stack<Rect> _clips = new();
    private readonly Action<string>? _log;
    /// <summary>
    /// Compared by reference, so two meshes with equal content are still reported separately.
    /// </summary>
    private readonly HashSet<Rendering.Mesh> _reported = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch material: DrawItem overwrites its colour, texture and shader before each mesh, so
    /// nothing in it carries over between items.
    /// </summary>
    private Raylib_cs.Material _material;
    private Raylib_cs.Texture2D _whiteTexture;
    /// <summary>
    /// Holds a single request; a second one made before the next Render replaces the first.
    /// </summary>
    private string? _screenshotPath;
    private bool _disposed;

    /// <summary>Creates the renderer; the window must be open. <paramref name="log"/> receives problems with content data.</summary>
    public RaylibRenderer(Action<string>? log = null)
    {
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("Open the window before creating the renderer.");
        }

        _log = log;
        _fonts = new FontSet();
        _labels = new TextLabelDrawer(_fonts);
        _material = RL.LoadMaterialDefault();
        // Read now, because DrawItem overwrites the albedo slot and needs this texture back for
        // materials that have none.
        _whiteTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    public int width => RL.GetRenderWidth();
    public int height => RL.GetRenderHeight();
    public ITextMeasurer textMeasurer => _fonts;

    /// <summary>How many mesh uploads happened so far (a changed mesh counts again).</summary>
    internal int meshUploads => _meshes.uploadCount;

    internal int residentMeshes => _meshes.residentCount;

    /// <summary>
    /// Passes the requested path and null on success, or the path and an error message. It is
    /// raised synchronously inside Render, before the frame is presented.
    /// </summary>
    public event Action<string, string?>? ScreenshotSaved;

    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void Render(RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var settings = frame.settings;
        RL.BeginDrawing();
        RL.ClearBackground(ToRl(settings.fogColor));
        var first = true;
        foreach (var view in frame.views)
        {
            DrawView(frame, view, first, cleared: first);
            first = false;
        }

        if (frame.overlay is { } overlay)
        {
            DrawOverlay(overlay);
        }

        if (_screenshotPath is { } path)
        {
            // Cleared before the save and the event, so a handler that calls RequestScreenshot
            // queues one for the next frame instead of losing it.
            _screenshotPath = null;
            // Overlay shapes may still sit in the batch; without this flush they would be missing
            // from the picture. Reading also has to come before EndDrawing, which swaps the
            // buffers.
            Rlgl.DrawRenderBatchActive();
            var error = SaveScreen(path);
            ScreenshotSaved?.Invoke(path, error);
        }

        RL.EndDrawing();
        _meshes.EndFrame();
    }

    public void Dispose()
    {
        // A second call must stop here, or the material's map array would be freed twice.
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _meshes.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        // The material only borrows the shader and textures; free its map array alone.
        RL.MemFree(_material.Maps);
        _shaders.Dispose();
    }

    /// <param name="cleared">The whole screen was just cleared to the fog colour.</param>
    private void DrawView(RenderFrame frame, RenderView view, bool first, bool cleared)
    {
        var settings = frame.settings;
        var screenH = RL.GetRenderHeight();
        var r = view.pixelRect;
        int x = (int)r.x, w = (int)r.width, h = (int)r.height;
        var yBottom = (int)r.y;
        // pixelRect counts y from the bottom, while raylib's 2D calls count from the top. On a
        // 720-high screen, a view with y = 0 and height 360 gets yTop = 360, the lower half.
        var yTop = screenH - yBottom - h;
        // Returns before any scissor, viewport or matrix change, so there is nothing to undo.
        if (w <= 0 || h <= 0)
        {
            return;
        }

        // A view smaller than the screen is scissored, which also confines ClearDepth and the sky
        // fill to its own rectangle, since glClear honours the scissor.
        var partial = x != 0 || yBottom != 0 || w != RL.GetRenderWidth() || h != screenH;
        if (partial)
        {
            RL.BeginScissorMode(x, yTop, w, h);
        }

        switch (view.clearFlags)
        {
            case CameraClearFlags.Sky:
                // The sky itself is drawn behind the opaque things, once they are down.
                ClearDepth(first);
                break;
            case CameraClearFlags.SolidColor:
                ClearDepth(first);
                RL.DrawRectangle(x, yTop, w, h, ToRl(view.backgroundColor));
                break;
            // Colour from earlier views stays, and this view's items draw over it whatever their
            // distance.
            case CameraClearFlags.Depth:
                ClearDepth(first);
                break;
            // Depth stays as well, so things drawn by earlier views can still hide this view's
            // items.
            case CameraClearFlags.Nothing:
                break;
        }

        // Flushes the background rectangle while the 2D matrices still apply; left in the batch,
        // it would be drawn with the camera's projection and depth test.
        Rlgl.DrawRenderBatchActive();
        // The viewport follows OpenGL and counts from the bottom, hence yBottom here but yTop for
        // the scissor.
        Rlgl.Viewport(x, yBottom, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // Raylib's matrices are the transpose of System.Numerics' (column vectors); EndMode3D pops this again.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.view));
        Rlgl.EnableDepthTest();
        // Engine meshes wind clockwise seen from the front; OpenGL's front is counter-clockwise.
        Rlgl.SetCullFace(CullFront);

        var sun = frame.sunColor;
        var ambient = settings.ambientLight;
        var fog = settings.fogColor;
        _shaders.BeginView(new LitViewState(
            frame.sunDirection,
            new Vector3(sun.r, sun.g, sun.b),
            new Vector3(ambient.r, ambient.g, ambient.b),
            view.position,
            new Vector3(fog.r, fog.g, fog.b),
            LitShaders.FogCurve(settings)));
        var fogMode = LitShaders.FogOf(settings);

        foreach (var item in view.opaque)
        {
            DrawItem(frame, item, fogMode);
        }

        if (view.clearFlags == CameraClearFlags.Sky)
        {
            // The fog fill is skipped just for a first view that covers the whole screen; a later
            // view may lie over an earlier view's pixels.
            DrawSkyBehind(view, settings, x, yTop, w, h, fogFilled: cleared && !partial);
            // DrawSkyBehind restores the matrices and cull face but leaves the viewport at full
            // screen.
            Rlgl.Viewport(x, yBottom, w, h);
        }

        if (view.transparent.Count > 0)
        {
            // Transparent items are tested against opaque depth but write none, so they cannot
            // hide one another; they blend in list order, over the sky already drawn.
            Rlgl.DisableDepthMask();
            foreach (var item in view.transparent)
            {
                DrawItem(frame, item, fogMode);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        _labels.Draw(view.labels);
        // Raylib's 2D shapes wind the other way from engine meshes, so the overlay and later
        // backgrounds need back-face culling again.
        Rlgl.SetCullFace(CullBack);
        RL.EndMode3D();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), screenH);
        if (partial)
        {
            RL.EndScissorMode();
        }
    }

    private void DrawItem(RenderFrame frame, Rendering.DrawItem item, FogMode? fogMode)
    {
        var parts = _meshes.Get(item.mesh, out var error);
        // Add returns false for a mesh already in the set, so a bad mesh is logged once and not in
        // every frame.
        if (error is not null && _reported.Add(item.mesh))
        {
            _log?.Invoke($"Cannot draw {error}");
        }

        if (parts.Count == 0)
        {
            return;
        }

        var material = item.material;
        // Maps points to native memory, so writing through this pointer changes the material that
        // DrawMesh receives below.
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRl(material.color);
        // White leaves the material colour unchanged when the two are multiplied.
        map->Texture = material.mainTexture is { } texture ? _textures.Get(texture) : _whiteTexture;
        // Fog is null when either the material or the scene has none, so both cases share a
        // shader. A lit, textured material with fog off gives (true, true, null).
        var key = new LitShaderKey(material.mainTexture is not null, material.lit, material.fog ? fogMode : null);
        _material.Shader = _shaders.Get(key).shader;
        if (material.doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        var transform = Matrix4x4.Transpose(item.localToWorld);
        foreach (var part in parts)
        {
            RL.DrawMesh(part, _material, transform);
            // Counted per part and per view: a three-part mesh seen in two views adds six draw
            // calls.
            frame.drawCalls++;
            frame.triangles += part.TriangleCount;
        }

        if (material.doubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// The first view needs no clear, because ClearBackground has just reset depth along with
    /// colour.
    /// </summary>
    private static void ClearDepth(bool first)
    {
        if (first)
        {
            return;
        }

        // glClear honours the colour mask, so this clears depth alone.
        Rlgl.DrawRenderBatchActive();
        // The flush has to come before this line, or shapes still queued would be drawn with
        // colour writes off and vanish.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// Draws the sky in screen space after the opaque things, at the far end of the depth range, so only
    /// pixels nothing else covered are filled (rlgl's depth test passes equal depths, and 2D shapes sit at the
    /// far end). Inside a house that is almost none.
    /// </summary>
    private void DrawSkyBehind(RenderView view, RenderSettings settings, int x, int yTop, int w, int h, bool fogFilled)
    {
        Rlgl.DrawRenderBatchActive();
        var screenW = RL.GetRenderWidth();
        var screenH = RL.GetRenderHeight();
        // Set and put back directly: rlgl's matrix stack in model-view mode also moves DrawMesh's transform.
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(0, 0, screenW, screenH);
        // Maps one unit to one pixel with y growing downwards, matching the full-screen viewport,
        // so DrawSky can use screen coordinates.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, screenW, screenH, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetCullFace(CullBack);
        DrawSky(view, settings, x, yTop, w, h, fogFilled);
        // The batch is drawn with the matrices set at flush time, so the sky must go out before
        // the camera's are put back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFront);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    /// <summary>A gradient from the sky tint overhead to the fog colour at the horizon, so distant fog meets the sky.</summary>
    /// <param name="fogFilled">The view already shows the fog colour (a full-screen clear), so only the gradient is drawn.</param>
    private static void DrawSky(RenderView view, RenderSettings settings, int x, int yTop, int w, int h, bool fogFilled)
    {
        // Starts at the view's bottom edge, which stands when the camera looks straight up: the
        // gradient then fills the whole view.
        var horizon = yTop + h;
        var flat = new Vector3(view.forward.X, 0f, view.forward.Z);
        if (flat.LengthSquared() > 1e-6f)
        {
            // The horizon is the screen row of a point at eye height straight ahead, half the far
            // distance away and at least 1 unit. A far plane of 500 puts it 250 units out.
            var far = view.position + (Vector3.Normalize(flat) * MathF.Max(view.farClipPlane * 0.5f, 1f));
            var clip = Vector4.Transform(new Vector4(far, 1f), view.viewProjection);
            if (clip.W > 1e-5f)
            {
                var ndcY = clip.Y / clip.W;
                // Turns -1..1 (up) into rows (down): with h = 720, ndcY 0 gives row 360 and ndcY
                // 0.5 gives row 180, both counted from yTop.
                horizon = yTop + (int)((1f - ((ndcY + 1f) * 0.5f)) * h);
            }
        }
        else if (view.forward.Y < 0f)
        {
            // Looking straight down shows no sky, and a horizon at the top edge makes the gradient
            // below be skipped.
            horizon = yTop;
        }

        var sky = ToRl(settings.skyTint);
        var fog = ToRl(settings.fogColor);
        if (!fogFilled)
        {
            RL.DrawRectangle(x, yTop, w, h, fog);
        }

        var top = yTop;
        var span = Math.Max(horizon - top, 1);
        // The gradient covers at least half the view so a level horizon still shows a soft sky.
        var gradientHeight = Math.Max(span, h / 2);
        // May lie above the view. With yTop = 0, h = 720 and horizon = 100, the height is 360 and
        // the top -260, so the visible part starts already well blended towards fog.
        var gradientTop = horizon - gradientHeight;
        if (horizon > top)
        {
            RL.DrawRectangleGradientV(x, gradientTop, w, gradientHeight, sky, fog);
        }
    }

    /// <summary>Raylib fills only counter-clockwise triangles (as seen on screen), so order the corners first.</summary>
    private static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        // With y pointing down, a positive cross product means clockwise on screen: (0,0), (10,0),
        // (0,10) gives 100, so b and c are swapped.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
        {
            RL.DrawTriangle(a, c, b, color);
        }
        else
        {
            RL.DrawTriangle(a, b, c, color);
        }
    }

    /// <summary>
    /// Runs the commands in list order, so later ones cover earlier ones. The meaning of rect
    /// depends on the kind: a line or triangle stores corner points in it.
    /// </summary>
    private void DrawOverlay(OverlayList overlay)
    {
        _clips.Clear();
        foreach (var c in overlay.commands)
        {
            var r = new Rectangle(c.rect.x, c.rect.y, c.rect.width, c.rect.height);
            switch (c.kind)
            {
                case OverlayCommandKind.Rectangle:
                    if (c.radius > 0f)
                    {
                        RL.DrawRectangleRounded(r, Roundness(c.rect, c.radius), 8, ToRl(c.color));
                    }
                    else
                    {
                        RL.DrawRectangleRec(r, ToRl(c.color));
                    }

                    break;
                case OverlayCommandKind.RectangleOutline:
                    if (c.radius > 0f)
                    {
                        RL.DrawRectangleRoundedLinesEx(r, Roundness(c.rect, c.radius), 8, c.thickness, ToRl(c.color));
                    }
                    else
                    {
                        RL.DrawRectangleLinesEx(r, c.thickness, ToRl(c.color));
                    }

                    break;
                case OverlayCommandKind.VerticalGradient:
                    RL.DrawRectangleGradientV((int)c.rect.x, (int)c.rect.y, (int)c.rect.width, (int)c.rect.height, ToRl(c.color), ToRl(c.color2));
                    break;
                case OverlayCommandKind.Line:
                    RL.DrawLineEx(new Vector2(c.rect.x, c.rect.y), new Vector2(c.rect.xMax, c.rect.yMax), c.thickness, ToRl(c.color));
                    break;
                case OverlayCommandKind.Text:
                    if (c.text is { } text)
                    {
                        _fonts.Draw(text, c.rect.position, c.fontSize, ToRl(c.color), c.fontStyle);
                    }

                    break;
                case OverlayCommandKind.Texture:
                    if (c.texture is { } texture)
                    {
                        var gpu = _textures.Get(texture);
                        // The source is given as fractions of the texture: x = 0.5 on a
                        // 256-pixel-wide texture starts at pixel 128. Without a source the whole
                        // texture is used.
                        var part = c.source is { } uv
                            ? new Rectangle(uv.x * gpu.Width, uv.y * gpu.Height, uv.width * gpu.Width, uv.height * gpu.Height)
                            : new Rectangle(0, 0, gpu.Width, gpu.Height);
                        if (c.rotation == 0f)
                        {
                            RL.DrawTexturePro(gpu, part, r, Vector2.Zero, 0f, ToRl(c.color));
                        }
                        else
                        {
                            // Raylib turns about the origin given in the destination, so place it at the centre.
                            var half = new Vector2(r.Width / 2f, r.Height / 2f);
                            var centred = new Rectangle(r.X + half.X, r.Y + half.Y, r.Width, r.Height);
                            RL.DrawTexturePro(gpu, part, centred, half, c.rotation, ToRl(c.color));
                        }
                    }

                    break;
                case OverlayCommandKind.Triangle:
                    // The second corner sits directly in width and height, not as an offset from
                    // the first; the third is point3.
                    DrawTriangle(new Vector2(c.rect.x, c.rect.y), new Vector2(c.rect.width, c.rect.height), c.point3, ToRl(c.color));
                    break;
                case OverlayCommandKind.PushClip:
                    // A nested clip can only shrink the area, never reach outside its parent.
                    var clip = _clips.Count > 0 ? Intersect(_clips.Peek(), c.rect) : c.rect;
                    _clips.Push(clip);
                    RL.BeginScissorMode((int)clip.x, (int)clip.y, (int)clip.width, (int)clip.height);
                    break;
                case OverlayCommandKind.PopClip:
                    // A pop without a matching push is ignored.
                    if (_clips.Count > 0)
                    {
                        _clips.Pop();
                        RL.EndScissorMode();
                        // Raylib's scissor does not nest: EndScissorMode turns it off altogether,
                        // so the outer clip has to be started again.
                        if (_clips.Count > 0)
                        {
                            var outer = _clips.Peek();
                            RL.BeginScissorMode((int)outer.x, (int)outer.y, (int)outer.width, (int)outer.height);
                        }
                    }

                    break;
            }
        }

        // Closes clips that were pushed but not popped; a scissor left on would also limit the
        // next frame's clear.
        if (_clips.Count > 0)
        {
            RL.EndScissorMode();
            _clips.Clear();
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.x, b.x);
        var y0 = MathF.Max(a.y, b.y);
        var x1 = MathF.Min(a.xMax, b.xMax);
        var y1 = MathF.Min(a.yMax, b.yMax);
        // Rectangles that do not overlap give zero size instead of a negative one: x ranges 0–10
        // and 20–30 yield a width of 0.
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>
    /// Converts a corner radius in pixels to raylib's 0..1 share of half the shorter side: radius
    /// 10 on a 200×40 rectangle gives 0.5. Larger radii stop at 1, and an empty rectangle gives 0,
    /// avoiding a division by zero.
    /// </summary>
    private static float Roundness(Rect rect, float radius)
    {
        var shorter = MathF.Min(rect.width, rect.height);
        return shorter > 0f ? Math.Clamp(2f * radius / shorter, 0f, 1f) : 0f;
    }

    /// <summary>
    /// Returns null on success, otherwise a message for ScreenshotSaved. Path and file errors of
    /// the listed kinds become messages, so a bad path does not break the frame; other exceptions
    /// leave Render.
    /// </summary>
    private static string? SaveScreen(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var directory = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            // The image is a copy in unmanaged memory, so it is released in the finally block even
            // if the export fails.
            var image = RL.LoadImageFromScreen();
            try
            {
                return RL.ExportImage(image, full) ? null : $"Could not write the screenshot \"{full}\".";
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Could not write the screenshot \"{path}\": {e.Message}";
        }
    }

    private static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);
}
