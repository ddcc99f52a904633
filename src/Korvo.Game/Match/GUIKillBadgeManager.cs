/*
 * Keeps a short stack of text lines on screen. PushText copies the killBadge template, stamps the
 * copy with the current time and appends it to badgeList; Update drops lines that are too old or
 * already destroyed. The list order is the screen order, index 0 being the oldest and topmost
 * line, and Place recomputes the positions from it after a push and on each frame.
 */
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.Match;

/// <summary>
/// The kill feed: each announced kill becomes a line that lives <see cref="LifeTime"/> seconds; at most
/// <see cref="ShowLimit"/> lines stay, newest at the bottom.
/// </summary>
public class GUIKillBadgeManager : Behaviour
{
    public const string KillColor = "#F0C200FF";

    public GameObject? killBadge;
    public float LifeTime = 5f;
    public int ShowLimit = 4;
    public List<GUIKillBadge> badgeList = new();

    /// <summary>Shows "killer <c>killtype</c> victim", the kill word in the feed's gold.</summary>
    public void PushKillText(string killer, string victim, string killtype) =>
        PushText(killer + " <color='" + KillColor + "'>" + killtype + "</color> " + victim);

    public void PushText(string text)
    {
        if (!killBadge.IsAlive())
        {
            return;
        }

        GameObject line = Instantiate(killBadge, Vector3.Zero, Quaternion.Identity);
        line.transform.SetParent(transform, worldPositionStays: false);
        if (line.GetComponent<GUIKillBadge>() is not { } badge)
        {
            // A template without a GUIKillBadge gives a copy that Update could not expire, so it
            // is destroyed at once.
            Destroy(line);
            return;
        }

        badge.SetLine(text);
        badge.timeTemp = CurrentWorld.Time.time;
        badgeList.Add(badge);
        if (badgeList.Count > ShowLimit)
        {
            // Expires on the next frame, however early in the round.
            badgeList[0].timeTemp = float.NegativeInfinity;
        }

        Place();
    }

    protected override void Update()
    {
        float now = CurrentWorld.Time.time;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = badgeList.Count - 1; i >= 0; i--)
        {
            GUIKillBadge badge = badgeList[i];
            if (!badge.IsAlive())
            {
                badgeList.RemoveAt(i);
            }
            else if (now > badge.timeTemp + LifeTime)
            {
                Destroy(badge.gameObject);
                badgeList.RemoveAt(i);
            }
        }

        Place();
    }

    private void Place()
    {
        RectTransform? template = killBadge.IsAlive() ? killBadge.GetComponent<RectTransform>() : null;
        Vector2 size = template?.sizeDelta ?? Vector2.Zero;
        Vector3 scale = killBadge.IsAlive() ? killBadge.transform.localScale : Vector3.One;
        for (int i = 0; i < badgeList.Count; i++)
        {
            if (badgeList[i].GetComponent<RectTransform>() is { } rect)
            {
                rect.anchoredPosition = new Vector2(-0.5f * size.X, -(size.Y * i + 0.5f * size.Y));
                rect.transform.localScale = scale;
            }
        }
    }
}
