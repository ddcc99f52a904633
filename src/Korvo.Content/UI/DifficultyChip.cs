using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game;
using Korvo.Game.Core;
using Korvo.Game.Extras;

namespace Korvo.Content.UI;

/// <summary>
/// The difficulty picker of the solo and lobby panels: steps through easy, medium, hard and insane with the
/// menu's <see cref="Level"/> buttons (which store the choice on the device) and shows the stored one.
/// </summary>
public sealed class DifficultyChip : Behaviour
{
    public static readonly string[] NameKeys = ["Easy", "Medium", "Hard", "Insane"];

    public Level? level;
    public Text? label;

    /// <summary>The stored difficulty, 0 to 3 (another stored value shows as easy).</summary>
    public static int Stored => GamePreferences.Store.GetInt(Level.DifficultyKey, 0) is var d && d is >= 0 and <= 3 ? d : 0;

    protected override void OnEnable() => Show();

    /// <summary>Chooses the next (+1) or previous (−1) difficulty.</summary>
    public void Step(int direction)
    {
        if (level == null)
        {
            return;
        }

        switch (((Stored + direction) % 4 + 4) % 4)
        {
            case 0: level.ModoEasy(); break;
            case 1: level.ModoMedium(); break;
            case 2: level.ModoHard(); break;
            default: level.ModoInsane(); break;
        }

        Show();
    }

    private void Show()
    {
        if (label != null)
        {
            label.text = Localisation.GetString(NameKeys[Stored]);
        }
    }
}
