using System.Collections;
using System.Globalization;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>
/// The trade pop-up: how many of the dropped row to move into (or out of) the box. It starts at the whole count; a
/// missing, zero, negative or unreadable amount moves one, and more than the row holds moves all of it.
/// </summary>
public class TooltipTrade : TooltipInstance
{
    public InputField? Number;
    public bool trading;
    public int number;

    /// <summary>"Move Bandage (2 held)".</summary>
    public Text? Header;

    [System.NonSerialized]
    public GUIItemCollector? row;

    [System.NonSerialized]
    public IAmountTarget? area;

    private bool _cancelled;

    public static TooltipTrade? Instance => TooltipsManager.Find<TooltipTrade>();

    public void StartTrade(GUIItemCollector dropped, DropStockArea stockArea) => StartTrade(dropped, (IAmountTarget)stockArea);

    public void StartTrade(GUIItemCollector dropped, IAmountTarget stockArea)
    {
        if (dropped.Item?.Item == null)
        {
            return;
        }

        row = dropped;
        area = stockArea;
        Item = dropped.Item;
        number = dropped.Item.Num;
        if (Number.IsAlive())
        {
            Number.text = number.ToString(CultureInfo.InvariantCulture);
        }

        if (Header.IsAlive())
        {
            Header.text = stockArea.AmountHeading(dropped);
        }

        TooltipDetails.Instance?.HideTooltip();
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        trading = true;
        _cancelled = false;
        if (Number.IsAlive())
        {
            UISystem.Get(CurrentWorld).SetSelectedGameObject(Number.gameObject);
        }

        StartRoutine(Trading(dropped, stockArea));
    }

    /// <summary>Reads the amount typed so far; anything that is not a number counts as 0 (which trades one).</summary>
    public void UpdateNumber()
    {
        string text = Number.IsAlive() ? Number.text : string.Empty;
        number = int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;
    }

    /// <summary>One more or one fewer (the pad's way to set the amount).</summary>
    public void Step(int by)
    {
        UpdateNumber();
        int max = Item?.Num ?? 1;
        number = System.Math.Clamp(number + by, 1, System.Math.Max(1, max));
        if (Number.IsAlive())
        {
            Number.text = number.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Ok()
    {
        UpdateNumber();
        trading = false;
    }

    public void Cancel()
    {
        _cancelled = true;
        trading = false;
        HideTooltip();
    }

    public IEnumerator Trading(GUIItemCollector dropped, IAmountTarget stockArea)
    {
        while (trading)
        {
            // The screen closed under the pop-up (the player walked off, the box went, the trade ended): nothing moves.
            if (!stockArea.AmountStillWanted)
            {
                Cancel();
                yield break;
            }

            yield return null;
        }

        if (_cancelled)
        {
            yield break;
        }

        if (dropped.Item?.Item is { } item)
        {
            CurrentWorld.Log.Info("Trade " + item.ItemName + " to " + number.ToString(CultureInfo.InvariantCulture));
        }

        stockArea.TakeAmount(dropped, number);
        HideTooltip();
    }
}
