using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>
/// An item template of the catalogue and, as a networked object, an item lying in the world that a character
/// picks up. A world item is picked up once, on the server: repeated touches and a second interactor before
/// the removal takes effect find it already taken.
/// </summary>
public class ItemData : NetworkBehaviour
{
    /// <summary>The tag of every world item; the ground list finds them by it.</summary>
    public const string WorldItemTag = "Item";

    /// <summary>Tag of the hand collider whose touch picks an item up.</summary>
    public const string HandTag = "Mao";

    public Texture2D? ImageSprite;
    public string ItemName = string.Empty;
    public string Description = string.Empty;
    public int Price;
    public bool Stack = true;
    public bool UniqueItem;
    public bool HideOnUse = true;
    public FPSItemEquipment? ItemFPS;
    public ItemEquipment? ItemEquip;

    [SyncVar(1)]
    public int Quantity { get; set => SetSyncVar(ref field, value); } = 1;

    [SyncVar(2)]
    public int NumTag { get; set => SetSyncVar(ref field, value); } = -1;

    public AudioClip? SoundPickup;
    public string ItemID = string.Empty;
    public int ItemIndex;
    public bool SavePreviousUse = true;

    [System.NonSerialized]
    private bool _taken;

    /// <summary>True once this world item has been handed to a character.</summary>
    public bool IsTaken => _taken;

    protected override void Start() => gameObject.tag = WorldItemTag;

    /// <summary>Hands this world item to the character (server only) and removes it from the world.</summary>
    public virtual void Pickup(CharacterSystem character) => Hand(character, "PickupItemCallback");

    public void RemoveItem()
    {
        if (gameObject.IsAlive())
        {
            Destroy(gameObject);
        }
    }

    public void SetupDrop(int numtag, int num)
    {
        NumTag = numtag;
        Quantity = num;
    }

    public void GetInfo()
    {
        if (Korvo.Hud is IInfoDisplay display)
        {
            display.ShowInfo(ItemName + " x " + InventoryText.Format(Quantity), transform.position);
        }
    }

    /// <summary>
    /// Claims the item for one character and sends it the named message. Refused on a client's copy of a spawned
    /// item (only the server hands items out) and when the item was already taken.
    /// </summary>
    protected bool Hand(CharacterSystem? character, string message)
    {
        if (_taken || !character.Exists() || IsClientCopy)
        {
            return false;
        }

        _taken = true;
        character.gameObject.SendMessage(message, this, SendMessageOptions.RequireReceiver);
        Match.RoundRecord.Of(world)?.PickedUp();
        RemoveItem();
        return true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (_taken || IsClientCopy || other == null || !other.CompareTag(HandTag))
        {
            return;
        }

        CharacterPick? pick = other.GetComponent<CharacterPick>();
        if (pick?.Player is { } player)
        {
            CurrentWorld.Log.Info("Entrou");
            Pickup(player);
        }
    }

    /// <summary>A spawned item on a peer that is not the server.</summary>
    private bool IsClientCopy => !netId.IsEmpty() && !isServer;
}
