/*
 * Keeps no choice of its own: the label is looked up again from the menu's SceneStart on each
 * update, and Step hands the new scene back to the menu.
 */
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Core;
using Korvo.Game.UI;

namespace Korvo.Content.UI;

/// <summary>The level picker of the home panel: steps through the level presets and shows the chosen one's name.</summary>
public sealed class LevelChip : Behaviour
{
    public MainMenuManager? menu;
    public Text? label;

    protected override void Update()
    {
        if (menu == null || label == null)
        {
            return;
        }
        LevelPreset? preset = Find(menu.SceneStart, out _);
        label.text = preset?.LevelName ?? menu.SceneStart;
    }

    /// <summary>Chooses the next (+1) or previous (−1) level.</summary>
    public void Step(int direction)
    {
        LevelPreset[] presets = Presets();
        if (menu == null || presets.Length == 0)
        {
            return;
        }
        Find(menu.SceneStart, out int index);
        // The second modulo wraps negative steps: with 3 presets at index 0, −1 gives −1 % 3 = −1,
        // then −1 + 3 = 2, the last preset.
        int next = ((index + direction) % presets.Length + presets.Length) % presets.Length;
        menu.LevelSelected(presets[next].SceneName);
    }

    private static LevelPreset[] Presets() => Korvo.Game.Korvo.levelManager is { } levels && levels.IsAlive() ? levels.LevelPresets : System.Array.Empty<LevelPreset>();

    private static LevelPreset? Find(string scene, out int index)
    {
        LevelPreset[] presets = Presets();
        for (index = 0; index < presets.Length; index++)
        {
            if (presets[index].SceneName == scene)
            {
                return presets[index];
            }
        }
        // An unknown scene counts as index 0, so Step(1) goes on to the second preset while Update
        // shows the raw scene name.
        index = 0;
        return null;
    }
}
