using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Items;

namespace Korvo.Game.UI;

/// <summary>
/// A grid filled from one inventory: one row per entry that has something, <see cref="Size"/> to a line. It is
/// rebuilt whenever the inventory's change counter moves, so whatever changed the entries (this screen, a pickup,
/// the server's correction) shows at once.
/// </summary>
public class GUIItemLoader : Behaviour
{
    /// <summary>The content rectangle the rows go in.</summary>
    public RectTransform? Canvas;

    /// <summary>The row template.</summary>
    public GameObject? Item;

    public int Size = 5;
    public float Spacing = 3f;
    public int updateTmp = int.MinValue;
    public int numRaw;
    public int numItem;

    /// <summary>The row type given to this grid's rows.</summary>
    public string Type = InventoryScreen.InventoryType;

    [System.NonSerialized]
    public CharacterInventory? currentInventory;

    /// <summary>The rows shown now, in order.</summary>
    public List<GUIItemCollector> Rows { get; } = new();

    [System.NonSerialized]
    private LocalisationTable? _language;

    protected override void OnEnable()
    {
        // Item names are written when a row is drawn: a language switch while the grid is up draws them again.
        _language = Localisation.Table;
        _language.LanguageChanged += Redraw;
        UpdateGUIInventory();
    }

    protected override void OnDisable()
    {
        if (_language != null)
        {
            _language.LanguageChanged -= Redraw;
            _language = null;
        }
    }

    /// <summary>Draws every row again from its entry (names in the current language, counts, marks).</summary>
    public void Redraw()
    {
        foreach (GUIItemCollector row in Rows)
        {
            if (row.IsAlive())
            {
                row.Show();
            }
        }
    }

    protected override void Update() => UpdateFunction();

    public virtual void UpdateFunction()
    {
        if (currentInventory.IsAlive() && currentInventory.UpdateCount != updateTmp)
        {
            updateTmp = currentInventory.UpdateCount;
            if (SameEntries())
            {
                // Only counts or marks changed: the rows stay (a drag that started on one goes on) and redraw.
                Redraw();
                return;
            }

            UpdateGUIInventory();
        }
    }

    /// <summary>Whether the rows shown stand for exactly the entries the inventory would show now, in order.</summary>
    private bool SameEntries()
    {
        int shown = 0;
        foreach (ItemCollector entry in currentInventory!.Items)
        {
            if (!Shows(entry))
            {
                continue;
            }

            if (shown >= Rows.Count || !Rows[shown].IsAlive() || Rows[shown].Item != entry)
            {
                return false;
            }

            shown++;
        }

        return shown == Rows.Count;
    }

    /// <summary>Whether a grid shows the entry: something counted, and not an item hidden while it is equipped.</summary>
    public static bool Shows(ItemCollector entry) =>
        entry.Num > 0 && entry.Item != null && entry.ItemIndex >= 0 && !(entry.Item.HideOnUse && entry.EquipIndex != -1);

    public void UpdateGUIInventory()
    {
        Clear();
        if (!currentInventory.IsAlive())
        {
            return;
        }

        updateTmp = currentInventory.UpdateCount;
        foreach (ItemCollector entry in currentInventory.Items)
        {
            if (Shows(entry))
            {
                AddItemToRaw(entry);
            }
        }

        FitContent();
    }

    public GUIItemCollector? AddItemToRaw(ItemCollector entry)
    {
        if (!Item.IsAlive() || !Canvas.IsAlive())
        {
            return null;
        }

        GameObject row = Instantiate(Item, Canvas.transform);
        row.name = Item.name;
        GUIItemCollector? view = row.GetComponent<GUIItemCollector>();
        if (view == null)
        {
            return null;
        }

        view.Item = entry;
        view.currentInventory = currentInventory;
        view.Type = Type;
        view.Show();
        Place(row.GetComponent<RectTransform>(), ref numRaw, ref numItem, Size, Spacing);
        Rows.Add(view);
        return view;
    }

    public void Clear()
    {
        Rows.Clear();
        numRaw = 0;
        numItem = 0;
        ClearChildren(Canvas);
    }

    /// <summary>Takes every row off the content rectangle at once (so a rebuild in the same frame finds none) and destroys them.</summary>
    public static void ClearChildren(RectTransform? content)
    {
        if (!content.IsAlive())
        {
            return;
        }

        for (int i = content.transform.childCount - 1; i >= 0; i--)
        {
            GameObject child = content.transform.GetChild(i).gameObject;
            child.SetActive(false);
            child.transform.SetParent(null, false);
            Destroy(child);
        }
    }

    /// <summary>Puts a row at the next cell: left to right, <paramref name="size"/> to a line, <paramref name="spacing"/> apart.</summary>
    public static void Place(RectTransform? rect, ref int line, ref int column, int size, float spacing)
    {
        if (rect != null)
        {
            Vector2 cell = rect.sizeDelta;
            rect.anchorMin = new Vector2(0f, 1f);
            rect.anchorMax = new Vector2(0f, 1f);
            rect.pivot = new Vector2(0f, 1f);
            rect.anchoredPosition = new Vector2(spacing + ((cell.X + spacing) * column), -(spacing + ((cell.Y + spacing) * line)));
        }

        column++;
        if (column >= System.Math.Max(1, size))
        {
            line++;
            column = 0;
        }
    }

    /// <summary>The content grows to hold every line (its width stays).</summary>
    protected void FitContent() => FitContent(Canvas, Item, numRaw, Spacing);

    public static void FitContent(RectTransform? content, GameObject? template, int line, float spacing)
    {
        if (content.IsAlive() && template.IsAlive() && template.GetComponent<RectTransform>() is { } row)
        {
            content.sizeDelta = content.sizeDelta with { Y = (row.sizeDelta.Y + spacing) * (line + 1) };
        }
    }
}
