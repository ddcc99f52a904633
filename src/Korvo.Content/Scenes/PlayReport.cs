using System.Globalization;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Scenes;

/// <summary>
/// Keeps a tally of the local player's session — distance walked, rounds fired, deaths — and writes it to the
/// log every few seconds while it changes, and when the game closes: "Play: walked 12.3 m, fired 5, died 0, view ThirdView".
/// </summary>
public sealed class PlayReport : Behaviour
{
    public float walked;
    public int fired;
    public int died;
    public int jumped;

    /// <summary>Seconds between two reports.</summary>
    public float ReportInterval = 2f;

    private CharacterSystem? _tracked;
    private Vector3 _last;
    private FPSWeaponEquipment? _weapon;
    private int _ammo;
    private bool _wasAlive = true;
    private bool _wasJumping;
    private float _reportedAt;
    private string _lastLine = string.Empty;
    private string _view = "None";

    protected override void LateUpdate()
    {
        if (Registry.playerManager?.PlayingCharacter is not { } character || !character.IsAlive())
        {
            return;
        }

        Vector3 at = character.transform.position;
        if (_tracked != character)
        {
            _tracked = character;
            _last = at;
            // Scripted runs wait for this line before they press keys: input before the player exists is lost.
            CurrentWorld.Log.Info($"Play: playing as '{character.gameObject.name}'");
        }

        Vector3 step = at - _last;
        if (character.IsAlive && step.LengthSquared() < 4f)
        {
            walked += new Vector2(step.X, step.Z).Length();
        }

        _last = at;
        if (_wasAlive && !character.IsAlive)
        {
            died++;
        }

        _wasAlive = character.IsAlive;
        bool jumping = character.Motor.IsAlive() && character.Motor.IsJumping();
        if (jumping && !_wasJumping)
        {
            jumped++;
        }

        _wasJumping = jumping;
        FPSWeaponEquipment? weapon = character.inventory?.FPSEquipment as FPSWeaponEquipment;
        if (weapon != null && weapon == _weapon && weapon.Ammo < _ammo)
        {
            fired += _ammo - weapon.Ammo;
        }

        _weapon = weapon;
        _ammo = weapon?.Ammo ?? 0;
        float now = CurrentWorld.Time.unscaledTime;
        if (now >= _reportedAt + ReportInterval)
        {
            _reportedAt = now;
            string line = Line();
            if (line != _lastLine)
            {
                _lastLine = line;
                CurrentWorld.Log.Info(line);
            }
        }
    }

    private bool _reported;

    protected override void OnApplicationQuit() => Report();

    protected override void OnDestroy() => Report();

    private void Report()
    {
        if (!_reported && world is { } w)
        {
            _reported = true;
            w.Log.Info(Line());
        }
    }

    /// <summary>The report; the view is the one last seen, since the closing report comes after the character is gone.</summary>
    public string Line()
    {
        if (_tracked != null && _tracked.IsAlive() && _tracked.GetComponent<PlayerView>() is { } v)
        {
            _view = v.View.ToString();
        }

        string view = _view;
        return "Play: walked " + walked.ToString("0.0", CultureInfo.InvariantCulture) + " m, fired " + fired.ToString(CultureInfo.InvariantCulture)
            + ", died " + died.ToString(CultureInfo.InvariantCulture) + ", view " + view + ", jumped " + jumped.ToString(CultureInfo.InvariantCulture);
    }
}
