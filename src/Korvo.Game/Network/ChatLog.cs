using System;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Characters;

namespace Korvo.Game.Network;

/// <summary>
/// The in-game text chat of a round. Return opens the input line, Return again sends what was typed through the
/// own character; the server names the sender and every machine appends the line. The log shows in the upper
/// left for a few seconds after each change and while typing.
/// </summary>
public class ChatLog : Behaviour
{
    /// <summary>Lines kept in the log; older ones are dropped.</summary>
    public const int MaxLines = 40;

    /// <summary>Characters of a player's text that reach the other players.</summary>
    public const int MaxTextLength = 120;

    public const string FieldName = "Chattext";

    public string Log = string.Empty;
    public Color TextColor = Color.white;
    public bool ActiveChat;
    public float ShowTextDuration = 5f;
    public float timeTemp;
    public bool showLog;
    public string chattext = string.Empty;

    [NonSerialized]
    private GUIStyle? _style;

    public void AddLog(string text)
    {
        Log = TrimToLastLines(Log + "\n" + text, MaxLines);
        timeTemp = CurrentWorld.Time.time;
        showLog = true;
    }

    public void Clear() => Log = string.Empty;

    /// <summary>
    /// The line the server sends for a player's text: the sender's registered name in yellow, then the text with
    /// its markup removed and its length capped, so nobody can speak in another's name or colour.
    /// Null when nothing is left to say.
    /// </summary>
    public static string? ServerLine(CharacterSystem sender, string? text)
    {
        string said = RichText.Strip(text).Replace("\n", " ", StringComparison.Ordinal).Replace("\r", " ", StringComparison.Ordinal).Trim();
        if (said.Length == 0)
        {
            return null;
        }

        if (said.Length > MaxTextLength)
        {
            said = said[..MaxTextLength];
        }

        return "<color=yellow>" + SenderName(sender) + " : </color>" + said;
    }

    protected override void Update()
    {
        float now = CurrentWorld.Time.time;
        if (Input.GetKeyDown(KeyCode.Return))
        {
            if (ActiveChat)
            {
                Send();
                ActiveChat = false;
            }
            else
            {
                ActiveChat = true;
                timeTemp = now;
                showLog = true;
            }
        }

        if (showLog && now >= timeTemp + ShowTextDuration)
        {
            showLog = false;
        }
    }

    protected override void OnGUI()
    {
        if (PlayingCharacter() is null)
        {
            return;
        }

        _style ??= new GUIStyle { fontSize = 17, alignment = TextAnchor.LowerLeft, wordWrap = true, shadowColor = new Color(0f, 0f, 0f, 0.8f) };
        _style.textColor = TextColor;
        if (showLog)
        {
            GUI.Label(new Rect(10f, 10f, GUI.screenWidth, 200f), Log, _style);
        }

        if (ActiveChat)
        {
            timeTemp = CurrentWorld.Time.time;
            GUI.SetNextControlName(FieldName);
            chattext = GUI.TextField(new Rect(10f, 210f, 200f, 20f), chattext, MaxTextLength);
            GUI.FocusControl(FieldName);
        }
    }

    /// <summary>Sends the typed line through the own character; an empty line or no character sends nothing.</summary>
    private void Send()
    {
        string text = chattext;
        chattext = string.Empty;
        if (text.Trim().Length == 0 || PlayingCharacter() is not { } character)
        {
            return;
        }

        character.CmdSendMessage(text);
    }

    private static CharacterSystem? PlayingCharacter() =>
        Korvo.playerManager is { } players && players.IsAlive() && players.PlayingCharacter.IsAlive() ? players.PlayingCharacter : null;

    private static string SenderName(CharacterSystem sender)
    {
        string name = string.Empty;
        if (Korvo.NetworkGameplay is { } round && round.IsAlive() && round.playersManager.IsAlive())
        {
            name = round.playersManager.GetPlayerData(sender.NetID).Name ?? string.Empty;
        }

        if (name.Length == 0)
        {
            name = PlayerNames.Clean(sender.UserName);
        }

        return name.Length == 0 ? "N/A" : name;
    }

    private static string TrimToLastLines(string log, int lines)
    {
        int count = 0;
        for (int i = log.Length - 1; i >= 0; i--)
        {
            if (log[i] == '\n' && ++count == lines)
            {
                return log[i..];
            }
        }

        return log;
    }
}
