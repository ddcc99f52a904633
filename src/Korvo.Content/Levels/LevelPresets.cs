using Korvo.Content.Art.Icons;
using Korvo.Game.Core;

namespace Korvo.Content.Levels;

/// <summary>The levels the menus offer, with their names, a line about each and a picture.</summary>
public static class LevelPresets
{
    public const string MarrowfenName = "Marrowfen";
    public const string StonecrossName = "Stonecross";

    /// <summary>The battle-royale island first, then the small town.</summary>
    public static LevelPreset[] Create() =>
    [
        new LevelPreset
        {
            LevelName = MarrowfenName,
            Detail = "An island a kilometre across: four villages, a harbour, a military camp, a fen and a rocky ridge. Jump from the plane and be the last one standing.",
            SceneName = MarrowfenPlan.SceneName,
            Icon = LevelIconPainter.Paint(MarrowfenPlan.Create()),
        },
        new LevelPreset
        {
            LevelName = StonecrossName,
            Detail = "A market town in a small green valley. Close streets, quick rounds against bots.",
            SceneName = StonecrossPlan.SceneName,
            Icon = LevelIconPainter.Paint(StonecrossPlan.Create()),
        },
    ];
}
