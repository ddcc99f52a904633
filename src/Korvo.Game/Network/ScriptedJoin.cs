using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Korvo.Engine.Core;
using Korvo.Game.UI;

namespace Korvo.Game.Network;

/// <summary>
/// Plays the player's part of a join asked for on the command line, through the menu's own widgets: opens the
/// room list, presses the row of the named room and Join, answers the password popup with each given password
/// in turn (closing the refusal and trying again, as a player would), and says ready once in the lobby. It sits
/// on the network manager's object, which outlives the menu scene reloaded by the join.
/// </summary>
public class ScriptedJoin : Behaviour
{
    /// <summary>How long the room list may take to draw the named room's row once the list has arrived, in seconds.</summary>
    public const float RowWaitSeconds = 5f;

    /// <summary>The listed room to join, or null to leave the join to the launch (an address).</summary>
    public string? RoomName;

    /// <summary>Answers to the room's password prompt, tried in order until one is accepted.</summary>
    [NonSerialized]
    public IReadOnlyList<string> Passwords = Array.Empty<string>();

    /// <summary>Press Ready once this device is in a lobby.</summary>
    public bool Ready;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        bool joining = true;
        if (RoomName != null)
        {
            IEnumerator join = JoinRoom(RoomName, done => joining = done);
            while (join.MoveNext())
            {
                yield return join.Current;
            }
        }
        if (Ready && joining)
        {
            yield return new WaitUntil(() => LocalLobbyPlayer() != null);
            CurrentWorld.Log.Info("Launch: ready");
            GameLobby.instance?.GetReady();
        }
        Destroy(this);
    }

    private IEnumerator JoinRoom(string roomName, Action<bool> joined)
    {
        Log log = CurrentWorld.Log;
        GameNetwork? network = Network();
        MainMenuManager? menu = MainMenuManager.Live;
        if (network == null || menu == null)
        {
            log.Warning("Launch: there is no menu to join a room from");
            joined(false);
            yield break;
        }
        log.Info($"Launch: looking for the room \"{roomName}\"");
        menu.FindInternetGame();
        yield return new WaitUntil(() => network.MatchListResponse != null || network.MatchListFailed);
        if (network.MatchListResponse?.Any(m => m.Name == roomName) != true)
        {
            if (!network.MatchListFailed)
            {
                log.Warning($"Launch: no room named \"{roomName}\" is listed");
                Popup.Pop?.Asking($"No room named \"{roomName}\" is listed", null, null);
            }
            joined(false);
            yield break;
        }

        // The list draws its rows a frame after the answer; the row is what a player presses.
        float until = CurrentWorld.Time.realtimeSinceStartup + RowWaitSeconds;
        GUIGameRoom? row = null;
        while ((row = RowOf(roomName)) == null && CurrentWorld.Time.realtimeSinceStartup < until)
        {
            yield return null;
        }
        if (row == null)
        {
            log.Warning($"Launch: the room list shows no row for \"{roomName}\"");
            joined(false);
            yield break;
        }
        row.JoinRoom();

        for (int attempt = 0; ; attempt++)
        {
            MainMenuManager.Live?.ConnectIP();
            PopUpPassword? prompt = Popup.Pop?.PopupPasswordObject;
            bool asked = prompt != null && prompt.gameObject.activeSelf;
            if (asked)
            {
                if (Passwords.Count == 0)
                {
                    // The prompt stays up for whoever is at the keyboard.
                    log.Warning("Launch: the room needs a password and none was given");
                    joined(false);
                    yield break;
                }
                log.Info("Launch: giving password " + (attempt + 1).ToString(CultureInfo.InvariantCulture) + " of " +
                    Passwords.Count.ToString(CultureInfo.InvariantCulture));
                if (prompt!.ServerNameText is { } field)
                {
                    field.text = Passwords[attempt];
                    prompt.SetPassword(field);
                }
                else
                {
                    prompt.Password = Passwords[attempt];
                }
                prompt.Ok();
            }

            PopUpInfo? refusal = Popup.Pop?.PopupObject;
            yield return new WaitUntil(() => network.isNetworkActive || (refusal != null && refusal.IsAlive() && refusal.gameObject.activeSelf));
            if (network.isNetworkActive)
            {
                log.Info($"Launch: joined the room \"{roomName}\"");
                joined(true);
                yield break;
            }
            if (!asked || attempt + 1 >= Passwords.Count)
            {
                // The refusal stays on screen.
                if (asked)
                {
                    log.Warning("Launch: every password given was refused");
                }
                joined(false);
                yield break;
            }

            // Dismiss the refusal and try again, from the room still picked in the list.
            refusal!.Ok();
            yield return null;
        }
    }

    private GUIGameRoom? RowOf(string roomName) =>
        CurrentWorld.FindObjectsOfType<GUIGameRoom>().FirstOrDefault(r => r.gameObject.activeInHierarchy && r.Match?.Name == roomName);

    private static PlayerLobby? LocalLobbyPlayer() =>
        Network() is { IsInLobby: true } && GameLobby.instance?.currentPlayerLobby is { } player && player.IsAlive() && player.isLocalPlayer ? player : null;

    private static GameNetwork? Network() => Korvo.gameNetwork is { } network && network.IsAlive() ? network : null;
}
