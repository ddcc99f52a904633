using System;
using Korvo.Engine.Core;
using Korvo.Engine.Net.Matchmaking;
using Korvo.Engine.UI;
using Korvo.Game.Core;
using Korvo.Game.UI;

namespace Korvo.Game.Network;

/// <summary>One internet room in the room list; pressing it picks the room to join.</summary>
public class GUIGameRoom : Behaviour
{
    public Text? RoomName;

    [NonSerialized]
    public MatchDescription? Match;

    /// <summary>Shown while this row's room is the one picked.</summary>
    public GameObject? SelectedMark;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(JoinRoom);

    protected override void Update() => SelectedMark?.SetActive(Match != null && Korvo.gameNetwork is { } network && network.IsAlive() && network.MatchSelected == Match);

    public void JoinRoom()
    {
        if (Korvo.gameNetwork is { } network && network.IsAlive())
        {
            network.MatchSelect(Match);
        }
        if (MainMenuManager.Live is { } menu)
        {
            menu.StartType = KorvoGameType.Connect;
            if (menu.characterCreator.IsAlive())
            {
                menu.characterCreator.SetCharacter();
            }
        }
        CurrentWorld.Log.Info("Connect Game");
    }
}
