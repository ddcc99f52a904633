using System;
using System.Numerics;

namespace Korvo.Content.Levels;

/// <summary>A turned rectangle on the ground (x, z) that a building or a prop takes, for keeping things apart.</summary>
public readonly record struct Footprint(Vector2 center, Vector2 halfSize, float yaw)
{
    public Vector2 axisX => new(MathF.Cos(yaw), -MathF.Sin(yaw));
    public Vector2 axisZ => new(MathF.Sin(yaw), MathF.Cos(yaw));

    public bool Contains(Vector2 p, float margin = 0f)
    {
        var d = p - center;
        return MathF.Abs(Vector2.Dot(d, axisX)) <= halfSize.X + margin && MathF.Abs(Vector2.Dot(d, axisZ)) <= halfSize.Y + margin;
    }

    /// <summary>Separating-axis test of two rectangles, each grown by <paramref name="margin"/>.</summary>
    public bool Overlaps(Footprint other, float margin = 0f)
    {
        Span<Vector2> axes = [axisX, axisZ, other.axisX, other.axisZ];
        var d = other.center - center;
        foreach (var axis in axes)
        {
            var ra = (MathF.Abs(Vector2.Dot(axisX, axis)) * (halfSize.X + margin)) + (MathF.Abs(Vector2.Dot(axisZ, axis)) * (halfSize.Y + margin));
            var rb = (MathF.Abs(Vector2.Dot(other.axisX, axis)) * (other.halfSize.X + margin)) + (MathF.Abs(Vector2.Dot(other.axisZ, axis)) * (other.halfSize.Y + margin));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Points spread over the rectangle (corners, edge middles, centre), for ground and road checks.</summary>
    public Vector2[] SamplePoints(float margin = 0f)
    {
        var result = new Vector2[9];
        var k = 0;
        for (var sz = -1; sz <= 1; sz++)
        {
            for (var sx = -1; sx <= 1; sx++)
            {
                result[k++] = center + (axisX * (sx * (halfSize.X + margin))) + (axisZ * (sz * (halfSize.Y + margin)));
            }
        }

        return result;
    }
}
