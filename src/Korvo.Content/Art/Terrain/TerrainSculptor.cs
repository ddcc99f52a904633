using System;
using System.Numerics;

namespace Korvo.Content.Art.Terrain;

/// <summary>
/// Shapes a height field for a level: flat pads where villages stand and roads cut level across the hills.
/// Also keeps, per sample, how far it lies from the nearest road's edge (negative on the road), which the
/// terrain colouring and the scattering of trees read.
/// </summary>
public sealed class TerrainSculptor
{
    private readonly HeightField _field;
    private readonly float[] _roadEdge;

    public TerrainSculptor(HeightField field)
    {
        _field = field ?? throw new ArgumentNullException(nameof(field));
        _roadEdge = new float[field.samplesX * field.samplesZ];
        Array.Fill(_roadEdge, float.MaxValue);
    }

    public HeightField field => _field;

    /// <summary>Distance from each sample to the nearest road's edge (row-major like the heights).</summary>
    public float[] roadEdge => _roadEdge;

    /// <summary>Distance from (x, z) to the nearest road's edge, read from the nearest sample.</summary>
    public float RoadEdgeAt(float x, float z)
    {
        var i = (int)MathF.Round((x - _field.origin.X) / _field.cellSize);
        var j = (int)MathF.Round((z - _field.origin.Z) / _field.cellSize);
        if (i < 0 || j < 0 || i >= _field.samplesX || j >= _field.samplesZ)
        {
            return float.MaxValue;
        }

        return _roadEdge[(j * _field.samplesX) + i];
    }

    /// <summary>
    /// Levels the ground within <paramref name="radius"/> of <paramref name="centre"/> toward its mean height
    /// (at least <paramref name="minHeight"/>), keeping <paramref name="keep"/> of the bumps, blending back over
    /// <paramref name="falloff"/>. Returns the pad's height.
    /// </summary>
    public float FlattenDisc(Vector2 centre, float radius, float falloff, float keep, float minHeight)
    {
        var sum = 0f;
        var count = 0;
        for (var r = 0; r <= 2; r++)
        {
            var rr = radius * r * 0.4f;
            var n = r == 0 ? 1 : 8 * r;
            for (var k = 0; k < n; k++)
            {
                var a = (k / (float)n) * MathF.Tau;
                sum += _field.Sample(centre.X + (MathF.Cos(a) * rr), centre.Y + (MathF.Sin(a) * rr));
                count++;
            }
        }

        var target = MathF.Max(minHeight, sum / count);
        var reach = radius + falloff;
        ForSamplesNear(centre, reach, (i, j, p) =>
        {
            var d = Vector2.Distance(p, centre);
            if (d >= reach)
            {
                return;
            }

            var w = d <= radius ? 1f : IslandShape.SmoothStep(reach, radius, d);
            var h = _field[i, j] + _field.origin.Y;
            var flat = target + ((h - target) * keep);
            _field[i, j] = IslandShape.Lerp(h, flat, w) - _field.origin.Y;
        });
        return target;
    }

    /// <summary>
    /// Cuts a road into the ground: along its length the height follows a smoothed profile of the ground (never
    /// below <paramref name="minHeight"/>, so roads cross wet ground on a causeway), level across its width and
    /// blending back over <paramref name="falloff"/> to each side.
    /// </summary>
    public float[] FlattenRoad(RoadPath road, float falloff, float minHeight)
    {
        ArgumentNullException.ThrowIfNull(road);
        var pts = road.points;
        var profile = new float[pts.Length];
        var side = road.halfWidth * 0.8f;
        for (var k = 0; k < pts.Length; k++)
        {
            var dir = road.Direction(k);
            var across = new Vector2(-dir.Y, dir.X) * side;
            profile[k] = (_field.Sample(pts[k].X, pts[k].Y) + _field.Sample(pts[k].X + across.X, pts[k].Y + across.Y) + _field.Sample(pts[k].X - across.X, pts[k].Y - across.Y)) / 3f;
        }

        for (var pass = 0; pass < 3; pass++)
        {
            profile = Smooth(profile, 6);
        }

        for (var k = 0; k < profile.Length; k++)
        {
            profile[k] = MathF.Max(minHeight, profile[k]);
        }

        var n = _field.samplesX * _field.samplesZ;
        var best = new float[n];
        var target = new float[n];
        Array.Fill(best, float.MaxValue);
        var reach = road.halfWidth + falloff;
        for (var s = 0; s < pts.Length - 1; s++)
        {
            var a = pts[s];
            var b = pts[s + 1];
            var min = Vector2.Min(a, b) - new Vector2(reach);
            var max = Vector2.Max(a, b) + new Vector2(reach);
            ForSamplesInBox(min, max, (i, j, p) =>
            {
                var d = RoadPath.SegmentDistance(p, a, b, out var t);
                var index = (j * _field.samplesX) + i;
                if (d < best[index])
                {
                    best[index] = d;
                    target[index] = IslandShape.Lerp(profile[s], profile[s + 1], t);
                }
            });
        }

        for (var index = 0; index < n; index++)
        {
            var d = best[index];
            if (d >= reach)
            {
                continue;
            }

            var w = d <= road.halfWidth + 1f ? 1f : IslandShape.SmoothStep(reach, road.halfWidth + 1f, d);
            var i = index % _field.samplesX;
            var j = index / _field.samplesX;
            var h = _field[i, j] + _field.origin.Y;
            _field[i, j] = IslandShape.Lerp(h, target[index], w) - _field.origin.Y;
            _roadEdge[index] = MathF.Min(_roadEdge[index], d - road.halfWidth);
        }

        return profile;
    }

    private static float[] Smooth(float[] values, int radius)
    {
        var result = new float[values.Length];
        for (var k = 0; k < values.Length; k++)
        {
            var sum = 0f;
            var count = 0;
            for (var o = -radius; o <= radius; o++)
            {
                var idx = Math.Clamp(k + o, 0, values.Length - 1);
                sum += values[idx];
                count++;
            }

            result[k] = sum / count;
        }

        return result;
    }

    private void ForSamplesNear(Vector2 centre, float reach, Action<int, int, Vector2> visit) =>
        ForSamplesInBox(centre - new Vector2(reach), centre + new Vector2(reach), visit);

    private void ForSamplesInBox(Vector2 min, Vector2 max, Action<int, int, Vector2> visit)
    {
        var i0 = Math.Max(0, (int)MathF.Floor((min.X - _field.origin.X) / _field.cellSize));
        var j0 = Math.Max(0, (int)MathF.Floor((min.Y - _field.origin.Z) / _field.cellSize));
        var i1 = Math.Min(_field.samplesX - 1, (int)MathF.Ceiling((max.X - _field.origin.X) / _field.cellSize));
        var j1 = Math.Min(_field.samplesZ - 1, (int)MathF.Ceiling((max.Y - _field.origin.Z) / _field.cellSize));
        for (var j = j0; j <= j1; j++)
        {
            for (var i = i0; i <= i1; i++)
            {
                visit(i, j, _field.SamplePosition(i, j));
            }
        }
    }
}
