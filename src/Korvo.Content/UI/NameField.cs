using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Core;
using Korvo.Game.Network;

namespace Korvo.Content.UI;

/// <summary>
/// The player-name field of the options: shows the game manager's name, and when editing ends stores the name
/// without the characters other players' lists cannot carry, saying so when some were taken out.
/// </summary>
public sealed class NameField : Behaviour
{
    public InputField? field;
    public GameObject? cleanedNote;

    protected override void Awake() => field?.onEndEdit.AddListener(Commit);

    protected override void OnEnable()
    {
        cleanedNote?.SetActive(false);
        if (field != null && Korvo.Game.Korvo.gameManager is { } gameManager && gameManager.IsAlive())
        {
            field.SetTextWithoutNotify(gameManager.UserName);
        }
    }

    public void Commit(string text)
    {
        if (Korvo.Game.Korvo.gameManager is not { } gameManager || !gameManager.IsAlive())
        {
            return;
        }
        string clean = PlayerNames.Clean(text);
        if (clean != text)
        {
            CurrentWorld.Log.Info("Player name changed to fit: \"" + clean + "\"");
            field?.SetTextWithoutNotify(clean);
        }
        cleanedNote?.SetActive(clean != text && clean.Length != text.Trim().Length);
        gameManager.UserName = clean;
        gameManager.UpdateProfile();
    }
}
