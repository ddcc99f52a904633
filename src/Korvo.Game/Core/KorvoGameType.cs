namespace Korvo.Game.Core;

/// <summary>How a game is started from the main menu.</summary>
public enum KorvoGameType
{
    Connect = 0,
    HostOnline = 1,
    HostLan = 2,
    Single = 3,
}
