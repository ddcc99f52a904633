using Korvo.Engine.Core;
using Korvo.Game;

namespace Korvo.Content.UI;

/// <summary>Shows its object only while the player has no name yet.</summary>
public sealed class NameHint : Behaviour
{
    public GameObject? hint;

    protected override void Update() => hint?.SetActive(Korvo.Game.Korvo.gameManager is not { } gameManager || string.IsNullOrEmpty(gameManager.UserName));
}
