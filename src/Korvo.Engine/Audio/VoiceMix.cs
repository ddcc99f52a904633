namespace Korvo.Engine.Audio;

/// <summary>
/// How one playing sound is heard right now: <paramref name="gain"/> 0..1 (volume, distance and master volume
/// together), <paramref name="pan"/> −1 left .. 1 right, and <paramref name="pitch"/> as a playback rate.
/// </summary>
public readonly record struct VoiceMix(float gain, float pan, float pitch)
{
    internal bool Near(VoiceMix other) =>
        System.MathF.Abs(gain - other.gain) < 0.002f && System.MathF.Abs(pan - other.pan) < 0.005f
        && System.MathF.Abs(pitch - other.pitch) < 0.002f;
}
