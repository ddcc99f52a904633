/*
 * Draws the full-screen death and respawn messages for the playing character. LateUpdate polls the
 * character each frame, compares its life state with the one remembered from the previous frame,
 * and issues the overlay drawing afresh while a message is due. A change from dead to alive stamps
 * the time from which the respawn notice fades. Countdown only builds text from the player manager
 * and keeps no state.
 */
using System;
using System.Globalization;
using System.Numerics;
using Korvo.Content.Art;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Registry = Korvo.Game.Korvo;
using Korvo.Game.Characters;

namespace Korvo.Content.Characters;

/// <summary>
/// What the local player sees around a death: the screen darkens with "YOU DIED", who did it, and the seconds
/// until the automatic respawn (or that a respawn is awaited); back in play, "RESPAWNED" fades out.
/// </summary>
public sealed class DeathScreen : Behaviour
{
    public const string DiedText = "YOU DIED";
    public const string RespawnedText = "RESPAWNED";

    /// <summary>How long the respawn notice shows, in seconds.</summary>
    public float RespawnedSeconds = 1.6f;

    private bool _wasDead;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so no respawn notice shows before a first
    /// death.
    /// </summary>
    private float _respawnedAt = float.NegativeInfinity;

    /// <summary>The line under the title: the countdown, or that the respawn is up to the game.</summary>
    public static string Countdown(PlayerManager players)
    {
        ArgumentNullException.ThrowIfNull(players);
        if (!players.AutoRespawn)
        {
            return "Waiting to respawn";
        }

        // Rounding up keeps "1" on screen until the timer reaches zero: 2.1 gives 3, 0.2 gives 1.
        // Negative timers show as 0.
        int seconds = Math.Max(0, (int)MathF.Ceiling(players.respawnTimer));
        return "Respawning in " + seconds.ToString(CultureInfo.InvariantCulture);
    }

    protected override void LateUpdate()
    {
        // Leaving early keeps _wasDead as it was, so a respawn is still noticed if the character
        // is missing for some frames in between. The IsAlive() call tests the object, while the
        // IsAlive property read below is the character's life.
        if (Registry.playerManager is not { } players || !players.IsAlive() || players.PlayingCharacter is not { } character || !character.IsAlive())
        {
            return;
        }

        float now = CurrentWorld.Time.unscaledTime;
        bool dead = !character.IsAlive;
        // This must run before _wasDead is overwritten, or the change would never be seen.
        if (_wasDead && !dead)
        {
            _respawnedAt = now;
        }

        _wasDead = dead;
        RenderRegistry registry = RenderRegistry.Of(CurrentWorld);
        OverlayList overlay = registry.overlay;
        float w = registry.screenWidth;
        float h = registry.screenHeight;
        // Sizes are laid out for a height of 720: at 1080 the scale is 1.5 and the 72 title
        // becomes 108.
        float scale = h / 720f;
        var center = new Vector2(w * 0.5f, h * 0.4f);
        var shadow = new Color(0f, 0f, 0f, 0.6f);
        if (dead)
        {
            overlay.VerticalGradient(new Rect(0f, 0f, w, h), new Color(0.25f, 0.02f, 0.02f, 0.55f), new Color(0.05f, 0.01f, 0.01f, 0.75f));
            float size = 72f * scale;
            overlay.TextCentered(DiedText, center + new Vector2(0f, 4f * scale), size, shadow, FontStyle.Bold);
            overlay.TextCentered(DiedText, center, size, Palette.Danger, FontStyle.Bold);
            string cause = character.LastHitByID == character.NetID ? "You killed yourself" : character.LastHitByID == -1 ? "Killed in action" : "Killed by player " + character.LastHitByID.ToString(CultureInfo.InvariantCulture);
            overlay.TextCentered(cause, center + new Vector2(0f, 62f * scale), 22f * scale, Color.FromHex("#EEF2F5"));
            overlay.TextCentered(Countdown(players), center + new Vector2(0f, 100f * scale), 26f * scale, Palette.Accent, FontStyle.Bold);
            return;
        }

        float shown = now - _respawnedAt;
        if (shown < RespawnedSeconds)
        {
            // Fades linearly: 0.4 s into 1.6 s gives 0.75. A duration of zero never gets here, so
            // the division is sound.
            float alpha = 1f - (shown / RespawnedSeconds);
            float size = 40f * scale;
            overlay.TextCentered(RespawnedText, center + new Vector2(0f, 3f * scale), size, shadow.WithAlpha(0.6f * alpha), FontStyle.Bold);
            overlay.TextCentered(RespawnedText, center, size, Palette.Ally.WithAlpha(alpha), FontStyle.Bold);
        }
    }
}
