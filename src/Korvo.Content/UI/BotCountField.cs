using System.Globalization;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game;
using Korvo.Game.Core;

namespace Korvo.Content.UI;

/// <summary>
/// The number of computer players of a solo round: shows the level's full field until the player types a
/// number, which is kept between 0 and the level's cap (the caption says the cap).
/// </summary>
public sealed class BotCountField : Behaviour
{
    public InputField? field;
    public Text? cap;

    private int _shownMax = -1;
    private int _shownCount = -1;

    protected override void Start()
    {
        field?.onEndEdit.AddListener(Choose);
    }

    protected override void Update()
    {
        if (field == null || field.isFocused || Korvo.Game.Korvo.gameManager is not { } game || !game.IsAlive())
        {
            return;
        }

        int count = game.SoloField();
        if (count != _shownCount || game.BotMax != _shownMax)
        {
            _shownCount = count;
            _shownMax = game.BotMax;
            field.SetTextWithoutNotify(count.ToString(CultureInfo.InvariantCulture));
            if (cap != null)
            {
                cap.text = string.Format(CultureInfo.InvariantCulture, Localisation.GetString("BotsCap"), game.BotMax);
            }
        }
    }

    public void Choose(string text)
    {
        if (Korvo.Game.Korvo.gameManager is { } game && game.IsAlive()
            && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int wanted))
        {
            game.ChooseBots(wanted);
        }

        _shownCount = -1;
    }
}
