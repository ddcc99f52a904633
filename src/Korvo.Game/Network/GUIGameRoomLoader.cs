/*
 * Runs a room search as a request followed by a wait that spans frames. Refresh sends the request
 * and starts WaitForList; Update polls the network manager's answer and clears IsRefreshing once
 * it holds a room, which ends the wait, as does the timeout. The rows are then drawn from whatever
 * answer is there. Update also keeps the status line current, independently of the drawing.
 */
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net.Matchmaking;
using Korvo.Engine.UI;

namespace Korvo.Game.Network;

/// <summary>The room list: asks the matchmaking service for rooms, waits for the answer and draws one row each.</summary>
public class GUIGameRoomLoader : Behaviour
{
    public GUIGameRoom? RoomTemplate;
    public RectTransform? Canvas;
    public float TimeOut = 10f;
    public bool IsRefreshing = true;
    public float timeTemp;

    /// <summary>Optional line under the list saying what the search found.</summary>
    public Text? StatusText;

    /// <summary>
    /// Stays non-null after the first Refresh, so it also tells OnEnable that a search has been
    /// made before.
    /// </summary>
    [System.NonSerialized]
    private Routine? _waiting;

    /// <summary>
    /// True once the current wait has ended, by answer or timeout; it turns a still missing answer
    /// from "searching" into "unreachable".
    /// </summary>
    [System.NonSerialized]
    private bool _waited;

    protected override void Start() => Refresh();

    protected override void OnEnable()
    {
        // The first enabling is skipped because Start makes the first search; later ones search
        // again.
        if (_waiting != null)
        {
            Refresh();
        }
    }

    protected override void Update()
    {
        GameNetwork? network = Network();
        List<MatchDescription>? rooms = network?.MatchListResponse;
        // An empty list does not end the wait, so a room that turns up before the timeout can
        // still be drawn.
        if (IsRefreshing && rooms is { Count: >= 1 })
        {
            IsRefreshing = false;
        }
        if (StatusText != null)
        {
            // The guarded null case must come before the plain one, which would otherwise catch
            // failures and timeouts as well.
            StatusText.text = rooms switch
            {
                { Count: 0 } => Localisation.GetString("NoRooms"),
                null when network is { MatchListFailed: true } || _waited => Localisation.GetString("RoomServiceUnreachable"),
                null => Localisation.GetString("SearchingRooms"),
                _ => string.Empty,
            };
        }
    }

    public void Refresh()
    {
        Network()?.FindInternetMatch();
        IsRefreshing = true;
        _waited = false;
        ClearRows();
        // Ends an earlier wait so that it cannot draw in the middle of the new search; the flags
        // above are reset first because the new routine reads IsRefreshing.
        StopRoutine(_waiting);
        _waiting = StartRoutine(WaitForList());
    }

    /// <summary>Draws one row per room of the last answer.</summary>
    public void DrawGameLobby()
    {
        List<MatchDescription>? rooms = Network()?.MatchListResponse;
        if (Canvas == null || RoomTemplate == null || rooms == null)
        {
            return;
        }
        ClearRows();
        RectTransform templateRect = RoomTemplate.GetComponent<RectTransform>() ?? RoomTemplate.gameObject.AddComponent<RectTransform>();
        float rowHeight = templateRect.rect.height;
        float width = Canvas.rect.width;
        for (int i = 0; i < rooms.Count; i++)
        {
            MatchDescription room = rooms[i];
            GUIGameRoom row = Instantiate(RoomTemplate, Vector3.Zero, Quaternion.Identity);
            row.gameObject.SetActive(true);
            RectTransform rect = row.GetComponent<RectTransform>()!;
            rect.transform.SetParent(Canvas.transform, worldPositionStays: false);
            rect.anchorMin = new Vector2(0f, 1f);
            rect.anchorMax = new Vector2(0f, 1f);
            rect.pivot = new Vector2(0f, 1f);
            // Rows hang from the canvas's top left corner, so y runs downwards as negative values:
            // with a height of 30, row 2 sits at -60.
            rect.anchoredPosition = new Vector2(5f, -(rowHeight * i));
            rect.sizeDelta = new Vector2(width, rowHeight);
            rect.transform.localScale = RoomTemplate.transform.localScale;
            if (row.RoomName != null)
            {
                row.RoomName.text = RowText(room);
            }
            row.Match = room;
        }
        // Fits the canvas height to the rows, for example 90 for three rows of 30.
        Canvas.SetSizeWithCurrentAnchors(1, rowHeight * rooms.Count);
    }

    /// <summary>"name Players n/max", with " is Private" for a room that needs a password.</summary>
    public static string RowText(MatchDescription room) =>
        room.Name + " Players " + room.CurrentSize.ToString(CultureInfo.InvariantCulture) + "/" + room.MaxSize.ToString(CultureInfo.InvariantCulture) +
        (room.IsPrivate ? " is Private" : string.Empty);

    private IEnumerator WaitForList()
    {
        timeTemp = CurrentWorld.Time.time;
        bool timedOut = false;
        while (IsRefreshing && !timedOut)
        {
            if (CurrentWorld.Time.time > timeTemp + TimeOut)
            {
                timedOut = true;
            }
            yield return WaitForEndOfFrame.Instance;
        }
        timeTemp = CurrentWorld.Time.time;
        _waited = true;
        DrawGameLobby();
    }

    private void ClearRows()
    {
        if (Canvas == null)
        {
            return;
        }
        // Counts down because detaching a child shifts the ones after it. Children without a
        // GUIGameRoom are kept.
        for (int i = Canvas.transform.childCount - 1; i >= 0; i--)
        {
            GameObject child = Canvas.transform.GetChild(i).gameObject;
            if (child.GetComponent<GUIGameRoom>() != null)
            {
                child.transform.SetParent(null);
                Destroy(child);
            }
        }
    }

    private static GameNetwork? Network() => Korvo.gameNetwork is { } network && network.IsAlive() ? network : null;
}
