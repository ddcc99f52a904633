/*
 * Builds the preset row when the component starts. Draw empties the canvas, lays out one tile per
 * preset, then sizes the canvas to the row, so calling it again rebuilds everything. Tiles keep a
 * reference back here, through which hovering one writes its text to Description.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Core;

namespace Korvo.Game.UI;

/// <summary>The preset picker: one tile per character preset in a row, centred when they fit the view.</summary>
public class GUICharacterPresetLoader : Behaviour
{
    public GUICharacterPreset? CharacterPresetPrefab;
    public RectTransform? Canvas;
    public RectTransform? View;
    public Text? Description;
    public bool ChangeCharacter;

    /// <summary>Copied into every tile: where a change goes back to.</summary>
    public string ChangedPanel = MainMenuManager.HomePanel;

    protected override void Start() => Draw();

    public void Draw()
    {
        CharacterPreset[] presets = Korvo.characterManager is { } characters && characters.IsAlive() ? characters.CharacterPresets : System.Array.Empty<CharacterPreset>();
        // Returning before ClearCanvas leaves existing tiles in place; a missing character manager
        // instead yields an empty list, which clears the row.
        if (Canvas == null || CharacterPresetPrefab == null || View == null || Korvo.levelManager is not { } levels || !levels.IsAlive())
        {
            return;
        }

        ClearCanvas();
        float w = CharacterPresetPrefab.GetComponent<RectTransform>()!.rect.width;
        int n = presets.Length;
        float total = (w + 5f) * n;
        // With w = 100 and three presets, total is 315: a view 415 wide gives a margin of 50, one
        // 300 wide gives 0.
        float a = total < View.rect.width ? (View.rect.width - total) * 0.5f : 0f;
        for (int i = 0; i < n; i++)
        {
            CharacterPreset preset = presets[i];
            GUICharacterPreset tile = Instantiate(CharacterPresetPrefab, Vector3.Zero, Quaternion.Identity);
            tile.gameObject.SetActive(true);
            RectTransform rect = tile.GetComponent<RectTransform>()!;
            rect.transform.SetParent(Canvas.transform, worldPositionStays: false);
            rect.anchorMin = new Vector2(0f, 1f);
            rect.anchorMax = new Vector2(0f, 1f);
            rect.pivot = new Vector2(0.5f, 1f);
            // The pivot is the tile's top centre, hence the added half width: in that 415 view,
            // tile 1 sits at 50 + 105 + 50 = 205.
            rect.anchoredPosition = new Vector2(a + ((w + 5f) * i) + (w * 0.5f), -5f);
            rect.transform.localScale = CharacterPresetPrefab.transform.localScale;
            if (tile.GUIImage != null)
            {
                tile.GUIImage.texture = preset.Icon;
            }

            if (tile.Name != null)
            {
                tile.Name.text = preset.Name;
            }

            tile.Description = preset.Description;
            // Position in CharacterPresets, which the tile hands to the character creator when
            // chosen.
            tile.Index = i;
            tile.changeCharacter = ChangeCharacter;
            tile.ChangedPanel = ChangedPanel;
            tile.Loader = this;
            tile.gameObject.name = "Preset " + preset.Name;
        }

        Canvas.SetSizeWithCurrentAnchors(0, (2f * a) + total);
    }

    public void ClearCanvas()
    {
        if (Canvas == null)
        {
            return;
        }

        // Counting down keeps the remaining indices valid while each child is detached.
        for (int i = Canvas.transform.childCount - 1; i >= 0; i--)
        {
            GameObject child = Canvas.transform.GetChild(i).gameObject;
            child.transform.SetParent(null);
            Destroy(child);
        }
    }
}
