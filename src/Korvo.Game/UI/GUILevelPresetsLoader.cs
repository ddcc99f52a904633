/*
 * Builds the level list when the component starts. DrawGameLobby empties the container, clones the
 * row prefab for each preset, gives the clone its preset and stacks it below the one before; each
 * row then handles its own press.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Core;

namespace Korvo.Game.UI;

/// <summary>The level list: one row per level preset with its picture, name and description.</summary>
public class GUILevelPresetsLoader : Behaviour
{
    public GUILevelPresetSelector? LevelPrefab;
    public RectTransform? Canvas;

    protected override void Start() => DrawGameLobby();

    public void DrawGameLobby()
    {
        if (Canvas == null || LevelPrefab == null || Korvo.levelManager is not { } levels || !levels.IsAlive())
        {
            return;
        }

        // Old rows go first, so drawing again replaces the list instead of adding to it.
        ClearCanvas();
        float h = LevelPrefab.GetComponent<RectTransform>()!.rect.height;
        LevelPreset[] presets = levels.LevelPresets;
        for (int i = 0; i < presets.Length; i++)
        {
            GUILevelPresetSelector row = Instantiate(LevelPrefab, Vector3.Zero, Quaternion.Identity);
            row.Level = presets[i];
            row.gameObject.SetActive(true);
            RectTransform rect = row.GetComponent<RectTransform>()!;
            rect.transform.SetParent(Canvas.transform, worldPositionStays: false);
            rect.anchorMin = new Vector2(0f, 1f);
            rect.anchorMax = new Vector2(0f, 1f);
            rect.pivot = new Vector2(0f, 1f);
            // Offsets run down from the top-left corner: with h = 40, rows sit at y = 0, -45 and
            // -90.
            rect.anchoredPosition = new Vector2(5f, -(h + 5f) * i);
            rect.transform.localScale = LevelPrefab.transform.localScale;
            row.gameObject.name = "Level " + presets[i].SceneName;
            row.Show();
        }

        // Axis 1 is the height; three rows of 40 give 135.
        Canvas.SetSizeWithCurrentAnchors(1, (h + 5f) * presets.Length);
    }

    public void ClearCanvas()
    {
        if (Canvas == null)
        {
            return;
        }

        // Counts down because detaching a child shifts the indexes of those after it.
        for (int i = Canvas.transform.childCount - 1; i >= 0; i--)
        {
            GameObject child = Canvas.transform.GetChild(i).gameObject;
            child.transform.SetParent(null);
            Destroy(child);
        }
    }
}
