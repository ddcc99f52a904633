using Korvo.Engine.Core;

namespace Korvo.Game.Network;

/// <summary>The in-game text chat of a round. Typing and drawing arrive with the chat work.</summary>
public class ChatLog : Behaviour
{
    public string Log = string.Empty;
    public bool ActiveChat;
    public float ShowTextDuration = 5f;
    public float timeTemp;
    public bool showLog;
    public string chattext = string.Empty;

    public void AddLog(string text)
    {
        Log = Log + "\n" + text;
        timeTemp = CurrentWorld.Time.time;
        showLog = true;
    }

    public void Clear() => Log = string.Empty;
}
