using Korvo.Engine.Core;

namespace Korvo.Game.UI;

/// <summary>Loads another scene as soon as it starts.</summary>
public class NextScene : Behaviour
{
    public string SceneName = "mainmenu";

    protected override void Start() => CurrentWorld.Scenes.LoadScene(SceneName);
}
