using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game.Items;

namespace Korvo.Game.UI.Crafting;

/// <summary>A closed recipe row: the result's picture and name; clicking it opens the recipe.</summary>
public class GUICraft : Behaviour
{
    public Text? Name;
    public Image? Icon;

    [System.NonSerialized]
    public ItemCrafter? Crafter;

    public int Index;

    [System.NonSerialized]
    public GUICraftListLoader? CrafterLoader;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Craft);

    protected override void Update()
    {
        if (Crafter?.ItemResult is not { } result || !result.IsAlive())
        {
            return;
        }

        if (Icon.IsAlive() && result.ImageSprite != null)
        {
            Icon.texture = result.ImageSprite;
            Icon.gameObject.SetActive(true);
        }

        if (Name.IsAlive())
        {
            Name.text = Crafter.NumResult > 1 ? $"{result.ItemName} x {Crafter.NumResult}" : result.ItemName;
            Name.gameObject.SetActive(true);
        }
    }

    /// <summary>Opens this recipe, or closes it when it is the open one.</summary>
    public void Craft()
    {
        if (CrafterLoader.IsAlive())
        {
            CrafterLoader.SelectCraft(Index, Crafter);
        }
    }
}
