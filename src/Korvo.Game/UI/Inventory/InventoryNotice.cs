using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>The line that says why an item did not move (a full inventory, a slot that does not fit, a box that closed).</summary>
public class InventoryNotice : Behaviour
{
    public const float HoldSeconds = 3f;

    public Text? Label;

    /// <summary>The message shown last; empty once it has faded.</summary>
    public string Current { get; private set; } = string.Empty;

    private float _shownAt = float.NegativeInfinity;

    public void Show(string text)
    {
        Current = text;
        _shownAt = CurrentWorld.Time.unscaledTime;
        if (Label.IsAlive())
        {
            Label.text = text;
            Label.gameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (Current.Length > 0 && CurrentWorld.Time.unscaledTime > _shownAt + HoldSeconds)
        {
            Current = string.Empty;
            if (Label.IsAlive())
            {
                Label.gameObject.SetActive(false);
            }
        }
    }
}
