using System.Collections.Generic;
using System.Linq;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Tests.Levels;

/// <summary>No two faces drawn together lie in one plane over a common patch (they would flicker as the camera moves).</summary>
[Collection(LevelsCollection.Name)]
public class FlickerTests(LevelsFixture levels)
{
    [Theory]
    [MemberData(nameof(LevelsFixture.All), MemberType = typeof(LevelsFixture))]
    public void No_level_mesh_has_coplanar_overlapping_faces(string name)
    {
        var level = levels.Get(name).level;
        var problems = new List<string>();
        foreach (var cluster in level.clusters)
        {
            // The near mesh and the furniture inside it are drawn together.
            problems.AddRange(CoplanarFaces.Find(cluster.furniture.Prepend(cluster.nearMesh!), 50));
            problems.AddRange(CoplanarFaces.Find([cluster.farMesh!], 50));
        }

        foreach (var cell in level.vegetation)
        {
            problems.AddRange(CoplanarFaces.Find(cell.near, 3));
            problems.AddRange(CoplanarFaces.Find(cell.far, 3));
        }

        // Roads lie on the ground and the sea's two layers over one another.
        IEnumerable<Mesh> ground = level.chunks.Where(c => !c.deep).SelectMany(c => c.quarters);
        problems.AddRange(CoplanarFaces.Find(ground.Concat(level.roadMeshes), 5));
        problems.AddRange(CoplanarFaces.Find(level.water.Concat(level.deepWater), 5));
        Assert.True(problems.Count == 0, $"{problems.Count} coplanar overlaps, e.g.\n" + string.Join("\n", problems.Take(40)));
    }
}
