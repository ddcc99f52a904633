using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Nature;

/// <summary>
/// Fair-weather clouds: each a flat-bottomed heap of a few squashed icospheres, white, lit by the sun and the sky
/// like everything else, so they turn gold at dawn and dusk and grey at night. Each mesh is built round its own
/// middle, to be placed and moved by its object.
/// </summary>
public static class CloudBuilder
{
    public static readonly Color White = Color.FromHex("#F4F6F8");

    /// <summary><paramref name="count"/> clouds with their places over a square of ±<paramref name="extent"/> metres at about <paramref name="height"/>.</summary>
    public static List<(Mesh mesh, Vector3 position)> Build(int seed, int count, float extent, float height)
    {
        var random = new DeterministicRandom(seed);
        var clouds = new List<(Mesh, Vector3)>(count);
        for (var c = 0; c < count; c++)
        {
            var b = new MeshBuilder();
            var size = random.Range(28f, 70f);
            var puffs = 3 + random.Range(0, 3);
            for (var p = 0; p < puffs; p++)
            {
                var along = ((p / (float)Math.Max(1, puffs - 1)) - 0.5f) * size;
                var r = size * random.Range(0.22f, 0.36f) * (1f - (0.5f * MathF.Abs(along) / size));
                var centre = new Vector3(along, r * 0.35f, random.Range(-0.15f, 0.15f) * size);
                b.AddEllipsoid(centre, new Vector3(r * 1.3f, r * 0.6f, r), White.Scaled(random.Range(0.94f, 1f)), 0);
            }

            var at = new Vector3(random.Range(-extent, extent), height + random.Range(-30f, 40f), random.Range(-extent, extent));
            clouds.Add((b.ToMesh($"Cloud {c}"), at));
        }

        return clouds;
    }
}
