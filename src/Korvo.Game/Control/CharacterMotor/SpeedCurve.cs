using System;
using System.Collections.Generic;
using System.Linq;

namespace Korvo.Game.Control;

/// <summary>
/// A float-to-float curve through its keys: smooth between them (monotone cubic, so it never overshoots a
/// key), flat before the first and after the last.
/// </summary>
[Serializable]
public sealed class SpeedCurve
{
    public CurveKey[] keys;

    public SpeedCurve(params CurveKey[] keys)
    {
        this.keys = keys ?? [];
    }

    public SpeedCurve()
        : this([])
    {
    }

    public float Evaluate(float time)
    {
        CurveKey[] k = keys.Length > 1 && !IsSorted(keys) ? keys.OrderBy(x => x.time).ToArray() : keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || !float.IsFinite(time) || time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        int i = 0;
        while (time > k[i + 1].time) i++;
        float h = k[i + 1].time - k[i].time;
        if (h <= 0f) return k[i + 1].value;
        float m0 = Tangent(k, i), m1 = Tangent(k, i + 1);
        float s = (time - k[i].time) / h;
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * k[i].value + (s3 - 2 * s2 + s) * h * m0 + (-2 * s3 + 3 * s2) * k[i + 1].value + (s3 - s2) * h * m1;
    }

    private static bool IsSorted(IReadOnlyList<CurveKey> k)
    {
        for (int i = 1; i < k.Count; i++)
        {
            if (k[i].time < k[i - 1].time) return false;
        }
        return true;
    }

    // Fritsch–Carlson tangents: zero at the ends and wherever the neighbouring slopes disagree.
    private static float Tangent(CurveKey[] k, int i)
    {
        if (i == 0 || i == k.Length - 1) return 0f;
        float d0 = Slope(k, i - 1), d1 = Slope(k, i);
        if (d0 * d1 <= 0f) return 0f;
        return 2f / (1f / d0 + 1f / d1);
    }

    private static float Slope(CurveKey[] k, int i)
    {
        float h = k[i + 1].time - k[i].time;
        return h > 0f ? (k[i + 1].value - k[i].value) / h : 0f;
    }
}
