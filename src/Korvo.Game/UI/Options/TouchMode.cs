namespace Korvo.Game.UI.Options;

/// <summary>When the on-screen touch controls show: never, always, or once the device reports a touch.</summary>
public enum TouchMode
{
    Off,
    On,
    Auto,
}
