using System.Collections;
using Korvo.Engine.Core;

namespace Korvo.Game.UI;

/// <summary>Waits a few seconds after it starts, then loads another scene.</summary>
public class SwitchScene : Behaviour
{
    public float _timeBeforeSwitch;
    public string _sceneName = string.Empty;

    protected override void Start() => StartRoutine(Switch());

    private IEnumerator Switch()
    {
        yield return new WaitForSeconds(_timeBeforeSwitch);
        CurrentWorld.Scenes.LoadScene(_sceneName);
    }
}
