using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.UI;

namespace Korvo.Game.Control;

/// <summary>
/// Sits on a first-person item and drives the heads-up display's three crosshair images for the local player:
/// the crosshair (opened up by the weapon's spread and recoil), the scope picture while aiming through sights,
/// and a hit mark shown briefly after the player's shot damaged something.
/// </summary>
public class Crosshair : Behaviour, IHitMarker
{
    [System.NonSerialized]
    public IAimControl? fpsController;

    /// <summary>The crosshair picture; none hides the crosshair.</summary>
    public Texture2D? CrosshairImg;

    /// <summary>The scope picture shown while zooming; none disables the scope image.</summary>
    public Texture2D? CrosshairZoomImg;

    /// <summary>The hit-mark picture.</summary>
    public Texture2D? CrosshairHit;

    /// <summary>Played with the hit mark (once a frame, however many pellets struck).</summary>
    public Engine.Audio.AudioClip? HitSound;

    /// <summary>How long the hit mark stays, in seconds.</summary>
    public float HitDuration = 0.2f;

    /// <summary>Game time of the last hit.</summary>
    public float timeTemp;

    /// <summary>How much the crosshair opens per thousandth of the held weapon's spread.</summary>
    public float SpreadScale = 0.02f;

    /// <summary>How much the crosshair opens per degree of recoil.</summary>
    public float KickScale = 0.15f;

    /// <summary>Whether <see cref="Hit"/> was ever called (a hit at time 0 must still show).</summary>
    [System.NonSerialized]
    private bool _everHit;

    protected override void Start() => fpsController = transform.root.gameObject.GetComponent<IAimControl>();

    /// <summary>Called by the damage model when the local player's shot damaged something.</summary>
    public void Hit()
    {
        float now = CurrentWorld.Time.time;
        bool sameFrame = _everHit && now == timeTemp;
        timeTemp = now;
        _everHit = true;
        if (!sameFrame && HitSound != null && GetComponent<Engine.Audio.AudioSource>() is { } audio && audio.IsAlive())
        {
            audio.PlayOneShot(HitSound);
        }
    }

    /// <summary>The hit mark is showing.</summary>
    public bool IsHitShowing => _everHit && CurrentWorld.Time.time - timeTemp < HitDuration;

    protected override void OnGUI() => Draw();

    /// <summary>One drawing pass: sets the pictures and visibility of the display's crosshair images.</summary>
    public void Draw()
    {
        if (fpsController is not { } controller || (controller is EngineObject obj && !obj.IsAlive())
            || controller.character is not { } character || !character.IsAlive() || !character.IsMine
            || Korvo.Hud is not PlayerHUDCanvas hud || !hud.IsAlive())
        {
            return;
        }

        Image? crosshair = hud.Crosshair;
        if (crosshair.IsAlive())
        {
            if (CrosshairImg != null)
            {
                crosshair.texture = CrosshairImg;
                crosshair.enabled = true;
                float open = 1f + Opening(controller);
                crosshair.transform.localScale = new Vector3(open, open, 1f);
            }
            else
            {
                crosshair.enabled = false;
            }
        }

        Image? scope = hud.CrosshairScope;
        if (scope.IsAlive())
        {
            if (CrosshairZoomImg != null)
            {
                scope.texture = CrosshairZoomImg;
                scope.enabled = controller.zooming;
                if (CrosshairImg != null && crosshair.IsAlive())
                {
                    crosshair.enabled = !controller.zooming;
                }
            }
            else
            {
                scope.enabled = false;
            }
        }

        Image? mark = hud.CrosshairHit;
        if (mark.IsAlive())
        {
            bool showing = IsHitShowing;
            if (showing)
            {
                mark.texture = CrosshairHit;
            }

            mark.enabled = showing;
        }
    }

    /// <summary>The crosshair opens with the held weapon's current spread and the recoil still in the look.</summary>
    private float Opening(IAimControl controller)
    {
        float open = KickScale * controller.kickPower.Length();
        if (GetComponent<FPSWeaponEquipment>() is { } weapon)
        {
            open += SpreadScale * weapon.Spread * weapon.spreadmult;
        }

        return float.IsFinite(open) ? open : 0f;
    }
}
