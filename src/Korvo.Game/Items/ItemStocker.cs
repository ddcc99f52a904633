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

    /// <summary>Everyone using the box now (server): each is cut off on their own when they walk away.</summary>
    [System.NonSerialized]
    private System.Collections.Generic.List<CharacterSystem> _users = new();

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
            AddUser(character);
        }
    }

    /// <summary>Whether the character has this box open (on the server: it opened it and has not walked away).</summary>
    public bool IsUsedBy(CharacterSystem? character) => character != null && _users.Contains(character);

    /// <summary>Whether the character stands within the box's limit, plus <paramref name="slack"/> metres.</summary>
    public bool InReach(CharacterSystem character, float slack) =>
        Vector3.Distance(transform.position, character.transform.position + Offset) <= DistanceLimit + slack;

    private void AddUser(CharacterSystem character)
    {
        _users ??= new();
        if (!_users.Contains(character))
        {
            _users.Add(character);
        }

        characterTemp = character;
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

        AddUser(character);
    }

    /// <summary>Closes the box for its latest user.</summary>
    public void OnExit() => OnExit(characterTemp);

    /// <summary>Closes the box for one user, cutting that user's trade link and no one else's.</summary>
    public void OnExit(CharacterSystem? user)
    {
        _users?.Remove(user!);
        if (user.IsAlive())
        {
            if (user.IsMine)
            {
                (Korvo.Hud as IStockScreen)?.CloseSecondInventory();
            }

            if (user.inventory is { } own && own.IsAlive())
            {
                if (own.PeerTrade == inventory)
                {
                    own.PeerTrade = null;
                }

                if (inventory.IsAlive() && inventory.PeerTrade == own)
                {
                    inventory.PeerTrade = null;
                }
            }
        }

        if (characterTemp == user)
        {
            characterTemp = _users is { Count: > 0 } ? _users[^1] : null;
        }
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

        if (characterTemp != null && !_users.Contains(characterTemp))
        {
            AddUser(characterTemp);
        }

        for (int i = _users.Count - 1; i >= 0; i--)
        {
            CharacterSystem user = _users[i];
            if (!user.IsAlive() || Vector3.Distance(transform.position, user.transform.position + Offset) > DistanceLimit)
            {
                OnExit(user);
            }
        }

        // Only the server removes an emptied box: a client's copy may look empty before the contents arrive.
        if (DestroyIfEmpty && IsServerSide && stockLoaded && !_removing && inventory.Items.Count == 0)
        {
            _removing = true;
            Destroy(gameObject, DestroyDelay);
        }
    }
}
