using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Core;
using Korvo.Game.UI;

namespace Korvo.Game.Extras;

/// <summary>
/// Switches the play scene's <see cref="Raycast"/> auto-fire on or off as the player chose in the options:
/// stored as 1 (on) or 0 (off, the default) under "AutoFire". Off by default because with a mouse the player
/// fires by hand, and auto-fire releases the trigger whenever the view is on something that is no target.
/// </summary>
public sealed class AutoFireSetting : Behaviour
{
    public const string Key = "AutoFire";

    public static bool Enabled => GamePreferences.Store.GetInt(Key, 0) == 1;

    protected override void Start()
    {
        if (GetComponent<Raycast>() is { } raycast)
        {
            raycast.enabled = Enabled;
        }
    }

    /// <summary>Turns the stored choice over and shows it on the switch's caption.</summary>
    public static void Toggle(Text? caption)
    {
        GamePreferences.Store.SetInt(Key, Enabled ? 0 : 1);
        Show(caption);
    }

    /// <summary>"ON" in green or "OFF" in red, as the other switches.</summary>
    public static void Show(Text? caption)
    {
        if (caption != null)
        {
            bool on = Enabled;
            caption.text = Localisation.GetString(on ? "ON" : "OFF");
            caption.color = on ? AudioSwitches.OnColor : AudioSwitches.OffColor;
        }
    }
}
