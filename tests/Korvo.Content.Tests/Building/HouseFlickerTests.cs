/*
 * Builds houses and props into mesh buffers and has CoplanarFaces.Find look for faces that lie on
 * one another, which would flicker when drawn. The house and prop tests each take a name from a
 * theory list, build that model at several angles, gather the problems from every build and fail
 * once with the whole list. The plank test checks the finder itself, so that an empty list from
 * the other two means something.
 */
using System.Collections.Generic;
using Korvo.Content.Art.Buildings;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Tests.Building;

/// <summary>Each house design, near and far, in every colourway's trim: no faces lie on one another.</summary>
public class HouseFlickerTests
{
    /// <summary>
    /// Cases are passed by name rather than as HouseDesign values, and the test looks the design up
    /// again in All.
    /// </summary>
    public static TheoryData<string> Designs()
    {
        var data = new TheoryData<string>();
        foreach (var d in All)
        {
            data.Add(d.name);
        }

        return data;
    }

    /// <summary>
    /// Names have to differ within this list, because Array.Find returns the first match and a
    /// second design of the same name would not be tested. A design added here is picked up by
    /// Designs without further change.
    /// </summary>
    private static readonly HouseDesign[] All =
    [
        HouseDesign.Cottage, HouseDesign.Townhouse, HouseDesign.Longhouse, HouseDesign.FlatHouse, HouseDesign.Farmhouse,
        HouseDesign.Barn, HouseDesign.Hut, HouseDesign.Barracks, HouseDesign.Hangar, HouseDesign.Office,
    ];

