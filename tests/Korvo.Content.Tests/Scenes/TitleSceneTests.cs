/*
 * Checks the title scene without a window, through what it hands to the render registry: camera,
 * sun, meshes, overlay texts and the frame built from them. A second test builds the island
 * terrain directly to show that its shape depends on the seed.
 */
using System.Linq;
using Korvo.Content.Scenes;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Tests.Scenes;

public class TitleSceneTests
{
    [Fact]
    public void Title_scene_builds_headless_with_valid_meshes_a_camera_a_sun_and_its_texts()
    {
        using var world = new World("title-test", new ManualClock());
        // Set before the scene loads, because the version text expected below is made from it.
        world.Application.version = "9.8.7";
        ContentScenes.RegisterAll(world);
        Assert.True(world.Scenes.LoadScene(TitleScene.Name));
        world.Step(1f / 60f);
        world.Step(1f / 60f);

        Assert.Equal(TitleScene.Name, world.Scenes.activeScene.name);
        Assert.DoesNotContain(world.Log.Lines, l => l.Level != LogLevel.Info);
        var registry = RenderRegistry.Of(world);
        Assert.NotNull(registry.mainCamera);
        Assert.NotNull(registry.sun);
        Assert.True(registry.renderers.Count >= 4);
        foreach (var r in registry.renderers)
        {
            Assert.NotNull(r.sharedMaterial);
            var mesh = Assert.IsType<Mesh>(r.mesh);
            // Validate returns null for a sound mesh.
            Assert.Null(mesh.Validate());
            Assert.True(mesh.triangleCount > 0, mesh.name);
        }

        var texts = registry.overlay.commands.Where(c => c.kind == OverlayCommandKind.Text).Select(c => c.text).ToList();
        Assert.Contains(TitleScreen.Title, texts);
        Assert.Contains("v9.8.7", texts);

        // Everything is in front of the camera at start: the island is what the title scene shows.
        var frame = new RenderFrame();
        registry.BuildFrame(frame);
        // A renderer left out of the view would make this sum smaller than the registry's count.
        Assert.Equal(registry.renderers.Count, frame.views.Single().opaque.Count + frame.views.Single().transparent.Count);
    }

    [Fact]
    public void The_same_seed_builds_the_same_island()
    {
        var a = new Art.IslandTerrain(7).Build();
        var b = new Art.IslandTerrain(7).Build();
        var c = new Art.IslandTerrain(8).Build();
        Assert.Equal(a.vertices, b.vertices);
        // A different seed must change the vertices; otherwise a builder that ignored its seed
        // would pass.
        Assert.NotEqual(a.vertices, c.vertices);
    }
}
