/*
 * Each enabling restarts a countdown with the preloading object visible, and Update swaps the text
 * and hides that object once the time is up, unless conneted is set.
 */
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.Network;

/// <summary>The connecting notice: "Connecting to server" until it times out.</summary>
public class ConnectingEvent : Behaviour
{
    public const string ConnectingText = "Connecting to server";
    public const string TimeOutText = "Connecting Time out";

    public Text? TextInfo;
    public float Timeout = 10f;
    public GameObject? Preloading;
    public float timeTemp;
    public bool conneted;

    protected override void OnEnable()
    {
        Preloading?.SetActive(true);
        conneted = false;
        timeTemp = CurrentWorld.Time.time;
        if (TextInfo != null)
        {
            TextInfo.text = ConnectingText;
        }
    }

    protected override void Update()
    {
        // With Timeout at 10, enabling at time 5 keeps the notice until time 15; from then on each
        // frame repeats the two steps below.
        if (conneted || CurrentWorld.Time.time < timeTemp + Timeout)
        {
            return;
        }
        if (TextInfo != null)
        {
            TextInfo.text = TimeOutText;
        }
        Preloading?.SetActive(false);
    }
}
