using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Control;

namespace Korvo.Game.Items;

/// <summary>
/// A small shop window: one row per item with its icon, name and a "Buy" button. Nothing is charged. The local
/// player opens it with the interact key at the counter ("PickupLocal"; the pointer is freed to click) and closes it
/// with Esc or by walking away; a purchase is asked of the server, which hands the item over as it does a pickup.
/// </summary>
public class ItemShop : Behaviour
{
    public const float RowHeight = 80f;

    public const string Prompt = "Shop";

    public ItemData?[] Items = System.Array.Empty<ItemData?>();

    /// <summary>How near the counter a player must stand to buy.</summary>
    public float Reach = 3f;

    [System.NonSerialized]
    private bool _open;

    public bool IsOpen => _open;

    /// <summary>
    /// Asks the server for one of the item for the local player's character; false when there is none, the shop does
    /// not sell it, or it would not fit.
    /// </summary>
    public bool Buy(ItemData? item)
    {
        if (!item.IsAlive() || !Sells(item) || Korvo.playerManager?.PlayingCharacter is not { } character || !character.IsAlive()
            || character.inventory is not { } inventory || !inventory.IsAlive() || !inventory.AddItemTest(item, 1))
        {
            return false;
        }

        inventory.CmdBuyItem(item.ItemID);
        return true;
    }

    /// <summary>Whether this shop has the item on its shelf.</summary>
    public bool Sells(ItemData? item) =>
        item.IsAlive() && System.Array.Exists(Items, i => i.IsAlive() && i.ItemID == item.ItemID);

    /// <summary>Whether a point (a character's feet) is at the counter, with <paramref name="slack"/> metres more.</summary>
    public bool InReach(Vector3 point, float slack = 0f) => Vector3.Distance(point, transform.position) <= Reach + slack;

    /// <summary>Receiver of "GetInfo": the prompt at the counter.</summary>
    public void GetInfo() => (Korvo.Hud as IInfoDisplay)?.ShowInfo(Prompt, transform.position);

    /// <summary>Receiver of "PickupLocal": the local player at the counter opens the window.</summary>
    public void PickupLocal(Characters.CharacterSystem character)
    {
        if (!_open && character.IsAlive() && character == Korvo.playerManager?.PlayingCharacter && InReach(character.transform.position))
        {
            _open = true;
            MouseLock.MouseLocked = false;
        }
    }

    protected override void Update()
    {
        bool near = Korvo.playerManager?.PlayingCharacter is { IsAlive: true } character && InReach(character.transform.position);
        if (!near || (_open && Input.GetKeyDown(KeyCode.Escape)))
        {
            Close();
        }
    }

    protected override void OnGUI()
    {
        if (!_open)
        {
            return;
        }

        float y = 0f;
        foreach (ItemData? item in Items)
        {
            if (item.IsAlive())
            {
                GUI.DrawTexture(new Rect(10f, y, 50f, 50f), item.ImageSprite);
                GUI.Label(new Rect(80f, y, 200f, 50f), item.ItemName);
                if (GUI.Button(new Rect(400f, y, 100f, 50f), "Buy"))
                {
                    Buy(item);
                }
            }

            y += RowHeight;
        }
    }

    private void Close()
    {
        if (_open)
        {
            _open = false;
            MouseLock.MouseLocked = true;
        }
    }
}
