/*
 * Walks a jittered grid over the level's height field and grows at most one thing at each point: a
 * tree, a bush, an outcrop or a tuft of grass. Choices come from hashes of the grid indices and
 * noise built from the seed, so nothing depends on the order of visits. Scatter first sorts the
 * occupied footprints into buckets for quick lookup, then fills three mesh builders per cell,
 * which Flush turns into meshes. Trees and stone boxes also go to lists on the level. The layout's
 * sites, player starts and car spots must be filled in beforehand, because plants thin out or
 * stones keep away round them.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Art;
using Korvo.Content.Art.Buildings;
using Korvo.Content.Art.Nature;
using Korvo.Content.Art.Terrain;
using Korvo.Content.Art.Noise;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Levels;

/// <summary>
/// Scatters trees, bushes and rocks over open ground: woods where a low-frequency noise says so, pines up the
/// hills, birches and bushes in the wetland, outcrops on steep faces and along the shore, tufts of grass and
/// flowers between; nothing on roads, in buildings or in the water. Plants are merged per square cell in a near and a far form.
/// </summary>
internal static class VegetationScatter
{
    private const float Spacing = 7f;
    /// <summary>
    /// Compared with the near builder before a point is planted, so a mesh may pass this by
    /// whatever one point adds.
    /// </summary>
    private const int VertexBudget = 60000;

    private static readonly Color[] Leaves = [Palette.Leaves, Palette.DarkLeaves, Palette.LightLeaves, Palette.Leaves.Scaled(1.1f)];
    private static readonly Color BushGreen = Color.FromHex("#4E7F3C");

    public static void Scatter(GeneratedLevel level, IReadOnlyList<Footprint> occupied, float cellSize, int seed)
    {
        var field = level.field;
        var shape = level.shape;
        var forest = new GradientNoise(seed + 505);
        var jitter = new GradientNoise(seed + 606);
        var cellsX = (int)MathF.Ceiling(field.sizeX / cellSize);
        var cellsZ = (int)MathF.Ceiling(field.sizeZ / cellSize);
        var near = new MeshBuilder[cellsX * cellsZ];
        var far = new MeshBuilder[cellsX * cellsZ];
        var distant = new MeshBuilder[cellsX * cellsZ];
        var cells = new VegetationCell[cellsX * cellsZ];
        var buckets = BucketFootprints(occupied, field, 16f, out var bucketsX);

        // Turns a cell's non-empty builders into meshes, numbered by how many the cell already
        // has. Unless final, fresh builders replace them so planting can go on; after a final
        // flush the slots are null and the cell can take nothing more.
        void Flush(int index, bool final)
        {
            var cell = cells[index];
            if (near[index] is { } n && n.vertexCount > 0)
            {
                cell.near.Add(n.ToMesh($"Plants {cell.x},{cell.z} near {cell.near.Count}"));
            }

            if (far[index] is { } f && f.vertexCount > 0)
            {
                cell.far.Add(f.ToMesh($"Plants {cell.x},{cell.z} far {cell.far.Count}"));
            }

            if (distant[index] is { } d && d.vertexCount > 0)
            {
                cell.distant.Add(d.ToMesh($"Plants {cell.x},{cell.z} distant {cell.distant.Count}"));
            }

            near[index] = final ? null! : new MeshBuilder();
            far[index] = final ? null! : new MeshBuilder();
            distant[index] = final ? null! : new MeshBuilder();
        }

        var steps = (int)(field.sizeX / Spacing);
        for (var j = 0; j < steps; j++)
        {
            for (var i = 0; i < steps; i++)
            {
                // For a hash from 0 to 1 the shift is at most 3.15 m either way, so a point stays
                // inside its own 7 m square and neighbours keep at least 0.7 m apart along the
                // axis.
                var x = field.origin.X + ((i + 0.5f) * Spacing) + (jitter.Hash01(i, j) - 0.5f) * Spacing * 0.9f;
                var z = field.origin.Z + ((j + 0.5f) * Spacing) + (jitter.Hash01(j + 7919, i) - 0.5f) * Spacing * 0.9f;
                if (!field.Covers(x, z))
                {
                    continue;
                }

                var h = field.Sample(x, z);
                if (h < 1.4f || shape.Inland(x, z) < 0.05f || level.sculptor.RoadEdgeAt(x, z) < 2.5f)
                {
                    continue;
                }

                // The 16 m here must match the bucket size given to BucketFootprints, or the
                // lookup lands in the wrong square.
                if (Blocked(buckets, bucketsX, field.origin, 16f, new Vector2(x, z), 3f))
                {
                    continue;
                }

                var normal = field.Normal(x, z);
                var wet = shape.Wetland(x, z);
                var woods = IslandShape01(forest.Fractal(x * 0.0065f, z * 0.0065f, 3));
                var nearSite = NearSite(level.layout.sites, new Vector2(x, z));
                // The factors multiply: full woods with a forestDensity of 0.7 give 0.7 in the
                // open, 0.21 near a site and 0.063 near a site on a steep slope.
                var density = woods * level.plan.forestDensity * (nearSite ? 0.3f : 1f) * (normal.Y < 0.8f ? 0.3f : 1f);
                // One draw picks the kind by bands. With density 0.21 on dry ground, below 0.21 is
                // a tree, from there to 0.26 a bush, and above 0.93 a rock if the slope is steep
                // enough; the rest may become grass. Raising the density therefore eats into the
                // later bands.
                var r = jitter.Hash01(i * 3 + 1, j * 5 + 2);
                var size = 0.75f + (0.5f * jitter.Hash01(i + 31, j - 17));
                var turn = jitter.Hash01(i - 3, j + 11) * MathF.Tau;
                var foot = new Vector3(x, h, z);
                // The minimum keeps a point lying right on the far edge in the last cell instead
                // of one past the array.
                var cx = Math.Min(cellsX - 1, (int)((x - field.origin.X) / cellSize));
                var cz = Math.Min(cellsZ - 1, (int)((z - field.origin.Z) / cellSize));
                var index = (cz * cellsX) + cx;
                // Cells are made when the first point is accepted in them, so a null entry means
                // bare ground and the closing loop skips it.
                if (cells[index] is null)
                {
                    cells[index] = new VegetationCell(cx, cz);
                    near[index] = new MeshBuilder();
                    far[index] = new MeshBuilder();
                    distant[index] = new MeshBuilder();
                }

                var cell = cells[index];
                if (near[index].vertexCount > VertexBudget)
                {
                    Flush(index, false);
                }

                // Fetched only after the possible flush, which swaps all three builders for new
                // ones; earlier references would write into meshes already built.
                var nb = near[index];
                var fb = far[index];
                var db = distant[index];
                // The factor just under 4 keeps the index at 3 even for a hash of exactly 1.
                var colour = Leaves[(int)(jitter.Hash01(i + 101, j + 103) * 3.999f)];
                if (r < density)
                {
                    TreeKind kind;
                    if (wet > 0.4f)
                    {
                        kind = TreeKind.Birch;
                    }
                    else
                    {
                        // Pines rise from a 0.15 chance at 8 m and below to 0.95 at 30 m and
                        // above; halfway, at 19 m, it is 0.55.
                        var pineChance = IslandShape.SmoothStep(8f, 30f, h) * 0.8f + 0.15f;
                        kind = jitter.Hash01(i + 55, j + 66) < pineChance ? TreeKind.Pine : TreeKind.Broadleaf;
                    }

                    if (kind != TreeKind.Pine && jitter.Hash01(i + 77, j + 88) < 0.06f)
                    {
                        colour = TreeBuilder.Autumn;
                    }

                    var height = (kind == TreeKind.Pine ? 9f : 7f) * size;
                    // The three forms share foot, height and colour, so a tree keeps its place and
                    // look when one is swapped for another.
                    TreeBuilder.AddNear(nb, kind, foot, height, colour, turn);
                    TreeBuilder.AddFar(fb, kind, foot, height, colour);
                    TreeBuilder.AddFar(db, kind, foot, height, colour, sides: 3);
                    level.trees.Add(new TreeInstance(foot, height, TreeBuilder.TrunkRadius(kind, height), kind));
                    cell.plants++;
                }
                else if (r < density + 0.05f + (wet * 0.25f))
                {
                    // Bushes go into the near mesh alone, so they are absent from the far and
                    // distant forms.
                    RockBuilder.AddBush(nb, foot, 1.2f * size, wet > 0.4f ? GroundBush(wet) : BushGreen, (uint)((i * 92821) ^ j));
                    cell.plants++;
                }
                else if (normal.Y < 0.86f && r > 0.93f)
                {
                    var s = new Vector3(2.2f, 1.4f, 1.8f) * (0.6f + size);
                    // The same arguments go to all three builders, so the main stone matches in
                    // each form. The smaller stones of Outcrop reach only the near and far ones.
                    RockBuilder.AddRock(nb, foot, s, Palette.Rock, (uint)((i * 7919) ^ (j * 31)));
                    RockBuilder.AddRock(fb, foot, s, Palette.Rock, (uint)((i * 7919) ^ (j * 31)));
                    RockBuilder.AddRock(db, foot, s, Palette.Rock, (uint)((i * 7919) ^ (j * 31)));
                    level.looseSolids.Add(new StaticBox(foot + new Vector3(0f, s.Y * 0.25f, 0f), s * 0.7f, Quaternion.Identity));
                    // Smaller stones broken off round it: an outcrop rather than one lump.
                    Outcrop(level, buckets, bucketsX, jitter, i, j, foot, s, nb, fb, 2 + (int)(jitter.Hash01(i + 13, j + 29) * 2.999f));
                    // An outcrop counts as one plant however many smaller stones it gets; grass
                    // tufts are not counted.
                    cell.plants++;
                }
                else if (!nearSite && jitter.Hash01(i + 211, j + 223) < 0.35f)
                {
                    // Ground cover: a tuft of tall grass, here and there in flower, seen only from near by.
                    GroundCover.AddTuft(nb, foot, 0.7f + (0.6f * size), turn, wet > 0.4f ? GroundCover.WetGrass : GroundCover.Grass, jitter.Hash01(i + 307, j + 311));
                }
            }
        }

        for (var index = 0; index < cells.Length; index++)
        {
            if (cells[index] is not { } cell)
            {
                continue;
            }

            Flush(index, true);
            // The box covers the cell's full square from 20 m below the field's origin to 100 m
            // above it, whatever actually grew there.
            var min = field.origin + new Vector3(cell.x * cellSize, -20f, cell.z * cellSize);
            cell.bounds = Bounds.FromMinMax(min, min + new Vector3(cellSize, 120f, cellSize));
            // Checking near alone is enough, since whatever goes into the far or distant builders
            // goes into the near one too.
            if (cell.near.Count > 0)
            {
                level.vegetation.Add(cell);
            }
        }
    }

    /// <summary>Whether a player start or a car spot is within <paramref name="distance"/> of (x, z): stones keep off them.</summary>
    private static bool NearSpawn(LevelLayout layout, float x, float z, float distance)
    {
        foreach (var s in layout.playerSpawns)
        {
            // Tests each axis separately, so the zone is a square: with a distance of 4, a point
            // 3.9 m off on both axes counts as near though it is about 5.5 m away.
            if (MathF.Abs(s.position.X - x) < distance && MathF.Abs(s.position.Z - z) < distance)
            {
                return true;
            }
        }

        foreach (var s in layout.carSpots)
        {
            if (MathF.Abs(s.position.X - x) < distance && MathF.Abs(s.position.Z - z) < distance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Up to <paramref name="count"/> stones of a half to a quarter of <paramref name="size"/> within a few metres of
    /// <paramref name="foot"/>, each on the ground and kept off roads and buildings, with its solid box.
    /// </summary>
    private static void Outcrop(GeneratedLevel level, List<Footprint>[] buckets, int bucketsX, GradientNoise jitter, int i, int j, Vector3 foot, Vector3 size, MeshBuilder near, MeshBuilder far, int count)
    {
        var field = level.field;
        for (var k = 0; k < count; k++)
        {
            var a = jitter.Hash01(i + (k * 37), j - (k * 41)) * MathF.Tau;
            // Starts just beyond half the main stone's width: for a width of 3 m, stones land 1.65
            // to 4.15 m from its foot.
            var d = (size.X * 0.55f) + (jitter.Hash01(i - (k * 43), j + (k * 47)) * 2.5f);
            var x = foot.X + (MathF.Cos(a) * d);
            var z = foot.Z + (MathF.Sin(a) * d);
            // The main stone's own checks don't cover a spot several metres off, so each stone is
            // tested again. A refused stone is dropped, not tried elsewhere.
            if (!field.Covers(x, z) || field.Sample(x, z) < 1.4f || level.sculptor.RoadEdgeAt(x, z) < 2.5f || Blocked(buckets, bucketsX, field.origin, 16f, new Vector2(x, z), 2f) || NearSpawn(level.layout, x, z, 4f))
            {
                continue;
            }

            var at = new Vector3(x, field.Sample(x, z), z);
            var s = size * (0.25f + (0.25f * jitter.Hash01(i + (k * 53), j + (k * 59))));
            var seed = (uint)((i * 6131) ^ (j * 97) ^ (k * 7));
            RockBuilder.AddRock(near, at, s, Palette.Rock.Scaled(0.9f + (0.08f * k)), seed);
            RockBuilder.AddRock(far, at, s, Palette.Rock.Scaled(0.9f + (0.08f * k)), seed);
            level.looseSolids.Add(new StaticBox(at + new Vector3(0f, s.Y * 0.25f, 0f), s * 0.7f, Quaternion.Identity));
        }
    }

    private static Color GroundBush(float wet) => Color.Lerp(BushGreen, Color.FromHex("#6E7A3E"), wet);

    /// <summary>
    /// Noise of -0.05 or less gives open ground (0), 0.4 or more full woods (1), and 0.175 gives
    /// 0.5.
    /// </summary>
    private static float IslandShape01(float n) => IslandShape.SmoothStep(-0.05f, 0.4f, n);

    private static bool NearSite(List<SitePlan> sites, Vector2 p)
    {
        foreach (var s in sites)
        {
            if (Vector2.Distance(p, s.center) < s.radius * 1.05f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Lists each footprint in every bucket its reach touches, so Blocked needs to look in only
    /// one. A half size of (3, 4) has a reach of 5 + 4 = 9 m; centred 40 m from the origin, it
    /// spans 31 to 49 m, buckets 1 to 3.
    /// </summary>
    private static List<Footprint>[] BucketFootprints(IReadOnlyList<Footprint> footprints, HeightField field, float bucket, out int bucketsX)
    {
        var origin = field.origin;
        // The longer side sets the count for both axes, so bucketsX also bounds the z index.
        bucketsX = (int)MathF.Ceiling(MathF.Max(field.sizeX, field.sizeZ) / bucket) + 1;
        var result = new List<Footprint>[bucketsX * bucketsX];
        foreach (var fp in footprints)
        {
            // The half diagonal holds for any yaw. The extra 4 m makes room for the margins passed
            // to Blocked, so larger margins there need a larger pad here.
            var reach = fp.halfSize.Length() + 4f;
            var x0 = Math.Max(0, (int)((fp.center.X - reach - origin.X) / bucket));
            var x1 = Math.Min(bucketsX - 1, (int)((fp.center.X + reach - origin.X) / bucket));
            var z0 = Math.Max(0, (int)((fp.center.Y - reach - origin.Z) / bucket));
            var z1 = Math.Min(bucketsX - 1, (int)((fp.center.Y + reach - origin.Z) / bucket));
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    (result[(z * bucketsX) + x] ??= []).Add(fp);
                }
            }
        }

        return result;
    }

    private static bool Blocked(List<Footprint>[] buckets, int bucketsX, Vector3 origin, float bucket, Vector2 p, float margin)
    {
        var bx = (int)((p.X - origin.X) / bucket);
        var bz = (int)((p.Y - origin.Z) / bucket);
        // A point outside the grid, or in a bucket no footprint reached, counts as free.
        if (bx < 0 || bz < 0 || bx >= bucketsX || bz >= bucketsX || buckets[(bz * bucketsX) + bx] is not { } list)
        {
            return false;
        }

        foreach (var fp in list)
        {
            if (fp.Contains(p, margin))
            {
                return true;
            }
        }

        return false;
    }
}
