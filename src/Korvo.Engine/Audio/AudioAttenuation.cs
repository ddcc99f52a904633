using System;
using System.Numerics;

namespace Korvo.Engine.Audio;

/// <summary>The engine's mixing rules: gain over distance and pan from where the listener faces.</summary>
public static class AudioAttenuation
{
    public static float DistanceGain(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        float min = MathF.Max(0.01f, float.IsFinite(minDistance) ? minDistance : 1f);
        float max = MathF.Max(min, float.IsFinite(maxDistance) ? maxDistance : min);
        if (float.IsNaN(distance))
        {
            return 0f;
        }
        if (distance <= min)
        {
            return 1f;
        }
        if (mode == AudioRolloffMode.Linear)
        {
            return max <= min ? 0f : Math.Clamp(1f - ((distance - min) / (max - min)), 0f, 1f);
        }
        return min / MathF.Min(distance, max);
    }

    /// <summary>
    /// The mix for a sound at <paramref name="position"/> heard by a listener at <paramref name="listener"/>
    /// whose right-hand direction is <paramref name="listenerRight"/>. <paramref name="spatialBlend"/> 0 is a
    /// flat (2D) sound, 1 fully placed in the world.
    /// </summary>
    public static VoiceMix Mix(float volume, float pitch, float stereoPan, float spatialBlend, float minDistance, float maxDistance,
        AudioRolloffMode mode, Vector3 position, Vector3 listener, Vector3 listenerRight, float masterVolume)
    {
        float spatial = Math.Clamp(float.IsFinite(spatialBlend) ? spatialBlend : 0f, 0f, 1f);
        float gain = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f) * Math.Clamp(float.IsFinite(masterVolume) ? masterVolume : 0f, 0f, 1f);
        float pan = (1f - spatial) * Math.Clamp(float.IsFinite(stereoPan) ? stereoPan : 0f, -1f, 1f);
        if (spatial > 0f)
        {
            Vector3 offset = position - listener;
            float distance = offset.Length();
            gain *= 1f - spatial + (spatial * DistanceGain(distance, minDistance, maxDistance, mode));
            if (distance > 1e-4f && listenerRight.LengthSquared() > 1e-8f)
            {
                pan += spatial * Math.Clamp(Vector3.Dot(offset / distance, Vector3.Normalize(listenerRight)), -1f, 1f);
            }
        }
        float rate = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 3f) : 1f;
        return new VoiceMix(Math.Clamp(gain, 0f, 1f), Math.Clamp(pan, -1f, 1f), rate);
    }
}
