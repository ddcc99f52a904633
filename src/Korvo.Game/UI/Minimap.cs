using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>
/// Places the player's marker, the safe area and the last dead area of the round on a map picture whose centre
/// is the world's origin.
/// </summary>
public class Minimap : Behaviour
{
    /// <summary>True: the map slides under a marker fixed at the centre; false: the marker moves over the map.</summary>
    public bool FixedPlayer;

    /// <summary>The world extent (x and z) the map picture covers.</summary>
    public Vector2 WorldRealSize = new(1000f, 1000f);

    public RectTransform? MiniMap;
    public GameObject? Player;
    public RectTransform? SafeArea;
    public RectTransform? DeadArea;
    public RectTransform? PlayerIndicator;

    /// <summary>Zoom factor, never below 1.</summary>
    public float MapScale = 1f;

    protected override void Update() => Refresh();

    /// <summary>The per-frame placement.</summary>
    public void Refresh()
    {
        Vector2 map = MiniMap.IsAlive() ? MiniMap.rect.size : Vector2.Zero;
        if (Korvo.NetworkGameplay is { } round && round.IsAlive())
        {
            PlaceArea(SafeArea, round.safeArea, map);
            PlaceArea(DeadArea, round.lastDeadArea, map);
        }

        if (!Player.IsAlive() && Korvo.playerManager is { } players && players.IsAlive() && players.PlayingCharacter is { } character && character.IsAlive())
        {
            Player = character.gameObject;
        }

        if (!MiniMap.IsAlive() || !PlayerIndicator.IsAlive() || !Player.IsAlive())
        {
            return;
        }

        Vector3 position = Player.transform.position;
        if (FixedPlayer)
        {
            MiniMap.anchoredPosition = WorldPositionToMap(-map, position);
            PlayerIndicator.anchoredPosition = Vector2.Zero;
        }
        else
        {
            PlayerIndicator.anchoredPosition = WorldPositionToMap(map, position);
        }

        Vector3 angles = PlayerIndicator.transform.localEulerAngles;
        PlayerIndicator.transform.localEulerAngles = new Vector3(angles.X, angles.Y, -Player.transform.eulerAngles.Y);
    }

    /// <summary>Changes the zoom by <paramref name="zoom"/>; below 1 the map is recentred at scale 1.</summary>
    public void Zoom(float zoom)
    {
        if (!MiniMap.IsAlive())
        {
            return;
        }

        MapScale += zoom;
        if (MapScale < 1f)
        {
            MiniMap.anchoredPosition = Vector2.Zero;
            MapScale = 1f;
        }

        Vector3 scale = MiniMap.transform.localScale;
        MiniMap.transform.localScale = new Vector3(MapScale, MapScale, scale.Z);
    }

    /// <summary>Where a world position falls on a map of size <paramref name="minimap"/>; the height is ignored.</summary>
    public Vector2 WorldPositionToMap(Vector2 minimap, Vector3 realposition) =>
        new(Ratio(realposition.X * minimap.X, WorldRealSize.X), Ratio(realposition.Z * minimap.Y, WorldRealSize.Y));

    /// <summary>Map units per world unit on each axis.</summary>
    public static Vector2 resize(Vector2 minimap, Vector2 realsize) => new(Ratio(minimap.X, realsize.X), Ratio(minimap.Y, realsize.Y));

    private void PlaceArea(RectTransform? marker, GameObject? area, Vector2 map)
    {
        if (!marker.IsAlive())
        {
            return;
        }

        bool shown = area.IsAlive() && area.activeSelf;
        if (area.IsAlive())
        {
            marker.anchoredPosition = WorldPositionToMap(map, area.transform.position);
            Vector3 scale = area.transform.localScale;
            Vector2 unit = resize(map, WorldRealSize);
            marker.sizeDelta = new Vector2(unit.X * scale.X, unit.Y * scale.Z);
        }

        if (marker.gameObject.activeSelf != shown)
        {
            marker.gameObject.SetActive(shown);
        }
    }

    // A world size of zero (not set in the scene) would put everything at infinity: keep it at the centre.
    private static float Ratio(float value, float divisor) => divisor != 0f && float.IsFinite(divisor) ? value / divisor : 0f;
}
