using System;
using System.Numerics;
using Korvo.Content.Sounds;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;

namespace Korvo.Content.Match;

/// <summary>
/// The closing wall of the play area hums: a looping drone placed each frame at the point of the wall nearest the
/// listener, so it grows as the wall nears (from inside or out) and comes from its side. The wall is the object's
/// circle: centred on it, its diameter the object's x scale.
/// </summary>
public sealed class ZoneHum : Behaviour
{
    /// <summary>Heard within this many metres of the wall.</summary>
    public float reach = 60f;

    public float volume = 0.7f;

    [NonSerialized]
    private AudioSource? _drone;

    /// <summary>The wall point nearest <paramref name="listener"/> and how far it is, for a circle of <paramref name="radius"/> round <paramref name="centre"/>.</summary>
    public static (Vector3 Point, float Distance) Nearest(Vector3 centre, float radius, Vector3 listener)
    {
        var flat = new Vector2(listener.X - centre.X, listener.Z - centre.Z);
        float across = flat.Length();
        Vector2 way = across > 1e-3f ? flat / across : Vector2.UnitX;
        var point = new Vector3(centre.X + (way.X * radius), listener.Y, centre.Z + (way.Y * radius));
        return (point, MathF.Abs(across - radius));
    }

    protected override void Start()
    {
        GameObject child = gameObject.CreateChild("Hum");
        _drone = child.AddComponent<AudioSource>();
        _drone.clip = AmbientSounds.ZoneHum;
        _drone.loop = true;
        _drone.playOnAwake = false;
        _drone.spatialBlend = 1f;
        _drone.rolloffMode = AudioRolloffMode.Linear;
        _drone.minDistance = 4f;
        _drone.maxDistance = reach;
        _drone.volume = volume;
        _drone.Play();
    }

    protected override void LateUpdate()
    {
        if (!_drone.IsAlive() || AudioSystem.Of(CurrentWorld).activeListener is not { } listener || !listener.IsAlive())
        {
            return;
        }

        float radius = MathF.Abs(transform.lossyScale.X) * 0.5f;
        (Vector3 point, _) = Nearest(transform.position, radius, listener.transform.position);
        _drone!.transform.position = point;
    }
}
