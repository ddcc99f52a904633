using System;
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
        NativeEnvironment.Set("DISPLAY", TestDisplay.Name!);
        using var window = RaylibWindow.Open(640, 360, "Korvo renderer test", hidden: true, antialias: false, out var error);
        Assert.True(window is not null, error);
        using var renderer = new RaylibRenderer();
        using var world = new World();
        using var scope = world.Enter();
        var registry = RenderRegistry.Of(world);
        registry.screenWidth = renderer.width;
        registry.screenHeight = renderer.height;
        registry.settings.fog = false;
        new GameObject("cam").AddComponent<Camera>().clearFlags = CameraClearFlags.SolidColor;

        // Camera at the origin looking along +Z: red on the +X side must show on the right.
        var red = Quad("red", new Vector3(2f, 0f, 10f), facingCamera: true, Color.red);
        Quad("blue", new Vector3(-2f, 1f, 10f), facingCamera: true, Color.blue);
        // This one turns its back to the camera, so it must not be drawn.
        Quad("green back", new Vector3(-2f, -1.5f, 10f), facingCamera: false, Color.green);

        var frame = new RenderFrame();
        var shot = Path.Combine(RepoPaths.Artifacts, "renderer-orientation.png");
        string? shotError = "not saved";
        renderer.ScreenshotSaved += (_, e) => shotError = e;
        for (var i = 0; i < 3; i++)
        {
            registry.BuildFrame(frame);
            if (i == 2)
            {
                renderer.RequestScreenshot(shot);
            }

            renderer.Render(frame);
        }

        Assert.Null(shotError);
        Assert.Equal(3, renderer.meshUploads);
        var image = ImageFiles.Load(shot);
        var (redLeft, redRight) = Count(image, c => c.R8 > 200 && c.G8 < 60 && c.B8 < 60);
        var (blueLeft, blueRight) = Count(image, c => c.B8 > 200 && c.R8 < 60 && c.G8 < 60);
        var (greenLeft, greenRight) = Count(image, c => c.G8 > 200 && c.R8 < 60 && c.B8 < 60);
        Assert.True(redRight > 500 && redLeft == 0, $"red {redLeft}|{redRight}");
        Assert.True(blueLeft > 500 && blueRight == 0, $"blue {blueLeft}|{blueRight}");
        Assert.Equal(0, greenLeft + greenRight);

        // A changed mesh is uploaded again; an unchanged one is not.
        var mesh = red.GetComponent<MeshFilter>()!.sharedMesh!;
        mesh.colors = [.. mesh.colors];
        registry.BuildFrame(frame);
        renderer.Render(frame);
        registry.BuildFrame(frame);
        renderer.Render(frame);
        Assert.Equal(4, renderer.meshUploads);
    }

    private static GameObject Quad(string name, Vector3 center, bool facingCamera, Color color)
    {
        var b = new MeshBuilder();
        var (l, r) = (center.X - 1f, center.X + 1f);
        var (d, u) = (center.Y - 0.5f, center.Y + 0.5f);
        var z = center.Z;
        if (facingCamera)
        {
            b.AddQuad(new Vector3(l, d, z), new Vector3(l, u, z), new Vector3(r, u, z), new Vector3(r, d, z), color);
        }
        else
        {
            b.AddQuad(new Vector3(r, d, z), new Vector3(r, u, z), new Vector3(l, u, z), new Vector3(l, d, z), color);
        }

        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white) { lit = false };
        return go;
    }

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
}
