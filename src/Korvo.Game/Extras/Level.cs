using Korvo.Engine.Core;
using Korvo.Game.Core;

namespace Korvo.Game.Extras;

/// <summary>
/// The difficulty of a single-player level: switches on the group of enemy spawners of the difficulty stored on
/// the device when the level starts, and stores a new difficulty from the menu's buttons.
/// </summary>
public class Level : Behaviour
{
    /// <summary>Preference key of the difficulty: 0 easy, 1 medium, 2 hard, 3 insane.</summary>
    public const string DifficultyKey = "Level";

    public GameObject? BotSpawner0;
    public GameObject? BotSpawner1;
    public GameObject? BotSpawner2;
    public GameObject? BotSpawner3;

    protected override void Awake()
    {
        if (!BotSpawner0.IsAlive())
        {
            return;
        }

        // Any other stored value switches on no group; the others stay as the scene has them.
        GameObject? group = GamePreferences.Store.GetInt(DifficultyKey, 0) switch
        {
            0 => BotSpawner0,
            1 => BotSpawner1,
            2 => BotSpawner2,
            3 => BotSpawner3,
            _ => null,
        };
        if (group.IsAlive())
        {
            group.SetActive(true);
        }
    }

    public void ModoEasy() => Store(0);

    public void ModoMedium() => Store(1);

    public void ModoHard() => Store(2);

    public void ModoInsane() => Store(3);

    private static void Store(int difficulty) => GamePreferences.Store.SetInt(DifficultyKey, difficulty);
}
