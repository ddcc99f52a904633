/*
 * Checks how scene objects end up in per-camera draw lists, from registration to culling, level of
 * detail and sorting. The helpers Cube and Lod take no world: they build in whichever world is
 * entered, so they must be called inside a World.Enter scope, while Step and BuildFrame also run
 * after that scope has closed. The drawing tests set up objects and cameras, let
 * RenderRegistry.Of(world) fill a RenderFrame, and read its views, which come in order of camera
 * depth. The class has no fields and each test makes its own World, so tests share nothing.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    /// <summary>
    /// Gives the object both things a draw needs, a mesh on its filter and a material on its
    /// renderer. The box is one unit wide, so a cube at z = 10 spans 9.5 to 10.5 until it is
    /// scaled.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 position, Material material)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(Vector3.One, Color.white);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    [Fact]
    public void Renderers_register_while_enabled_and_leave_when_disabled_or_destroyed()
    {
        using var world = new World();
        // Makes the world current until the test ends, so that the objects made by Cube land in
        // it. Locals are disposed in reverse order, so this scope closes before the world does.
        using var _ = world.Enter();
        var registry = RenderRegistry.Of(world);
        var a = Cube("a", Vector3.Zero, new Material());
        var b = Cube("b", Vector3.One, new Material());
        Assert.Equal(2, registry.renderers.Count);

        // Disabling the component and deactivating its object are separate ways out of the list,
        // and both must take effect at once, as no Step runs in between.
        a.enabled = false;
        Assert.Equal([b], registry.renderers);
        b.gameObject.SetActive(false);
        Assert.Empty(registry.renderers);
        b.gameObject.SetActive(true);
        a.enabled = true;
        // Only the count is checked, which leaves open the order in which returning renderers are
        // listed.
        Assert.Equal(2, registry.renderers.Count);

        EngineObject.Destroy(a.gameObject);
        // Destruction is checked after a step, so the test does not demand that the renderer
        // leaves the list during the call to Destroy itself.
        world.Step(0.02f);
        Assert.Equal([b], registry.renderers);
    }

    [Fact]
    public void Frame_culls_what_the_camera_cannot_see_and_sorts_transparent_far_first()
    {
        using var world = new World();
        using var _ = world.Enter();
        var opaque = new Material();
        var glass = new Material { transparent = true };
        Cube("ahead", new Vector3(0f, 0f, 10f), opaque);
        Cube("behind", new Vector3(0f, 0f, -10f), opaque);
        // Lies well inside the main camera's view, so only its layer can keep it out.
        Cube("hidden layer", new Vector3(1f, 0f, 10f), opaque).gameObject.layer = 5;
        var near = Cube("near glass", new Vector3(0f, 0f, 5f), glass);
        var far = Cube("far glass", new Vector3(0f, 0f, 30f), glass);
        // Has a material but no MeshFilter: BuildFrame must pass over it without failing or adding
        // an item to either opaque list.
        var empty = new GameObject("no mesh").AddComponent<MeshRenderer>();
        empty.sharedMaterial = opaque;

        var camGo = new GameObject("cam") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        // Every bit but bit 5 is set, so layer 5 is skipped and the other layers are still drawn.
        cam.cullingMask = ~(1 << 5);
        var minimap = new GameObject("minimap").AddComponent<Camera>();
        // The higher depth puts this camera second in frame.views.
        minimap.depth = 5f;
        // A half turn about Y makes it look along -Z from the origin, where only the cube at z =
        // -10 lies.
        minimap.transform.rotation = Quat.Euler(0f, 180f, 0f);
        var sun = new GameObject("sun").AddComponent<Light>();
        // A quarter turn about X tips the light's forward axis from +Z to straight down, hence the
        // -Y expected of sunDirection.
        sun.transform.rotation = Quat.Euler(90f, 0f, 0f);
        sun.intensity = 2f;
        sun.color = new Color(0.5f, 0.5f, 0.5f);

        var registry = RenderRegistry.Of(world);
        Assert.Same(cam, Camera.main);
        Assert.Same(sun, registry.sun);

        var frame = new RenderFrame();
        registry.BuildFrame(frame);
        Assert.Equal(2, frame.views.Count);
        var main = frame.views[0];
        Assert.Single(main.opaque);
        Assert.Equal(new[] { far.sharedMaterial, near.sharedMaterial }, new[] { main.transparent[0].material, main.transparent[1].material });
        // The glass cubes are centred 30 and 5 units ahead; blending needs the farther one drawn
        // first.
        Assert.True(main.transparent[0].distance > main.transparent[1].distance);
        // The second camera looks back and sees only the cube behind.
        var back = frame.views[1];
        Assert.Single(back.opaque);
        Assert.Equal(-10f, back.opaque[0].localToWorld.Translation.Z);
        // Colour times intensity: 0.5 × 2 = 1 in each channel.
        Assert.Equal(new Color(1f, 1f, 1f), frame.sunColor);
        Assert.True(Vector3.Distance(frame.sunDirection, -Vector3.UnitY) < 1e-4f);
        // A lower bound, so the test does not fix whether a masked layer or a missing mesh counts
        // as culled.
        Assert.True(frame.culledCount >= 4);
    }

    /// <summary>
    /// Both cubes sit at the origin with the camera cameraDistance in front of them. At 20 only the
    /// cube limited to 50 is in range; at 80 it has dropped out and the 50 to 300 band has begun;
    /// at 400 both are out. No case sits on the edge at 50, so the choice there is not fixed here.
    /// </summary>
    [Theory]
    [InlineData(20f, "near")]
    [InlineData(80f, "far")]
    [InlineData(400f, "")]
    public void Distance_bands_pick_one_level_of_detail_and_cull_far_away(float cameraDistance, string drawn)
    {
        using var world = new World();
        using (world.Enter())
        {
            var near = Cube("near", new Vector3(0f, 0f, 0f), new Material { name = "near" });
            near.maxDrawDistance = 50f;
            var far = Cube("far", new Vector3(0f, 0f, 0f), new Material { name = "far" });
            far.minDrawDistance = 50f;
            far.maxDrawDistance = 300f;
            new GameObject("cam").AddComponent<Camera>().transform.position = new Vector3(0f, 0f, -cameraDistance);
        }
        var frame = new RenderFrame();
        RenderRegistry.Of(world).BuildFrame(frame);
        // Joining the names exposes a double draw, which would read "near,far" or "far,near", and
        // gives an empty string when nothing is drawn.
        string names = string.Join(",", frame.views[0].opaque.ConvertAll(i => i.material.name));
        Assert.Equal(drawn, names);
    }

    [Fact]
    public void Opaque_things_are_drawn_nearest_box_first_so_a_room_the_camera_is_in_comes_before_the_ground()
    {
        using var world = new World();
        using (world.Enter())
        {
            // A long hall whose centre lies well ahead, around the camera; a small floor tile nearer by centre.
            var hall = Cube("hall", new Vector3(0f, 0f, 30f), new Material());
            // The hall now spans z = -5 to 65, so the camera is inside it and its box is at
            // distance 0, against about 7.9 for the tile's box. Sorting by centres, 30 against
            // about 8.5, would put the tile first.
            hall.transform.localScale = new Vector3(10f, 10f, 70f);
            Cube("tile", new Vector3(0f, -3f, 8f), new Material());
            Cube("far", new Vector3(0f, 0f, 120f), new Material());
            new GameObject("cam").AddComponent<Camera>().transform.position = Vector3.Zero;
        }

        var frame = new RenderFrame();
        RenderRegistry.Of(world).BuildFrame(frame);
        Assert.Equal(["hall", "tile", "far"], frame.views[0].opaque.ConvertAll(i => NameOf(world, i)));
    }

    /// <summary>
    /// Finds the renderer whose matrix equals the item's exactly, so it needs objects with distinct
    /// transforms. A miss gives "?", which then fails the list comparison.
    /// </summary>
    private static string NameOf(World world, DrawItem item)
    {
        foreach (var r in RenderRegistry.Of(world).renderers)
        {
            if (r.transform.localToWorldMatrix == item.localToWorld)
            {
                return r.gameObject.name;
            }
        }

        return "?";
    }

    /// <summary>
    /// The areas' front faces lie at z = -1, so cameraDistance is the gap to them. At 10 the block
    /// is at level 0 and the pieces at theirs; at 50 the pieces have passed 30 and use their far
    /// meshes; at 150 the block has passed 100 and its merged mesh replaces both; at 600 it is past
    /// its cull distance of 500, and the pieces stay hidden with it.
    /// </summary>
    [Theory]
    [InlineData(10f, "a near,b near")]
    [InlineData(50f, "a far,b far")]
    [InlineData(150f, "block far")]
    [InlineData(600f, "")]
    public void Lod_groups_pick_a_mesh_per_view_and_nested_ones_give_way_to_their_parent(float cameraDistance, string drawn)
    {
        using var world = new World();
        LodGroup a;
        using (world.Enter())
        {
            // Two pieces side by side under one block: the pieces draw while the block is near, the block's own
            // merged mesh once it is far.
            var block = Lod("block", new Vector3(-5f, -1f, -1f), new Vector3(5f, 1f, 1f), null, Named("block far"));
            // One threshold splits two meshes: index 0 below 100, index 1 beyond it.
            block.distances = [100f];
            block.cullDistance = 500f;
            a = Lod("a", new Vector3(-5f, -1f, -1f), new Vector3(0f, 1f, 1f), Named("a near"), Named("a far"));
            var b = Lod("b", new Vector3(0f, -1f, -1f), new Vector3(5f, 1f, 1f), Named("b near"), Named("b far"));
            foreach (var piece in new[] { a, b })
            {
                piece.distances = [30f];
                piece.parent = block;
                // The pieces may draw only while the block is at level 0, where its own mesh is
                // null. This keeps the merged mesh and the pieces from showing together.
                piece.parentLevel = 0;
            }

            new GameObject("cam").AddComponent<Camera>().transform.position = new Vector3(0f, 0f, -1f - cameraDistance);
            // A second camera right by the block always sees the near pieces, whatever the first one sees.
            var close = new GameObject("close").AddComponent<Camera>();
            close.depth = 1f;
            close.transform.position = new Vector3(0f, 0f, -3f);
        }

        var frame = new RenderFrame();
        var registry = RenderRegistry.Of(world);
        registry.BuildFrame(frame);
        Assert.Equal(drawn, Names(frame.views[0]));
        // One BuildFrame call must choose levels for each view separately: at 600 the first view
        // is empty while this one still holds both near pieces.
        Assert.Equal("a near,b near", Names(frame.views[1]));

        // A disabled group leaves the renderer to its filter's mesh.
        a.enabled = false;
        // Lod gives its objects a filter mesh named "filter". The exact lists above lack it, so an
        // enabled group's choice replaces it, and it appears once the group is off.
        registry.BuildFrame(frame);
        Assert.Contains("filter", Names(frame.views[1]));
    }

    /// <summary>
    /// Sorted by name, so the result does not depend on draw order; pieces a and b are equally far
    /// from the camera.
    /// </summary>
    private static string Names(RenderView view) =>
        string.Join(",", System.Linq.Enumerable.Order(view.opaque.ConvertAll(i => i.mesh.name), System.StringComparer.Ordinal));

    private static Mesh Named(string name)
    {
        var m = MeshBuilder.Box(Vector3.One, Color.white);
        m.name = name;
        return m;
    }

    /// <summary>
    /// A null mesh means the group draws nothing at that level, as the block does while its pieces
    /// stand in for it.
    /// </summary>
    private static LodGroup Lod(string name, Vector3 min, Vector3 max, Mesh? near, Mesh? far)
    {
        var area = Bounds.FromMinMax(min, max);
        var go = new GameObject(name);
        var filterMesh = Named("filter");
        go.AddComponent<MeshFilter>().sharedMesh = filterMesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        var lod = go.AddComponent<LodGroup>();
        lod.area = area;
        lod.meshes = [near, far];
        // The meshes are unit boxes at the origin: place them in the area so the frustum test sees them there.
        go.transform.position = area.center;
        return lod;
    }

    [Fact]
    public void Overlay_is_emptied_each_frame_and_bounds_follow_moves()
    {
        using var world = new World();
        var registry = RenderRegistry.Of(world);
        MeshRenderer cube;
        using (world.Enter())
        {
            cube = Cube("c", Vector3.Zero, new Material());
            registry.overlay.Rectangle(new Rect(0f, 0f, 1f, 1f), Color.white);
        }

        Assert.Same(registry.overlay, world.Services.Get<OverlayList>());
        Assert.Single(registry.overlay.commands);
        // The step must clear the overlay, or rectangles from earlier frames would pile up.
        world.Step(0.02f);
        Assert.Empty(registry.overlay.commands);

        Assert.Equal(Vector3.Zero, cube.bounds.center);
        cube.transform.position = new Vector3(5f, 0f, 0f);
        // No step runs between the move and this read, so the bounds must already reflect the
        // current transform.
        Assert.Equal(new Vector3(5f, 0f, 0f), cube.bounds.center);
        cube.transform.localScale = new Vector3(2f, 1f, 1f);
        // The unit box has a half width of 0.5, which the scale doubles to 1; the comparison is to
        // four decimals.
        Assert.Equal(1f, cube.bounds.extents.X, 4);
    }

    [Fact]
    public void Text_labels_in_view_are_placed_in_their_plane_or_turned_to_the_camera_and_sorted_far_first()
    {
        using var world = new World();
        using var _ = world.Enter();
        TextLabel Label(string name, string text, Vector3 at)
        {
            var label = new GameObject(name).AddComponent<TextLabel>();
            label.text = text;
            label.transform.position = at;
            return label;
        }

        // The camera stands at -20 on X looking along +X (turned 90° about Y).
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(-20f, 0f, 0f);
        cam.transform.rotation = Quat.Euler(0f, 90f, 0f);
        // 30 units from the camera, against about 20.2 for the tag, so it must come first in the
        // list.
        var sign = Label("sign", "SHOP", new Vector3(10f, 0f, 0f));
        sign.transform.rotation = Quat.Euler(0f, 90f, 0f);
        sign.transform.localScale = new Vector3(2f, 2f, 2f);
        // Keeps its default rotation, so in its own plane the text would run along +X; the -Z
        // expected below shows that it was turned.
        var tag = Label("tag", "Ana", new Vector3(0f, 1f, 3f));
        tag.faceCamera = true;
        tag.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        Label("behind", "x", new Vector3(-40f, 0f, 0f));
        Label("blank", "", new Vector3(0f, 0f, 0f));
        Label("hidden layer", "y", new Vector3(0f, 0f, 0f)).gameObject.layer = 5;
        // Straight ahead but 50 units from the camera at x = -20, past its limit of 40.
        Label("too far", "z", new Vector3(30f, 0f, 0f)).maxDrawDistance = 40f;
        Label("switched off", "w", new Vector3(0f, 0f, 0f)).enabled = false;
        cam.cullingMask = ~(1 << 5);

        var frame = new RenderFrame();
        RenderRegistry.Of(world).BuildFrame(frame);
        var labels = frame.views[0].labels;
        Assert.Equal(["SHOP", "Ana"], labels.ConvertAll(l => l.text));
        Assert.True(frame.culledCount >= 2);

        // In its own plane: the object's matrix, scale included.
        Assert.Equal(sign.transform.localToWorldMatrix, labels[0].localToWorld);
        // Turned to the camera: reads along the camera's right, up is up, at the object's place and scale.
        var turned = labels[1].localToWorld;
        // After the 90° turn the camera's right is -Z, here at half length for the scale of 0.5.
        // TransformNormal ignores translation, so these two checks see only the scaled axes.
        AssertNear(new Vector3(0f, 0f, -0.5f), Vector3.TransformNormal(Vector3.UnitX, turned));
        AssertNear(new Vector3(0f, 0.5f, 0f), Vector3.TransformNormal(Vector3.UnitY, turned));
        AssertNear(tag.transform.position, turned.Translation);
    }

    /// <summary>
    /// Allows a small tolerance because the sine and cosine of a turn are rounded in floating
    /// point.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