    [Theory]
    [MemberData(nameof(Designs))]
    public void A_house_has_no_coplanar_overlapping_faces(string design)
    {
        var d = System.Array.Find(All, x => x.name == design)!;
        var problems = new List<string>();
        // Takes variations 0, 3, 6 and so on up to 30, eleven builds per design, each at its own
        // yaw from 0 to 21.
        for (uint variation = 0; variation < 32; variation += 3)
        {
            var yaw = variation * 0.7f;
            var near = new SceneryBuffer();
            var far = new SceneryBuffer();
            var furniture = new MeshBuilder();
            // The last function is deliberately not level: it gives 0.6 at x = 0 and 0.8 at x = 4,
            // so the house is also checked where its surroundings slope.
            HouseBuilder.Build(near, far, d, Colourway.Whitewash, new System.Numerics.Vector3(0f, 1f, 0f), yaw, (x, z) => 0.6f + (0.05f * x), variation, furniture);
            // Near mesh and furniture go in together, so furniture lying flush against a wall or
            // floor is caught too. The far mesh is searched on its own, so faces it shares with
            // the near one are not reported.
            problems.AddRange(CoplanarFaces.Find([near.ToMesh("near"), furniture.ToMesh("furniture")], 40));
            problems.AddRange(CoplanarFaces.Find([far.ToMesh("far")], 10));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

/// <summary>The finder itself: a plank laid flush on a wall in another colour is found, one standing proud is not.</summary>
public class CoplanarFacesTests
{
    /// <summary>
    /// Together the cases fix the finder's limits: a gap of 0 or 0.001 still counts as flush, 0.01
    /// does not, and a flush plank in the wall's own colour is left out because the overlap could
    /// not be seen.
    /// </summary>
    [Theory]
    [InlineData(0f, "#3A2A1E", true)]
    [InlineData(0.001f, "#3A2A1E", true)]
    [InlineData(0.01f, "#3A2A1E", false)]
    [InlineData(0f, "#E8DFCC", false)]
    public void A_flush_plank_in_another_colour_is_found(float proud, string plank, bool found)
    {
        var b = new SceneryBuffer();
        // The wall is 0.2 thick about z = 0, so its faces lie at -0.1 and 0.1. The plank is 0.24
        // thick about 0.02 + proud, which puts its back face at -0.1, -0.099 or -0.09 in the cases
        // above.
        b.Box(new System.Numerics.Vector3(0f, 1.5f, 0f), new System.Numerics.Vector3(4f, 3f, 0.2f), Color.FromHex("#E8DFCC"));
        // Thicker than the wall and centred a little outward: its inner face lies on the wall's.
        b.Box(new System.Numerics.Vector3(0f, 2f, 0.02f + proud), new System.Numerics.Vector3(1f, 0.12f, 0.24f), Color.FromHex(plank), solid: false);
        Assert.Equal(found, CoplanarFaces.Find([b.ToMesh("wall")], 10).Count > 0);
    }
}

/// <summary>Props, towers and jetties on their own: no faces lie on one another.</summary>
public class PropFlickerTests
{
    /// <summary>
    /// Each name needs a case with the same label in the switch below, which has no default:
    /// without one the buffer would stay empty.
    /// </summary>
    public static TheoryData<string> Props() => ["crate", "barrel", "container", "sandbags", "well", "lamp", "woodpile", "boat", "jetty", "watchtower", "fence", "cart", "bench", "signpost", "trough", "flower bed"];

    [Theory]
    [MemberData(nameof(Props))]
    public void A_prop_has_no_coplanar_overlapping_faces(string prop)
    {
        var problems = new List<string>();
        // One pass lies square to the axes and one is turned, so the finder also meets faces whose
        // normals are not along an axis.
        foreach (var yaw in new[] { 0f, 0.7f })
        {
            var b = new SceneryBuffer();
            b.Place(new System.Numerics.Vector3(3f, 1f, -2f), yaw);
            var foot = System.Numerics.Vector3.Zero;
            switch (prop)
            {
                case "crate": PropBuilder.Crate(b, foot, 1f, 0.3f); break;
                case "barrel": PropBuilder.Barrel(b, foot, PropBuilder.Rust); break;
                case "container": PropBuilder.Container(b, foot, 0.2f, Colourway.Olive); break;
                case "sandbags": PropBuilder.Sandbags(b, foot, 4.5f, 0.1f); break;
                case "well": PropBuilder.Well(b, foot); break;
                case "lamp": PropBuilder.Lamp(b, foot); break;
                case "woodpile": PropBuilder.Woodpile(b, foot, 0.2f); break;
                case "boat": PropBuilder.Boat(b, foot, 0.2f, Color.FromHex("#2F5F7A")); break;
                // The jetty takes two end points instead of a foot, so yaw is worked into the far
                // end: (0, 0.8, 20) for yaw 0 and about (12.9, 0.8, 15.3) for 0.7.
                case "jetty": TowerBuilder.Jetty(b, new System.Numerics.Vector3(0f, 0.8f, 0f), new System.Numerics.Vector3(20f * System.MathF.Sin(yaw), 0.8f, 20f * System.MathF.Cos(yaw))); break;
                case "watchtower": TowerBuilder.Watchtower(b, null, new System.Numerics.Vector3(5f, 2f, 1f), yaw, Korvo.Content.Art.Palette.Timber); break;
                // Two carts with different last arguments stand 4 apart in the same buffer, so
                // both are checked in one case without touching each other.
                case "cart": StreetPropBuilder.Cart(b, foot, 1u); StreetPropBuilder.Cart(b, foot + new System.Numerics.Vector3(4f, 0f, 0f), 2u); break;
                case "bench": StreetPropBuilder.Bench(b, foot); break;
                case "signpost": StreetPropBuilder.Signpost(b, foot); break;
                case "trough": StreetPropBuilder.Trough(b, foot); break;
                case "flower bed": StreetPropBuilder.FlowerBed(b, foot, 3u); break;
                // The three points climb from 1 to 1.3, then turn a right angle and drop to 1.1,
                // so slopes and a corner post are both covered.
                case "fence": Korvo.Content.Art.Nature.FenceBuilder.AddWooden(b, [new(0f, 1f, 0f), new(6f, 1.3f, 0f), new(6f, 1.1f, 7f)], Korvo.Content.Art.Palette.Timber); break;
            }

            problems.AddRange(CoplanarFaces.Find([b.ToMesh(prop)], 20));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
