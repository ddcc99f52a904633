using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>The grid of one side's offer in a trade between players: a row per item offered, with its count.</summary>
public class GUITradeOfferLoader : Behaviour
{
    public RectTransform? Canvas;
    public GameObject? Item;
    public int Size = 4;
    public float Spacing = 6f;

    /// <summary>The row type given to its rows: <see cref="PlayerTradeScreen.OfferType"/> or <see cref="PlayerTradeScreen.PartnerOfferType"/>.</summary>
    public string Type = PlayerTradeScreen.OfferType;

    public List<GUIItemCollector> Rows { get; } = new();

    private string _shown = "\0";

    /// <summary>Shows the offer; the rows are built again only when it changed.</summary>
    public void Show(TradeOffer offer)
    {
        string text = offer.ToText();
        if (text == _shown)
        {
            return;
        }

        _shown = text;
        Rows.Clear();
        GUIItemLoader.ClearChildren(Canvas);
        if (!Item.IsAlive() || !Canvas.IsAlive() || Korvo.itemManager is not { } catalogue)
        {
            return;
        }

        int line = 0;
        int column = 0;
        foreach (TradeLine offered in offer.Lines)
        {
            if (catalogue.GetItem(offered.ItemIndex) is not { } item)
            {
                continue;
            }

            GameObject row = Instantiate(Item, Canvas.transform);
            row.name = Item.name;
            if (row.GetComponent<GUIItemCollector>() is not { } view)
            {
                continue;
            }

            view.Item = new ItemCollector { Item = item, ItemIndex = item.ItemIndex, Num = offered.Num, NumTag = offered.NumTag, Shortcut = -1, EquipIndex = -1 };
            view.Type = Type;
            view.Show();
            GUIItemLoader.Place(row.GetComponent<RectTransform>(), ref line, ref column, Size, Spacing);
            Rows.Add(view);
        }

        GUIItemLoader.FitContent(Canvas, Item, line, Spacing);
    }
}
