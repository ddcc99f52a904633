using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Items;

namespace Korvo.Game.UI.Crafting;

/// <summary>
/// The crafting screen's list: one row per recipe of the scene's crafting manager, the open one with its
/// ingredients under it. It changes nothing but which recipe is open; the rows start and cancel crafting.
/// </summary>
public class GUICraftListLoader : Behaviour
{
    public RectTransform? Canvas;
    public GameObject? GUICraftPrefab;
    public GameObject? GUICraftingPrefab;
    public GameObject? GUICraftNeed;

    /// <summary>Where the crafting manager's messages to the player (a refusal, a full inventory) are shown.</summary>
    public Text? MessageText;

    public int indexSelected = -1;

    protected override void Start() => SetupCrafterList();

    protected override void OnEnable() => SetupCrafterList();

    protected override void Update()
    {
        if (MessageText.IsAlive())
        {
            MessageText.text = Korvo.itemCraftManager is { } manager && manager.IsAlive() ? manager.CurrentMessage : string.Empty;
        }
    }

    public void SetupCrafterList()
    {
        if (Korvo.itemCraftManager is not { } manager || !manager.IsAlive() || !Canvas.IsAlive() || !GUICraftPrefab.IsAlive())
        {
            return;
        }

        for (int i = Canvas.transform.childCount - 1; i >= 0; i--)
        {
            GameObject row = Canvas.transform.GetChild(i).gameObject;
            row.transform.SetParent(null, worldPositionStays: false);
            Destroy(row);
        }

        float y = 0f;
        for (int i = 0; i < manager.ItemCraftList.Length; i++)
        {
            ItemCrafter? recipe = manager.ItemCraftList[i];
            GameObject template = i == indexSelected && GUICraftingPrefab.IsAlive() ? GUICraftingPrefab : GUICraftPrefab;
            GameObject row = Add(template);
            if (row.GetComponent<GUICraft>() is { } craft)
            {
                craft.Crafter = recipe;
                craft.CrafterLoader = this;
                craft.Index = i;
            }

            float height = HeightOf(row);
            float needs = i == indexSelected && recipe != null ? DrawNeeds(recipe, y + height) : 0f;
            Place(row, y);
            y += needs + height;
        }

        Canvas.sizeDelta = new Vector2(Canvas.sizeDelta.X, y);
    }

    /// <summary>Opens a recipe, or closes it when it is the open one, and rebuilds the list.</summary>
    public void SelectCraft(int index, ItemCrafter? crafter)
    {
        indexSelected = indexSelected == index ? -1 : index;
        SetupCrafterList();
    }

    /// <summary>Adds the ingredient rows of a recipe from <paramref name="offset"/> down; their total height.</summary>
    public float DrawNeeds(ItemCrafter crafter, float offset)
    {
        if (!GUICraftNeed.IsAlive())
        {
            return 0f;
        }

        CharacterInventory? inventory = Korvo.playerManager is { } players && players.IsAlive() && players.PlayingCharacter is { } character
            && character.IsAlive() ? character.inventory : null;
        float total = 0f;
        int j = 0;
        foreach (ItemNeeded? need in crafter.ItemNeeds)
        {
            if (need?.Item is not { } item)
            {
                continue;
            }

            GameObject row = Add(GUICraftNeed);
            if (row.GetComponent<GUIItemDataNeed>() is { } line)
            {
                line.Item = item;
                line.Need = need.Num;
                line.Inventory = inventory;
            }

            float h = HeightOf(row);
            Place(row, (h * j) + offset);
            total += h;
            j++;
        }

        return total;
    }

    private GameObject Add(GameObject template)
    {
        GameObject row = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        row.transform.SetParent(Canvas!.transform, worldPositionStays: false);
        row.transform.localScale = template.transform.localScale;
        row.SetActive(true);
        return row;
    }

    private static void Place(GameObject row, float y)
    {
        if (row.GetComponent<RectTransform>() is { } rect)
        {
            rect.anchoredPosition = new Vector2(5f, -y);
        }
    }

    private static float HeightOf(GameObject row) => row.GetComponent<RectTransform>()?.sizeDelta.Y ?? 0f;
}
