using System.Collections;
using Korvo.Engine.Core;

namespace Korvo.Game.UI;

/// <summary>The splash: looks up the advertising service's object and moves on to the main menu.</summary>
public class ADSPLASH : Behaviour
{
    public const string MainMenuScene = "mainmenu";

    public GameObject? AD;

    protected override void Start()
    {
        StartRoutine(nameof(Tempo));
        AD = CurrentWorld.Find("AdsInit");
    }

    public IEnumerator Tempo()
    {
        yield return new WaitForSeconds(0.0001f);
        CurrentWorld.Scenes.LoadScene(MainMenuScene);
    }
}
