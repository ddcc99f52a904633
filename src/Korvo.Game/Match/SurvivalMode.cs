using Korvo.Engine.Core;
using Korvo.Game.Core;

namespace Korvo.Game.Match;

/// <summary>
/// A level played for survival rather than as a battle-royale round: the game is on and damage counts from the
/// start, there is no round, no airplane and no shrinking area, and the scene's player manager keeps the
/// players' records (set in the scene) while its world save keeps what they build.
/// </summary>
public class SurvivalMode : Behaviour
{
    /// <summary>True when the loaded scenes are played for survival (the network manager then starts no round).</summary>
    public static bool IsOn(World world) => world.FindObjectOfType<SurvivalMode>() is { } mode && mode.IsAlive();

    protected override void Start()
    {
        if (Korvo.gameManager is { } game && game.IsAlive())
        {
            game.IsPlaying = true;
            game.IsBattleStart = true;
        }

        CurrentWorld.Log.Info("Survival: saving is on in " + (gameObject.scene?.name ?? CurrentWorld.Scenes.activeScene.name));
    }

    /// <summary>Where a round shows how many are alive, the display says the game is kept.</summary>
    protected override void Update()
    {
        if (Korvo.Hud is { AliveText: { } label } hud && hud.IsAlive() && label.IsAlive())
        {
            label.text = Localisation.GetString("SurvivalSaved");
        }
    }
}
