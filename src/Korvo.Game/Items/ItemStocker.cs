using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Storage;
using Korvo.Game.Characters;
using Korvo.Game.Core;

namespace Korvo.Game.Items;

/// <summary>
/// A storage box: an inventory of its own that players trade with. The server holds the real contents, publishes
/// them to every client as an inventory text and, for a placed box, saves them under the box's unique id. A user
/// who walks away is cut off on the server as well as on their own device, so trades stop with the closing.
/// </summary>
public class ItemStocker : NetworkBehaviour, IItemStocker
{
    public const string StockType = "Stock";

    public string StockID = "mybox";
    public CharacterInventory? inventory { get; private set; }
    public int updateTemp;
    public bool stockLoaded;
    public ObjectPlacing? placing;
    public float DistanceLimit = 2f;
    public Vector3 Offset;
    public string ActiveText = "Interactive";
    public CharacterSystem? characterTemp;

    [SyncVar(1, Hook = nameof(OnStockChanged))]
    public string DataText { get; set => SetSyncVar(ref field, value ?? string.Empty); } = string.Empty;

    public bool AddStarterItem;
    public bool DestroyIfEmpty;
    public float DestroyDelay = 1f;

    [System.NonSerialized]
    private bool _removing;

    [System.NonSerialized]
    private bool _started;

    private bool IsServerSide => isServer || netId.IsEmpty();

    protected override void Start()
    {
        inventory = GetComponent<CharacterInventory>();
        placing = GetComponent<ObjectPlacing>();
        if (!placing.IsAlive())
        {
            stockLoaded = true;
        }
        else if (!string.IsNullOrEmpty(placing.ItemUID))
        {
            StockID = placing.ItemUID;
        }

        bool restored = false;
        if (IsServerSide)
        {
            restored = LoadStock();

            // Starter items replace whatever is in the box, so a box that had saved contents keeps them instead.
            if (AddStarterItem && !restored && inventory.IsAlive())
            {
                inventory.SetupStarterItem();
            }
        }

        _started = true;
    }

    /// <summary>Server: applies the saved contents; a box never saved is saved as it is. True when saved contents were applied.</summary>
    public bool LoadStock()
    {
        if (!inventory.IsAlive() || !placing.IsAlive())
        {
            return false;
        }

        IPreferenceStore store = GamePreferences.Store;
        if (!store.HasKey(StockID))
        {
            stockLoaded = true;
            SaveStock();
            return false;
        }

        bool applied = inventory.SetItemsFromText(store.GetString(StockID));
        stockLoaded = true;
        return applied;
    }

    public void SaveStock()
    {
        if (!inventory.IsAlive() || !placing.IsAlive())
        {
            return;
        }

        DataText = inventory.GetItemDataText();
        GamePreferences.Store.SetString(StockID, DataText);
    }

    /// <summary>Server: publishes the contents to every client.</summary>
    public void UpdateStock()
    {
        if (inventory.IsAlive())
        {
            DataText = inventory.GetItemDataText();
        }
    }

    /// <summary>Applies the published contents to this copy of the box.</summary>
    public void GetUpdateStock()
    {
        if (inventory.IsAlive() && !isServer)
        {
            inventory.SetItemsFromText(DataText);
        }
    }

    public void OpenStock() => GetUpdateStock();

    /// <summary>Change hook of <see cref="DataText"/>: every client shows the box's contents.</summary>
    public void OnStockChanged(string text)
    {
        DataText = text;
        if (!isServer)
        {
            inventory ??= GetComponent<CharacterInventory>();
            GetUpdateStock();
        }
    }

    public override void OnStartClient()
    {
        inventory ??= GetComponent<CharacterInventory>();
        if (!isServer && !string.IsNullOrEmpty(DataText))
        {
            GetUpdateStock();
        }
    }

    /// <summary>Receiver of "Pickup" (server): the character links up with the box and its owner opens it.</summary>
    public void Pickup(CharacterSystem character)
    {
        if (!character.IsAlive())
        {
            return;
        }

        character.gameObject.SendMessage("PickupStockCallback", this, SendMessageOptions.RequireReceiver);
        if (IsServerSide)
        {
            characterTemp = character;
        }
    }

    /// <summary>Opens the box for that character: the local player's device shows it beside the player's own inventory.</summary>
    public void PickUpStock(CharacterSystem character)
    {
        if (!character.IsAlive())
        {
            return;
        }

        if (character.IsMine && inventory.IsAlive() && character.inventory.IsAlive())
        {
            character.inventory.PeerTrade = inventory;
            GetUpdateStock();
            (Korvo.Hud as IStockScreen)?.OpenSecondInventory(inventory, StockType);
        }

        characterTemp = character;
    }

    /// <summary>Closes the box for its user.</summary>
    public void OnExit()
    {
        if (characterTemp.IsAlive())
        {
            if (characterTemp.IsMine)
            {
                (Korvo.Hud as IStockScreen)?.CloseSecondInventory();
            }

            if (characterTemp.inventory is { } user && user.IsAlive())
            {
                if (user.PeerTrade == inventory)
                {
                    user.PeerTrade = null;
                }

                if (inventory.IsAlive() && inventory.PeerTrade == user)
                {
                    inventory.PeerTrade = null;
                }
            }
        }

        characterTemp = null;
    }

    /// <summary>Receiver of "GetInfo": the prompt at the box.</summary>
    public void GetInfo() => (Korvo.Hud as IInfoDisplay)?.ShowInfo(ActiveText, transform.position);

    protected override void Update()
    {
        if (!_started || !inventory.IsAlive())
        {
            return;
        }

        if (IsServerSide && stockLoaded && inventory.UpdateCount != updateTemp)
        {
            UpdateStock();
            SaveStock();
            updateTemp = inventory.UpdateCount;
        }

        if (characterTemp != null && (!characterTemp.IsAlive()
            || Vector3.Distance(transform.position, characterTemp.transform.position + Offset) > DistanceLimit))
        {
            OnExit();
        }

        // Only the server removes an emptied box: a client's copy may look empty before the contents arrive.
        if (DestroyIfEmpty && IsServerSide && stockLoaded && !_removing && inventory.Items.Count == 0)
        {
            _removing = true;
            Destroy(gameObject, DestroyDelay);
        }
    }
}
