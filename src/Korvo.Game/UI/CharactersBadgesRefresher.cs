using Korvo.Engine.Core;

namespace Korvo.Game.UI;

/// <summary>Reloads the character list each time its screen is shown.</summary>
public class CharactersBadgesRefresher : Behaviour
{
    public CharacterCreatorCanvas? characterCreator;

    protected override void OnEnable()
    {
        if (characterCreator.IsAlive() && characterCreator.isActiveAndEnabled)
        {
            characterCreator.RestartLoad();
        }
    }
}
