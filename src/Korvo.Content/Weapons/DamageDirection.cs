using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Game;
using Korvo.Game.Characters;

namespace Korvo.Content.Weapons;

/// <summary>
/// Shows where hits on the local player came from: each time its hit points drop, a red wedge appears on a ring
/// round the screen's centre, on the side the hit came from (turning with the view), and fades in about a second.
/// </summary>
public sealed class DamageDirection : Behaviour
{
    /// <summary>Seconds a wedge stays.</summary>
    public float fade = 1.2f;

    /// <summary>Distance of the wedges from the centre, in 1280×720 reference pixels.</summary>
    public float ring = 120f;

    public Color colour = Color.FromHex("#D9534F");

    [NonSerialized]
    private readonly List<(Vector3 From, float At)> _hits = new();

    [NonSerialized]
    private CharacterSystem? _watched;

    [NonSerialized]
    private int _lastHP = -1;

    /// <summary>The hits still showing, as directions they came from (world space) and the time they landed.</summary>
    public IReadOnlyList<(Vector3 From, float At)> Hits => _hits;

    protected override void LateUpdate()
    {
        float now = world!.Time.time;
        CharacterSystem? me = Korvo.Game.Korvo.playerManager?.PlayingCharacter;
        if (!me.IsAlive() || !me.IsAlive || !me.IsMine)
        {
            _watched = null;
            _hits.Clear();
            return;
        }

        if (me != _watched)
        {
            _watched = me;
            _lastHP = me.HP;
        }

        if (me.HP < _lastHP)
        {
            Vector3 from = -new Vector3(me.directionHit.X, 0f, me.directionHit.Z);
            if (from.LengthSquared() > 1e-8f && float.IsFinite(from.LengthSquared()))
            {
                _hits.Add((Vector3.Normalize(from), now));
            }
        }

        _lastHP = me.HP;
        _hits.RemoveAll(h => now - h.At >= fade);
        Draw(me, now);
    }

    /// <summary>The angle on screen, degrees clockwise from straight up, of a direction seen by the character.</summary>
    public static float ScreenAngle(Transform viewer, Vector3 from)
    {
        Vector3 local = Vector3.Transform(from, Quaternion.Inverse(viewer.rotation));
        return MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
    }

    private void Draw(CharacterSystem me, float now)
    {
        RenderRegistry registry = RenderRegistry.Of(world!);
        OverlayList overlay = registry.overlay;
        float scale = MathF.Min(registry.screenWidth / 1280f, registry.screenHeight / 720f);
        var centre = new Vector2(registry.screenWidth * 0.5f, registry.screenHeight * 0.5f);
        foreach (var (from, at) in _hits)
        {
            float alpha = fade > 0f ? Math.Clamp(1f - ((now - at) / fade), 0f, 1f) : 0f;
            float a = ScreenAngle(me.transform, from) * MathF.PI / 180f;
            // Screen y grows downward: straight ahead is up.
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var side = new Vector2(-dir.Y, dir.X);
            Vector2 tip = centre + (dir * (ring + 34f) * scale);
            Vector2 baseMid = centre + (dir * ring * scale);
            overlay.Triangle(tip, baseMid + (side * 26f * scale), baseMid - (side * 26f * scale), colour.WithAlpha(0.75f * alpha));
        }
    }
}
