using Korvo.Engine.Core;

namespace Korvo.Game.Match;

/// <summary>The short popup on the killer's own screen after a kill.</summary>
public class KillFeedPopup : Behaviour
{
    public GameObject? Frame;
    public float Duration = 3f;
    public float timeTmp;

    /// <summary>Shows the popup and restarts its timer; the names are not displayed.</summary>
    public void Kill(string victim, string killer, int killcount, string killtype)
    {
        if (Frame.IsAlive())
        {
            Frame.SetActive(true);
        }

        timeTmp = CurrentWorld.Time.time;
    }

    protected override void Update()
    {
        if (Frame.IsAlive() && Frame.activeSelf && CurrentWorld.Time.time >= timeTmp + Duration)
        {
            Frame.SetActive(false);
        }
    }
}
