/*
 * Rebuilds the list of score rows from the player registry when its object is enabled. Load
 * empties the list, then walks the teams and, for each, the whole player list, copying a template
 * per header and player. One running count, n, numbers headers and players together and sets how
 * far down a row goes. After that GUIScoreBar refreshes a row's counts itself, while new players
 * and team changes wait for the next Load.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Network;

namespace Korvo.Game.Match;

/// <summary>
/// The score board: the registry's players listed under their teams, in registry order, each time the board
/// is shown. Players of team "" come without a header.
/// </summary>
public class GUIScoreBarLoader : Behaviour
{
    public RectTransform? Canvas;
    public GameObject? ScoreBar;
    public GameObject? TeamBar;

    protected override void OnEnable() => Load();

    public void Load()
    {
        PlayersManager? registry = Korvo.NetworkGameplay is { } round && round.IsAlive() ? round.playersManager : null;
        // Without a registry, player list or row template, the rows of the last load stay as they
        // are.
        if (!registry.IsAlive() || !Canvas.IsAlive() || !ScoreBar.IsAlive() || registry.PlayerList == null)
        {
            return;
        }

        // Detaching shrinks the child list, hence the backward walk; it also takes the old rows
        // out of the list before new ones are added.
        for (int i = Canvas.transform.childCount - 1; i >= 0; i--)
        {
            GameObject row = Canvas.transform.GetChild(i).gameObject;
            row.transform.SetParent(null, worldPositionStays: false);
            Destroy(row);
        }

        float playerHeight = HeightOf(ScoreBar);
        int n = 0;
        foreach (string team in registry.TeamsList)
        {
            if (team.Length > 0 && TeamBar.IsAlive())
            {
                GameObject header = AddRow(TeamBar, -(HeightOf(TeamBar) * n));
                if (header.GetComponent<GUITeamBar>() is { TeamName: { } name } && name.IsAlive())
                {
                    name.text = team;
                }

                n++;
            }

            foreach (PlayerData player in registry.PlayerList)
            {
                // A null team counts as "", the group listed without a header.
                if ((player.Team ?? string.Empty) == team)
                {
                    GameObject row = AddRow(ScoreBar, -(playerHeight * n));
                    if (row.GetComponent<GUIScoreBar>() is { } bar)
                    {
                        bar.Player = player;
                    }

                    n++;
                }
            }
        }

        Canvas.sizeDelta = new Vector2(Canvas.sizeDelta.X, playerHeight * n);
    }

    private GameObject AddRow(GameObject template, float y)
    {
        GameObject row = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        row.transform.SetParent(Canvas!.transform, worldPositionStays: false);
        row.transform.localScale = template.transform.localScale;
        if (row.GetComponent<RectTransform>() is { } rect)
        {
            // Keeps the template's x; with 28-unit rows, a player row at n = 2 gets y = -56.
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y);
        }

        return row;
    }

    private static float HeightOf(GameObject template) => template.GetComponent<RectTransform>()?.sizeDelta.Y ?? 0f;
}
