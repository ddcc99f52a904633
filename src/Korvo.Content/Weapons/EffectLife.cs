using System;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Content.Weapons;

/// <summary>
/// A short-lived effect's life: it grows from <see cref="startScale"/> to <see cref="peakScale"/> by
/// <see cref="peakAt"/> of its life, shrinks to <see cref="endScale"/>, drifts, and is removed at the end.
/// </summary>
public sealed class EffectLife : Behaviour
{
    /// <summary>Seconds from start to removal.</summary>
    public float lifetime = 0.1f;

    public float startScale = 1f;
    public float peakScale = 1f;
    public float endScale;

    /// <summary>Share of the life at which the effect is largest.</summary>
    public float peakAt = 0.3f;

    /// <summary>Metres per second, in world space (smoke rises).</summary>
    public Vector3 drift;

    /// <summary>Turn about the forward axis by a random angle at start, so repeated flashes differ.</summary>
    public bool randomRoll;

    [NonSerialized]
    private float _born;

    [NonSerialized]
    private Vector3 _scale = Vector3.One;

    protected override void Start()
    {
        _born = world!.Time.time;
        _scale = transform.localScale;
        if (randomRoll)
        {
            transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, world.Random.Range(0f, MathF.Tau));
        }

        Apply(0f);
    }

    protected override void Update()
    {
        float age = world!.Time.time - _born;
        // A zero or broken lifetime ends the effect at once instead of dividing by it.
        float k = lifetime > 0f && float.IsFinite(lifetime) ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
        Apply(k);
        transform.position += drift * world.Time.deltaTime;
        if (k >= 1f)
        {
            Destroy(gameObject);
        }
    }

    /// <summary>The scale factor at a share <paramref name="k"/> of the life.</summary>
    public float ScaleAt(float k)
    {
        float peak = Math.Clamp(peakAt, 0f, 1f);
        if (k <= peak)
        {
            return peak > 0f ? startScale + ((peakScale - startScale) * (k / peak)) : peakScale;
        }

        return peak < 1f ? peakScale + ((endScale - peakScale) * ((k - peak) / (1f - peak))) : peakScale;
    }

    private void Apply(float k) => transform.localScale = _scale * ScaleAt(k);
}
