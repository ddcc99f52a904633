/*
 * Draws small scenes built in code in a hidden window and checks the pixels of the saved picture.
 * DrawingBed opens the window, the renderer and an entered world, so it must exist before any
 * GameObject is made. Quad adds test shapes, Shoot renders the frames and loads the last one, and
 * Count and WhiteSpan turn pixels into numbers to assert. The play window test stands apart: it
 * opens its own window and draws nothing.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Raylib;
using Korvo.Engine.Rendering;

namespace Korvo.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class RendererWindowTests
{
    [WindowFact]
    public void Draws_right_side_right_culls_back_faces_and_uploads_each_mesh_once()
    {
        using var bed = DrawingBed.Open("Korvo renderer test");
        var (renderer, registry) = (bed.renderer, bed.registry);
        // Fog would tint the quads and push them past the pure-colour thresholds below.
        registry.settings.fog = false;
        new GameObject("cam").AddComponent<Camera>().clearFlags = CameraClearFlags.SolidColor;

        // Camera at the origin looking along +Z: red on the +X side must show on the right.
        var red = Quad("red", new Vector3(2f, 0f, 10f), facingCamera: true, Color.red);
        Quad("blue", new Vector3(-2f, 1f, 10f), facingCamera: true, Color.blue);
        // This one turns its back to the camera, so it must not be drawn.
        Quad("green back", new Vector3(-2f, -1.5f, 10f), facingCamera: false, Color.green);

        var frame = new RenderFrame();
        var image = Shoot(renderer, registry, frame, "renderer-orientation.png", 3);
        // Three quads over three frames make three uploads, not nine. The one facing away is
        // counted as well: it is uploaded, then culled when drawn.
        Assert.Equal(3, renderer.meshUploads);
        var (redLeft, redRight) = Count(image, c => c.R8 > 200 && c.G8 < 60 && c.B8 < 60);
        var (blueLeft, blueRight) = Count(image, c => c.B8 > 200 && c.R8 < 60 && c.G8 < 60);
        var (greenLeft, greenRight) = Count(image, c => c.G8 > 200 && c.R8 < 60 && c.B8 < 60);
        // The red quad spans x from 1 to 3, wholly right of the view's centre, so a single red
        // pixel on the left fails; a mirrored picture would swap the sides.
        Assert.True(redRight > 500 && redLeft == 0, $"red {redLeft}|{redRight}");
        Assert.True(blueLeft > 500 && blueRight == 0, $"blue {blueLeft}|{blueRight}");
        Assert.Equal(0, greenLeft + greenRight);

        // A changed mesh is uploaded again; an unchanged one is not.
        var mesh = red.GetComponent<MeshFilter>()!.sharedMesh!;
        // Assigning a new array with the same colours is enough to mark the mesh as changed. Of
        // the two frames that follow, the first uploads it and the second does not, which takes
        // the count from 3 to 4.
        mesh.colors = [.. mesh.colors];
        registry.BuildFrame(frame);
        renderer.Render(frame);
        registry.BuildFrame(frame);
        renderer.Render(frame);
        Assert.Equal(4, renderer.meshUploads);
    }

    [WindowFact]
    public void Overlay_draws_triangles_of_either_winding_and_turned_texture_parts()
    {
        using var bed = DrawingBed.Open("Korvo overlay test");
        var (renderer, registry) = (bed.renderer, bed.registry);
        new GameObject("cam").AddComponent<Camera>().clearFlags = CameraClearFlags.SolidColor;

        // A 2×1 texture: left texel red, right texel green. Its right half turned a quarter stays all green.
        var texture = new Engine.Rendering.Texture2D(2, 1) { filterMode = TextureFilter.Point };
        texture.SetPixel(0, 0, Color.red);
        texture.SetPixel(1, 0, Color.green);
        var image = Shoot(renderer, registry, new RenderFrame(), "renderer-overlay-shapes.png", 2, () =>
        {
            // This runs before each of the two frames, so it clears first to keep one set of
            // shapes in the overlay.
            registry.overlay.Clear();
            registry.overlay.Triangle(new Vector2(20, 20), new Vector2(120, 20), new Vector2(20, 120), Color.blue);
            registry.overlay.Triangle(new Vector2(620, 20), new Vector2(620, 120), new Vector2(520, 20), Color.blue);
            // The source rectangle starts at half the width and so covers only the green texel;
            // red in the result would mean the wrong part was taken.
            registry.overlay.Texture(texture, new Rect(300, 200, 80, 40), Color.white, new Rect(0.5f, 0f, 0.5f, 1f), 90f);
        });
        bool Blue(int x, int y) => image.GetPixel(x, y) is var c && c.B8 > 200 && c.R8 < 60;
        Assert.True(Blue(40, 40) && Blue(600, 40), "both windings are filled");
        // The point (110, 110) is inside the box around the first triangle but beyond its slanted
        // edge, where x + y = 140.
        Assert.False(Blue(110, 110), "only inside the triangle");
        // Turned 90°, the 80×40 rectangle stands 40 wide and 80 tall around its centre (340, 220).
        var centre = image.GetPixel(340, 250);
        // The sample at y = 250 lies within the turned rectangle's rows, 180 to 260, but below the
        // unturned one's, 200 to 240, so green here needs the turn.
        Assert.True(centre.G8 > 200 && centre.R8 < 60, $"green part at the turned spot, got {centre}");
        // x = 310 is inside the unturned span, 300 to 380, and left of the turned one, 320 to 360.
        var outside = image.GetPixel(310, 220);
        Assert.False(outside.G8 > 200 && outside.R8 < 60, "nothing where the unturned rectangle's corner was");
    }

    [WindowFact]
    public void Text_labels_read_the_right_way_round_in_the_world_and_hide_behind_nearer_things()
    {
        using var bed = DrawingBed.Open("Korvo label test");
        var (renderer, registry) = (bed.renderer, bed.registry);
        registry.settings.fog = false;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        // On black, with a red wall, the labels are the only white things in the picture.
        cam.backgroundColor = Color.black;

        // A tall "L" on the left, read from the camera's side; a word on the right behind a nearer red quad.
        var letter = new GameObject("letter").AddComponent<TextLabel>();
        letter.text = "L";
        letter.size = 4f;
        letter.transform.position = new Vector3(-3f, 0f, 10f);
        var hidden = new GameObject("hidden").AddComponent<TextLabel>();
        hidden.text = "HELLO";
        hidden.size = 0.4f;
        // Seen from the origin, the wall at depth 8 covers x from 2 to 4, which at depth 10 is 2.5
        // to 5. The word's position, 3.75, is the middle of that.
        hidden.transform.position = new Vector3(3.75f, 0f, 10f);
        Quad("wall", new Vector3(3f, 0f, 8f), facingCamera: true, Color.red);

        var image = Shoot(renderer, registry, new RenderFrame(), "renderer-text-labels.png", 2);
        static bool White(Color c) => c.R8 > 200 && c.G8 > 200 && c.B8 > 200;
        var (whiteLeft, whiteRight) = Count(image, White);
        Assert.True(whiteLeft > 300, $"the L has {whiteLeft} white pixels");
        // Zero, not a small number: one letter drawn over the wall would show here.
        Assert.Equal(0, whiteRight);

        // The L's stem is on its left and its foot runs right along the bottom: a mirrored L fails both.
        int x0 = image.width, x1 = 0, y0 = image.height, y1 = 0;
        // The bounds start inverted, so the first white pixel sets all four. The check above for
        // more than 300 white pixels on the left ensures there is one.
        for (var y = 0; y < image.height; y++)
        {
            for (var x = 0; x < image.width / 2; x++)
            {
                if (White(image.GetPixel(x, y)))
                {
                    (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
                }
            }
        }

        // Screen rows run top-down in the loaded picture: the upper part holds only the stem.
        var (stemLeft, stemRight) = WhiteSpan(image, x0, x1, y0 + ((y1 - y0) / 4), White);
        // Two rows above the lowest white one, to read inside the foot and not on its very edge.
        var (footLeft, footRight) = WhiteSpan(image, x0, x1, y1 - 2, White);
        // With bounds 100 to 160, the stem must end before 130, and the foot must start before 103
        // and end after 157.
        Assert.True(stemRight < x0 + ((x1 - x0) / 2), $"stem spans {stemLeft}..{stemRight} of {x0}..{x1}");
        Assert.True(footRight > x1 - 3 && footLeft < x0 + 3, $"foot spans {footLeft}..{footRight} of {x0}..{x1}");
    }

    /// <summary>
    /// Finds the outermost matching pixels of row y, with both x0 and x1 included. A row without a
    /// match returns int.MaxValue and int.MinValue.
    /// </summary>
    private static (int Left, int Right) WhiteSpan(Engine.Rendering.Texture2D image, int x0, int x1, int y, Func<Color, bool> white)
    {
        int left = int.MaxValue, right = int.MinValue;
        for (var x = x0; x <= x1; x++)
        {
            if (white(image.GetPixel(x, y)))
            {
                (left, right) = (Math.Min(left, x), Math.Max(right, x));
            }
        }

        return (left, right);
    }

    [WindowFact]
    public void A_window_for_play_is_antialiased_only_off_a_software_renderer()
    {
        // Set before the window opens, because the native window code reads DISPLAY at that point.
        NativeEnvironment.Set("DISPLAY", TestDisplay.Name!);
        using var window = RaylibWindow.OpenForPlay(640, 360, "Korvo play window test", out var error);
        Assert.True(window is not null, error);
        Assert.NotEqual("", window.rendererName);
        // An equality, so it checks both ways: a software renderer must have antialiasing off and
        // any other must have it on. The test thus holds on either kind of machine.
        Assert.Equal(!window.softwareRenderer, window.antialiased);
    }

    /// <summary>
    /// Renders three quads (vertex colour only, lit, and textured) under four fog settings and
    /// compares the centre of each with a colour computed here. A change to the shader's light or
    /// fog formula has to be matched in this arithmetic.
    /// </summary>
    [WindowFact]
    public void Each_shader_form_shows_its_light_fog_and_texture_as_worked_out_on_the_cpu()
    {
        using var bed = DrawingBed.Open("Korvo shader test");
        var (renderer, registry) = (bed.renderer, bed.registry);
        var settings = registry.settings;
        settings.ambientLight = new Color(0.2f, 0.25f, 0.3f);
        settings.fogColor = new Color(0.9f, 0.8f, 0.7f);
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.fieldOfView = 60f;
        // The sun shines along +Z, straight onto the quads' fronts.
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.color = new Color(0.6f, 0.5f, 0.4f);
        sun.transform.rotation = Quaternion.Identity;

        var texture = new Engine.Rendering.Texture2D(1, 1) { filterMode = TextureFilter.Point };
        // With a single texel, the texture coordinates cannot affect the result.
        texture.SetPixel(0, 0, new Color(0.5f, 1f, 0.25f));
        texture.Apply();
        var plain = Quad("plain", new Vector3(-2.4f, 0f, 8f), facingCamera: true, new Color(0.8f, 0.3f, 0.2f));
        var lit = Quad("lit", new Vector3(0f, 0f, 8f), facingCamera: true, new Color(0.4f, 0.7f, 0.9f));
        // Replaces the unlit material that Quad assigns, so this quad takes the sun and the
        // ambient light.
        lit.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Color.white);
        var textured = Quad("textured", new Vector3(2.4f, 0f, 8f), facingCamera: true, Color.white);
        textured.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(new Color(0.6f, 0.6f, 1f)) { lit = false, mainTexture = texture };
        // The expected light is a 0.8 share of the ambient colour plus the sun at full strength,
        // as the quads face it head-on.
        var a = settings.ambientLight.Scaled(0.8f);
        var light = new Color(a.r + sun.color.r, a.g + sun.color.g, a.b + sun.color.b);

        var cases = new (string name, bool fog, FogMode mode)[]
        {
            ("none", false, FogMode.Linear),
            ("linear", true, FogMode.Linear),
            ("exponential", true, FogMode.Exponential),
            ("squared", true, FogMode.ExponentialSquared),
        };
        // Mismatches are collected, so one run names every wrong combination instead of stopping
        // at the first.
        var failures = new List<string>();
        foreach (var (name, fog, mode) in cases)
        {
            settings.fog = fog;
            settings.fogMode = mode;
            settings.fogStartDistance = 2f;
            settings.fogEndDistance = 22f;
            settings.fogDensity = 0.06f;
            var image = Shoot(renderer, registry, new RenderFrame(), $"renderer-shader-{name}.png", 1);
            foreach (var (quad, expectedBase) in new[]
            {
                (plain, new Color(0.8f, 0.3f, 0.2f)),
                (lit, new Color(0.4f, 0.7f, 0.9f) * light),
                (textured, new Color(0.5f, 1f, 0.25f) * new Color(0.6f, 0.6f, 1f)),
            })
            {
                var centre = quad.GetComponent<MeshFilter>()!.sharedMesh!.bounds.center;
                // Fog is worked out at the corners and blended between them: the centre shows their mean.
                var corners = quad.GetComponent<MeshFilter>()!.sharedMesh!.vertices;
                var distance = 0f;
                foreach (var v in corners)
                {
                    // The camera is at the origin, so a vertex's length is its distance. For the
                    // middle quad the corners (±1, ±0.5, 8) give about 8.08, and linear fog from 2
                    // to 22 is then (8.08 − 2) / 20, about 0.30.
                    distance += v.Length() / corners.Length;
                }

                var expected = Color.Lerp(expectedBase, settings.fogColor, settings.FogAmount(distance));
                var p = camera.WorldToScreenPoint(centre);
                // The screen point counts y up from the bottom while picture rows run down from
                // the top, hence the flip: y = 0 is row 359 of 360.
                var got = image.GetPixel((int)p.X, image.height - 1 - (int)p.Y);
                var off = Math.Max(Math.Abs(got.R8 - expected.R8), Math.Max(Math.Abs(got.G8 - expected.G8), Math.Abs(got.B8 - expected.B8)));
                // The worst channel decides, with 4 steps of 255 allowed for rounding: expected 50
                // and got 55 fails even if the other two agree.
                if (off > 4)
                {
                    failures.Add($"{name} {quad.name}: expected {expected}, got {got}");
                }
            }
        }

        Assert.Empty(failures);
    }

    /// <summary>
    /// Builds a quad 2 wide and 1 high. The position goes into the vertices and the object itself
    /// stays at the origin, which is why the shader test can use the mesh's vertices and bounds as
    /// world positions.
    /// </summary>
    private static GameObject Quad(string name, Vector3 center, bool facingCamera, Color color)
    {
        var b = new MeshBuilder();
        var (l, r) = (center.X - 1f, center.X + 1f);
        var (d, u) = (center.Y - 0.5f, center.Y + 0.5f);
        var z = center.Z;
        if (facingCamera)
        {
            // Bottom left, top left, top right, bottom right is the front for a camera looking
            // along +Z; the other branch swaps left and right, which reverses the winding.
            b.AddQuad(new Vector3(l, d, z), new Vector3(l, u, z), new Vector3(r, u, z), new Vector3(r, d, z), color);
        }
        else
        {
            b.AddQuad(new Vector3(r, d, z), new Vector3(r, u, z), new Vector3(l, u, z), new Vector3(l, d, z), color);
        }

        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh(name);
        // Unlit white, so the vertex colours reach the screen unchanged.
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white) { lit = false };
        return go;
    }

    /// <summary>
    /// Counts matching pixels on either side of the middle column, which itself belongs to the
    /// right: at 640 wide, left is 0 to 319.
    /// </summary>
    private static (int Left, int Right) Count(Engine.Rendering.Texture2D image, Func<Color, bool> match)
    {
        int left = 0, right = 0;
        for (var y = 0; y < image.height; y++)
        {
            for (var x = 0; x < image.width; x++)
            {
                if (match(image.GetPixel(x, y)))
                {
                    if (x < image.width / 2)
                    {
                        left++;
                    }
                    else
                    {
                        right++;
                    }
                }
            }
        }

        return (left, right);
    }

    /// <summary>Draws <paramref name="frames"/> frames (each after <paramref name="beforeFrame"/>), saves the last one to artifacts/ as <paramref name="file"/> and reads it back.</summary>
    private static Texture2D Shoot(RaylibRenderer renderer, RenderRegistry registry, RenderFrame frame, string file, int frames, Action? beforeFrame = null)
    {
        var shot = Path.Combine(RepoPaths.Artifacts, file);
        // Starts as an error, so a screenshot that is never reported fails the null check below.
        // That also stops a picture left by an earlier run from being loaded in its place.
        string? shotError = "not saved";
        void Saved(string _, string? e) => shotError = e;
        renderer.ScreenshotSaved += Saved;
        try
        {
            for (var i = 0; i < frames; i++)
            {
                // Comes before BuildFrame, so what the callback puts in the overlay is part of
                // this frame.
                beforeFrame?.Invoke();
                registry.BuildFrame(frame);
                if (i == frames - 1)
                {
                    // Requested before the last Render, which is the call that takes the picture.
                    renderer.RequestScreenshot(shot);
                }

                renderer.Render(frame);
            }
        }
        finally
        {
            // The renderer outlives this call, and the shader test shoots four times with one
            // renderer, so the handler must not stay attached.
            renderer.ScreenshotSaved -= Saved;
        }

        Assert.Null(shotError);
        return ImageFiles.Load(shot);
    }

    /// <summary>A hidden 640×360 window with a renderer and a world entered, its registry sized to the window.</summary>
    private sealed class DrawingBed : IDisposable
    {
        private readonly RaylibWindow _window;
        private readonly World _world;
        private readonly IDisposable _scope;

        /// <summary>
        /// The order matters: the renderer needs the window's graphics context, and the registry is
        /// taken from the new world. The world stays entered until Dispose, so the objects a test
        /// creates land in it.
        /// </summary>
        private DrawingBed(RaylibWindow window)
        {
            _window = window;
            renderer = new RaylibRenderer();
            _world = new World();
            _scope = _world.Enter();
            registry = RenderRegistry.Of(_world);
            // Matches the registry to the real drawing size, on which overlay positions and
            // WorldToScreenPoint depend.
            registry.screenWidth = renderer.width;
            registry.screenHeight = renderer.height;
        }

        public RaylibRenderer renderer { get; }

        public RenderRegistry registry { get; }

        public static DrawingBed Open(string title)
        {
            NativeEnvironment.Set("DISPLAY", TestDisplay.Name!);
            // Antialiasing is off so that edges are not blended into colours the pixel checks
            // would miscount.
            var window = RaylibWindow.Open(640, 360, title, hidden: true, antialias: false, out var error);
            Assert.True(window is not null, error);
            return new DrawingBed(window);
        }

        public void Dispose()
        {
            // Undoes the setup in reverse: the world is left before it is disposed, and the
            // renderer goes while its window is still open, since its graphics resources belong to
            // that window's context.
            _scope.Dispose();
            _world.Dispose();
            renderer.Dispose();
            _window.Dispose();
        }
    }
}
