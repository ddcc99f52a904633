using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Game;
using Korvo.Game.Characters;
using Korvo.Game.Match;

namespace Korvo.Content.Weapons;

/// <summary>
/// Shows why the local player's hit points dropped, every time they do: a hit marks a red wedge on a ring round the
/// screen's centre on the side it came from (turning with the view); the play area's damage a blue wedge toward
/// the safe area; hunger and thirst an amber word under the crosshair; anything else a red flash of the whole ring.
/// Each fades in about a second.
/// </summary>
public sealed class DamageDirection : Behaviour
{
    /// <summary>A hit's direction counts as the cause of a drop seen this long after it (a client's hit points come later).</summary>
    public const float HitMemory = 1f;

    /// <summary>Seconds a mark stays.</summary>
    public float fade = 1.2f;

    /// <summary>Distance of the wedges from the centre, in 1280×720 reference pixels.</summary>
    public float ring = 120f;

    public Color colour = Color.FromHex("#D9534F");

    public Color zoneColour = Color.FromHex("#2F6BFF");

    public Color needColour = Color.FromHex("#F2A93B");

    [NonSerialized]
    private readonly List<HurtMark> _hits = new();

    [NonSerialized]
    private CharacterSystem? _watched;

    [NonSerialized]
    private int _lastHP = -1;

    /// <summary>The marks still showing: why, the world direction they point (zero for a word or the flash), and when.</summary>
    public IReadOnlyList<HurtMark> Hits => _hits;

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
            _hits.Add(Cause(me, now));
        }

        _lastHP = me.HP;
        _hits.RemoveAll(h => now - h.At >= fade);
        Draw(me, now);
    }

    /// <summary>Why the hit points just dropped, as far as this device can tell.</summary>
    public static HurtMark Cause(CharacterSystem me, float now)
    {
        Vector3 from = -new Vector3(me.directionHit.X, 0f, me.directionHit.Z);
        if (now - me.directionHitTime <= HitMemory && from.LengthSquared() > 1e-8f && float.IsFinite(from.LengthSquared()))
        {
            return new HurtMark(HurtCause.Hit, Vector3.Normalize(from), now);
        }

        if (PlayAreaBoundary.Outside(Korvo.Game.Korvo.NetworkGameplay, me.transform.position, out Vector3 toArea, out _) && toArea.LengthSquared() > 1e-8f)
        {
            return new HurtMark(HurtCause.Zone, Vector3.Normalize(toArea), now);
        }

        if (me.GetComponent<CharacterLiving>() is { } needs)
        {
            if (needs.Water == 0)
            {
                return new HurtMark(HurtCause.Thirst, Vector3.Zero, now);
            }

            if (needs.Hungry == 0)
            {
                return new HurtMark(HurtCause.Hunger, Vector3.Zero, now);
            }
        }

        return new HurtMark(HurtCause.Unknown, Vector3.Zero, now);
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
        foreach (HurtMark hit in _hits)
        {
            // Full for the first half of its time, then fading out.
            float alpha = fade > 0f ? Math.Clamp(2f * (1f - ((now - hit.At) / fade)), 0f, 1f) : 0f;
            switch (hit.Cause)
            {
                case HurtCause.Hit or HurtCause.Zone:
                    Wedge(overlay, centre, scale, ScreenAngle(me.transform, hit.From), (hit.Cause == HurtCause.Zone ? zoneColour : colour).WithAlpha(0.9f * alpha));
                    break;
                case HurtCause.Hunger or HurtCause.Thirst:
                    overlay.TextCentered(Localisation.GetString(hit.Cause == HurtCause.Hunger ? "HurtHunger" : "HurtThirst"),
                        centre + new Vector2(0f, (ring + 20f) * scale), 22f * scale, needColour.WithAlpha(alpha), FontStyle.Bold);
                    break;
                default:
                    for (int i = 0; i < 8; i++)
                    {
                        Wedge(overlay, centre, scale, i * 45f, colour.WithAlpha(0.45f * alpha));
                    }

                    break;
            }
        }
    }

    private void Wedge(OverlayList overlay, Vector2 centre, float scale, float degrees, Color tint)
    {
        float a = degrees * MathF.PI / 180f;
        // Screen y grows downward: straight ahead is up.
        var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var side = new Vector2(-dir.Y, dir.X);
        Vector2 tip = centre + (dir * (ring + 34f) * scale);
        Vector2 baseMid = centre + (dir * ring * scale);
        // A dark rim under the colour, so a mark reads over the sky, snow or a wall of its own colour.
        Vector2 rimTip = centre + (dir * (ring + 40f) * scale);
        Vector2 rimBase = centre + (dir * (ring - 4f) * scale);
        overlay.Triangle(rimTip, rimBase + (side * 32f * scale), rimBase - (side * 32f * scale), new Color(0f, 0f, 0f, 0.45f * tint.a));
        overlay.Triangle(tip, baseMid + (side * 26f * scale), baseMid - (side * 26f * scale), tint);
    }
}
