using System;
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.Match;

/// <summary>One line of the kill feed.</summary>
public class GUIKillBadge : Behaviour
{
    public Text? KillText;
    public float timeTemp;

    /// <summary>The line as the feed was given it.</summary>
    [NonSerialized]
    public string Line = string.Empty;

    protected override void Awake() => KillText ??= GetComponentInChildren<Text>(includeInactive: true);

    public void SetLine(string line)
    {
        Line = line;
        KillText ??= GetComponentInChildren<Text>(includeInactive: true);
        if (KillText.IsAlive())
        {
            // The feed writes its colour value in single quotes; the text widget reads double ones.
            KillText.text = line.Replace("<color='" + GUIKillBadgeManager.KillColor + "'>", "<color=\"" + GUIKillBadgeManager.KillColor + "\">", StringComparison.Ordinal);
        }
    }
}
