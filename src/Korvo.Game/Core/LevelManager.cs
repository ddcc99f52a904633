using Korvo.Engine.Core;

namespace Korvo.Game.Core;

/// <summary>The level presets and the loading screen, hidden whenever a scene finishes loading.</summary>
public sealed class LevelManager : Behaviour
{
    public LevelPreset[] LevelPresets = System.Array.Empty<LevelPreset>();
    public GameObject? Preloader;

    protected override void OnEnable()
    {
        if (world is { } w)
        {
            w.Scenes.sceneLoaded += OnLevelFinishedLoading;
        }
    }

    protected override void OnDisable()
    {
        if (world is { } w)
        {
            w.Scenes.sceneLoaded -= OnLevelFinishedLoading;
        }
    }

    /// <summary>The preset of a scene, or null when no preset loads it.</summary>
    public LevelPreset? PresetOf(string sceneName)
    {
        foreach (LevelPreset preset in LevelPresets)
        {
            if (string.Equals(preset.SceneName, sceneName, System.StringComparison.OrdinalIgnoreCase))
            {
                return preset;
            }
        }
        return null;
    }

    public void OnLevelFinishedLoading(Scene scene, LoadSceneMode mode) => ShowPreloader(false);

    /// <summary>The name players see for a level scene ("Marrowfen" for "marrowfen"); the scene name when no preset has it.</summary>
    public string DisplayName(string sceneName)
    {
        foreach (LevelPreset preset in LevelPresets)
        {
            if (preset.SceneName == sceneName)
            {
                return preset.LevelName.Length > 0 ? preset.LevelName : sceneName;
            }
        }
        return sceneName;
    }

    /// <summary>Sent by the network manager to its own object when the server announces the game.</summary>
    public void OnGameIsBegin() => ShowPreloader(true);

    /// <summary>For a scene control or an animation event.</summary>
    public void OnGameplay() => ShowPreloader(false);

    public bool isSceneCurrentlyLoaded(string sceneName_no_extention)
    {
        foreach (Scene scene in CurrentWorld.Scenes.loadedScenes)
        {
            if (scene.name == sceneName_no_extention)
            {
                return true;
            }
        }
        return false;
    }

    private void ShowPreloader(bool shown)
    {
        if (Preloader.IsAlive())
        {
            Preloader.SetActive(shown);
        }
    }
}
