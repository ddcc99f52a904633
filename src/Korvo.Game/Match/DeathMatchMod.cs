/*
 * Offers a player without a living character two team pictures and turns a click into a spawn.
 * Update releases the cursor and OnGUI draws the choice under one shared test, PlayingCharacter,
 * so the mouse is free for the click. A click ends in Choose, which asks the connector first and
 * the player manager only when no connector is alive.
 */
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Extras;
using Korvo.Game.Network;

namespace Korvo.Game.Match;

/// <summary>
/// The death-match mode: a player without a living character picks one of two teams and (re)spawns in it.
/// Saving and the automatic respawn are off in this mode.
/// </summary>
public class DeathMatchMod : Behaviour
{
    public Texture2D? TeamA;
    public Texture2D? TeamB;
    public GUISkin? skin;
    public PlayerConnector? playerConnector;

    protected override void Awake()
    {
        if (Korvo.playerManager is { } players && players.IsAlive())
        {
            players.SavePlayer = false;
            players.AskForRespawn = false;
            players.AutoRespawn = false;
        }
    }

    protected override void Start() => skin ??= FindObjectOfType<StyleManager>()?.GetSkin(0);

    protected override void Update()
    {
        if (PlayingCharacter() is not { IsAlive: true })
        {
            MouseLock.MouseLocked = false;
        }

        if (!playerConnector.IsAlive())
        {
            // Searched again each frame until a connector turns up; its AutoSpawn is then held off
            // from the following frame on.
            playerConnector = FindObjectOfType<PlayerConnector>();
        }
        else
        {
            playerConnector.AutoSpawn = false;
        }
    }

    protected override void OnGUI()
    {
        if (Korvo.playerManager is not { } players || !players.IsAlive() || PlayingCharacter() is { IsAlive: true })
        {
            return;
        }

        GUIStyle? style = skin?.button;
        // The 800 by 400 group is centred: on a 1920 by 1080 screen it starts at (560, 340). The
        // button positions count from its corner.
        GUI.BeginGroup(new Rect((GUI.screenWidth / 2f) - 400f, (GUI.screenHeight / 2f) - 200f, 800f, 400f));
        if (TeamA != null && GUI.Button(new Rect(50f, 0f, 300f, 400f), TeamA, style))
        {
            Choose(1, 0);
        }

        if (TeamB != null && GUI.Button(new Rect(450f, 0f, 300f, 400f), TeamB, style))
        {
            Choose(2, 1);
        }

        GUI.EndGroup();
    }

    /// <summary>Spawns in <paramref name="team"/> through the connector, or revives the character when it exists.</summary>
    public void Choose(byte team, int spawner)
    {
        if (playerConnector.IsAlive())
        {
            playerConnector.RequestSpawnWithTeam(team, spawner);
        }
        else if (Korvo.playerManager is { } players && players.IsAlive())
        {
            players.Respawn(team, spawner);
        }
    }

    /// <summary>
    /// Null covers a missing or destroyed manager as well as a missing character, so callers need
    /// one pattern for both "none" and "dead".
    /// </summary>
    private static CharacterSystem? PlayingCharacter() =>
        Korvo.playerManager is { } players && players.IsAlive() && players.PlayingCharacter.IsAlive() ? players.PlayingCharacter : null;
}
