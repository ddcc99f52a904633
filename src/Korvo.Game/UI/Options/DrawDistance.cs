namespace Korvo.Game.UI.Options;

/// <summary>How far the player's camera draws, in metres.</summary>
public enum DrawDistance
{
    Near = 250,
    Medium = 500,
    Far = 1000,
}
