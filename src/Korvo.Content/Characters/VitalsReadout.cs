/*
 * Redraws the panel, bars and key hint into the current world's overlay list on each LateUpdate,
 * keeping no state between frames. LateUpdate picks the character and works out the scale and
 * positions, then Bar turns each share into a label, a track and a fill. Without a playing
 * character that passes the alive checks, nothing is drawn.
 */
using System;
using System.Numerics;
using Korvo.Content.Art;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Registry = Korvo.Game.Korvo;
using Korvo.Game.Characters;
using Korvo.Game.Control;

namespace Korvo.Content.Characters;

/// <summary>
/// A plain readout of the local character for scenes without the full heads-up display: health, food and water
/// bars bottom left and the view keys at the top.
/// </summary>
public sealed class VitalsReadout : Behaviour
{
    public const string KeysHint = "V view   B shoulder   C crouch   R reload";

    protected override void LateUpdate()
    {
        if (Registry.playerManager is not { } players || !players.IsAlive() || players.PlayingCharacter is not { } character
            || !character.IsAlive() || !character.IsAlive)
        {
            return;
        }

        RenderRegistry registry = RenderRegistry.Of(CurrentWorld);
        OverlayList overlay = registry.overlay;
        float w = registry.screenWidth;
        float h = registry.screenHeight;
        // Sizes are written for a screen 720 high: at 1080, s is 1.5 and the 24 margin becomes 36.
        float s = h / 720f;
        float x = 24f * s;
        float y = h - (96f * s);
        overlay.Rectangle(new Rect(x - (10f * s), y - (10f * s), 250f * s, 86f * s), Palette.Panel, 6f * s);
        // The floor of 1 avoids dividing by a zero maximum, and the float cast keeps the fraction:
        // 50 of 100 gives 0.5.
        Bar(overlay, "HP", character.HP / (float)Math.Max((byte)1, character.HPmax), Palette.Ally, x, y, s);
        if (character.GetComponent<CharacterLiving>() is { } needs)
        {
            Bar(overlay, "Food", needs.Hungry / (float)Math.Max((byte)1, needs.HungryMax), Palette.Accent, x, y + (22f * s), s);
            Bar(overlay, "Water", needs.Water / (float)Math.Max((byte)1, needs.WaterMax), Palette.ShallowWater, x, y + (44f * s), s);
        }

        string view = character.GetComponent<PlayerView>() is { } v ? v.View.ToString() : string.Empty;
        overlay.Text(KeysHint + "   (" + view + ")", new Vector2(x, 18f * s), 15f * s, new Color(1f, 1f, 1f, 0.75f));
    }

    private static void Bar(OverlayList overlay, string label, float share, Color color, float x, float y, float s)
    {
        overlay.Text(label, new Vector2(x, y), 14f * s, Color.FromHex("#E6E9EC"));
        var back = new Rect(x + (52f * s), y + (3f * s), 170f * s, 12f * s);
        overlay.Rectangle(back, new Color(1f, 1f, 1f, 0.15f), 3f * s);
        // Clamping keeps the fill inside its track: a share of 0.5 covers 85 of the 170 units, and
        // 1.2 stops at 170.
        overlay.Rectangle(back with { width = back.width * Math.Clamp(share, 0f, 1f) }, color, 3f * s);
    }
}
