using System;
using Korvo.Content.Sounds;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Game.Extras;

namespace Korvo.Content.Scenes.Behaviours;

/// <summary>
/// A level's background: wind always (louder high up, as in the sky after the jump), birds by day and crickets by
/// night, cross-faded by the hour the day-night cycle shows. Three looping sources heard flat, as around the
/// listener rather than from one place.
/// </summary>
public sealed class Ambience : Behaviour
{
    public DayNightCycle? clock;

    public float windVolume = 0.18f;
    public float highWindVolume = 0.6f;
    public float birdsVolume = 0.3f;
    public float cricketsVolume = 0.22f;

    /// <summary>Heights (metres) over which the wind swells from its ground level to its full strength.</summary>
    public float windLow = 60f;

    public float windHigh = 400f;

    [NonSerialized]
    private AudioSource? _wind;

    [NonSerialized]
    private AudioSource? _birds;

    [NonSerialized]
    private AudioSource? _crickets;

    /// <summary>How much of the day's sounds play at a cycle time (0 dawn, 0.25 noon, 0.5 dusk, 0.75 midnight): 1 by day, 0 at night.</summary>
    public static float Daylight(float timer)
    {
        float t = float.IsFinite(timer) ? timer - MathF.Floor(timer) : 0.25f;
        return Math.Clamp((MathF.Cos(MathF.Tau * (t - 0.25f)) * 1.5f) + 0.5f, 0f, 1f);
    }

    protected override void Start()
    {
        _wind = Loop("Wind", AmbientSounds.WindClip);
        _birds = Loop("Birds", AmbientSounds.BirdsClip);
        _crickets = Loop("Crickets", AmbientSounds.CricketsClip);
        Mix();
    }

    protected override void Update() => Mix();

    private void Mix()
    {
        float day = Daylight(clock.IsAlive() ? clock!.Timer : 0.25f);
        float height = AudioSystem.Of(CurrentWorld).activeListener is { } listener && listener.IsAlive() ? listener.transform.position.Y : 0f;
        float high = windHigh > windLow ? Math.Clamp((height - windLow) / (windHigh - windLow), 0f, 1f) : 0f;
        Set(_wind, windVolume + ((highWindVolume - windVolume) * high));

        // The birds and the insects stay on the ground.
        Set(_birds, birdsVolume * day * (1f - high));
        Set(_crickets, cricketsVolume * (1f - day) * (1f - high));
    }

    private static void Set(AudioSource? source, float volume)
    {
        if (source.IsAlive())
        {
            source!.volume = volume;
        }
    }

    private AudioSource Loop(string name, AudioClip clip)
    {
        GameObject child = gameObject.CreateChild(name);
        AudioSource source = child.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.playOnAwake = false;
        source.spatialBlend = 0f;
        source.volume = 0f;
        source.Play();
        return source;
    }
}
