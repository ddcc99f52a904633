using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>
/// The entries a character, storage box or cooker carries, and what its attachment points show. The owning
/// client changes the entries itself; the server learns only the sticker text every peer draws, and runs the
/// commands that create world items or change a trade partner's entries.
/// </summary>
public partial class CharacterInventory : NetworkBehaviour
{
    /// <summary>Ceiling on the entries of any inventory, so a hostile count of single pieces cannot exhaust memory.</summary>
    public const int MaxEntries = 1000;

    [System.NonSerialized]
    public CharacterSystem? character;

    /// <summary>First-person view shown when the hands are empty.</summary>
    public FPSItemEquipment? DefaultHand;

    public ItemSticker[] itemStickers = System.Array.Empty<ItemSticker>();

    [System.NonSerialized]
    public List<ItemCollector> Items = new();

    [System.NonSerialized]
    public IViewPointer? playerView;

    [System.NonSerialized]
    public FPSItemEquipment? FPSEquipment;

    [System.NonSerialized]
    public ItemEquipment? TDEquipment;

    [SyncVar(1, Hook = nameof(OnInventoryChanged))]
    public string StickerTextData { get; set => SetSyncVar(ref field, value ?? string.Empty); } = string.Empty;

    public bool Toggle;
    public ItemDataPackage[] StarterItems = System.Array.Empty<ItemDataPackage>();

    [SyncVar(2)]
    public int UpdateCount { get; set => SetSyncVar(ref field, value); }

    public bool Limited;
    public int LimitedSlot = 30;
    public bool IsReady;

    [System.NonSerialized]
    public ItemSticker? FPSObject;

    [System.NonSerialized]
    public Transform? Pointer;

    public bool EquipStarter;

    [System.NonSerialized]
    public CharacterInventory? PeerTrade;

    [System.NonSerialized]
    public ItemSticker? stickerTarget;

    [System.NonSerialized]
    public ItemCollector? previousPrimaryItem;

    [System.NonSerialized]
    public ItemCollector? collectorAttachedTemp;

    public int LateUpdateCount;

    /// <summary>True where this inventory's entries are decided: its owner's device, or anywhere for an unspawned copy.</summary>
    public bool IsOwnedHere => netId.IsEmpty() || hasAuthority;

    protected static ItemManager? Catalogue => Korvo.itemManager is { } manager && manager.IsAlive() ? manager : null;

    protected override void Awake()
    {
        character = GetComponent<CharacterSystem>();
        playerView = GetComponent<IViewPointer>();
        CollectStickers();
    }

    protected override void Start()
    {
        if (playerView?.RayPointer is { } pointer)
        {
            Pointer = pointer;
        }

        if (!IsOwnedHere)
        {
            // Another peer's copy gets ready with the first sticker text it shows, so a copy that joined late
            // catches up with the text it received in the full state.
            return;
        }

        if (EquipStarter)
        {
            ApplyStarterItem();
        }

        IsReady = true;
    }

    protected override void Update()
    {
        for (int i = 0; i < Items.Count; i++)
        {
            Items[i].InventoryIndex = i;
        }

        if (!IsReady && StickerTextData.Length > 0 && StickerTextData != GenStickerTextData())
        {
            onReceivedStickers(StickerTextData);
        }

        if (isServer)
        {
            WatchTrade();
        }
    }

    protected override void LateUpdate()
    {
        FreeHandsChecker();
        if (IsReady && IsOwnedHere && !netId.IsEmpty() && LateUpdateCount != UpdateCount)
        {
            CmdUpdateOtherInventory(GenStickerTextData(), UpdateCount);
            LateUpdateCount = UpdateCount;
        }
    }

    /// <summary>Adds pieces of an item (the basic add: limit and auto-equip apply). The entry that received them, or null.</summary>
    public ItemCollector? AddItemByItemData(ItemData? template, int num, int numtag, int shortcut) => Add(template, num, numtag, shortcut, limited: true);

    /// <summary>As <see cref="AddItemByItemData"/> without the entry limit and without auto-equipping.</summary>
    public ItemCollector? AddItemByItemDataNoLimit(ItemData? template, int num, int numtag, int shortcut) => Add(template, num, numtag, shortcut, limited: false);

    public ItemCollector? AddItemByIndex(int index, int num, int numtag)
    {
        ItemData? template = Catalogue?.GetItem(index);
        if (template == null)
        {
            UpdateCount++;
            return null;
        }

        return AddItemByItemData(template, num, numtag, -1);
    }

    public ItemCollector? AddItemByCollector(ItemCollector? entry) =>
        entry == null ? Refused() : AddItemByItemData(entry.Item, entry.Num, entry.NumTag, entry.Shortcut);

    public ItemCollector? AddItemByCollector(ItemCollector? entry, int num) =>
        entry == null ? Refused() : AddItemByItemData(entry.Item, num, entry.NumTag, entry.Shortcut);

    public ItemCollector? AddItemByCollector(ItemCollector? entry, int num, int shortcut) =>
        entry == null ? Refused() : AddItemByItemData(entry.Item, num, entry.NumTag, shortcut);

    /// <summary>
    /// Whether <paramref name="num"/> pieces would fit: onto an existing stack, or as new entries within the limit
    /// (one entry for a stackable item, one per piece for any other).
    /// </summary>
    public bool AddItemTest(ItemData? item, int num)
    {
        ItemData? template = item.IsAlive() ? Catalogue?.CloneItemData(item) : null;
        if (template == null || num < 1)
        {
            return false;
        }

        if (template.Stack && FindByID(template.ItemID) is { } stack)
        {
            return stack.Num <= int.MaxValue - num;
        }

        int pieces = template.Stack ? 1 : num;
        return HasRoom(pieces, Limited);
    }

    public bool AddItemTest(ItemCollector? entry, int num) => entry != null && AddItemTest(entry.Item, num);

    public int GetItemNum(ItemData? item) => item.IsAlive() && FindByID(item.ItemID) is { } entry ? entry.Num : 0;

    public int GetItemNumByIndex(int index) => GetItemCollectorByItemIndex(index)?.Num ?? 0;

    public bool CheckItem(ItemData? item, int num)
    {
        if (!item.IsAlive() || num < 1)
        {
            return false;
        }

        foreach (ItemCollector entry in Items)
        {
            if (entry.Item != null && entry.Item.ItemID == item.ItemID && entry.Num >= num)
            {
                return true;
            }
        }

        return false;
    }

    public bool CheckItemByIndex(int index, int num)
    {
        if (num < 1)
        {
            return false;
        }

        foreach (ItemCollector entry in Items)
        {
            if (entry.Item != null && entry.ItemIndex == index && entry.Num >= num)
            {
                return true;
            }
        }

        return false;
    }

    public ItemCollector? GetItemCollectorByItemIndex(int index) => Items.Find(e => e.Item != null && e.ItemIndex == index);

    public ItemCollector? GetItemCollectorByShortCutIndex(int index) => Items.Find(e => e.Shortcut == index);

    public ItemCollector? GetItemCollectorByEquipIndex(int index) => Items.Find(e => e.EquipIndex == index);

    public ItemCollector? GetLatestItemCollector() => Items.Count > 0 ? Items[^1] : null;

    /// <summary>Entries describing the world items within <paramref name="radius"/> of the character (the ground list).</summary>
    public ItemCollector[] GetAllItemAround(float radius)
    {
        var found = new List<ItemCollector>();
        System.Numerics.Vector3 from = transform.position;
        foreach (GameObject obj in CurrentWorld.FindGameObjectsWithTag(ItemData.WorldItemTag))
        {
            ItemData? item = obj.GetComponent<ItemData>();
            if (item == null || item.IsTaken || System.Numerics.Vector3.Distance(obj.transform.position, from) > radius)
            {
                continue;
            }

            found.Add(new ItemCollector { Item = item, ItemIndex = item.ItemIndex, Num = item.Quantity, NumTag = item.NumTag });
        }

        return found.ToArray();
    }

    /// <summary>Removes exactly <paramref name="num"/> pieces from the first entry of that item; refused when fewer are held.</summary>
    public bool RemoveItem(ItemData? template, int num)
    {
        UpdateCount++;
        return template.IsAlive() && Catalogue != null && num >= 1 && TakeFrom(FindByID(template.ItemID), num);
    }

    public bool RemoveItemByIndex(int index, int num)
    {
        UpdateCount++;
        ItemData? template = Catalogue?.GetItem(index);
        return template != null && num >= 1 && TakeFrom(FindByID(template.ItemID), num);
    }

    public bool RemoveItemByCollector(ItemCollector? entry, int num)
    {
        UpdateCount++;
        return entry != null && Catalogue != null && num >= 1 && Items.Contains(entry) && TakeFrom(entry, num);
    }

    public bool RemoveItemByCollectorIndex(int position, int num)
    {
        UpdateCount++;
        return position >= 0 && position < Items.Count && Catalogue != null && num >= 1 && TakeFrom(Items[position], num);
    }

    public void RemoveAllItem()
    {
        UpdateCount++;
        foreach (ItemCollector entry in Items.ToArray())
        {
            entry.Num = 0;
            RemoveEquipItemByCollector(entry);
        }

        Items.Clear();
    }

    public void SwarpShortcut(ItemCollector? a, ItemCollector? b)
    {
        UpdateCount++;
        if (a != null && b != null)
        {
            (a.Shortcut, b.Shortcut) = (b.Shortcut, a.Shortcut);
        }
    }

    public void CopyShortcut(ItemCollector? a, ItemCollector? source)
    {
        if (a != null && source != null)
        {
            a.Shortcut = source.Shortcut;
        }
    }

    /// <summary>Gives the slot to the entry and takes it from any other entry that had it.</summary>
    public void DeleteShortcut(ItemCollector? entry, int slot)
    {
        UpdateCount++;
        foreach (ItemCollector other in Items)
        {
            if (other != entry && other.Shortcut == slot)
            {
                other.Shortcut = -1;
            }
        }

        if (entry != null)
        {
            entry.Shortcut = slot;
        }
    }

    public void SwarpCollector(ItemCollector? a, ItemCollector? b)
    {
        UpdateCount++;
        if (a == null || b == null)
        {
            return;
        }

        var keep = new ItemCollector();
        CopyCollector(keep, a);
        CopyCollector(a, b);
        CopyCollector(b, keep);
    }

    public void CopyCollector(ItemCollector? a, ItemCollector? source)
    {
        if (a == null || source == null)
        {
            return;
        }

        a.Active = source.Active;
        a.ItemIndex = source.ItemIndex;
        a.Item = source.Item;
        a.Num = source.Num;
        a.NumTag = source.NumTag;
        a.Shortcut = source.Shortcut;
        a.EquipIndex = source.EquipIndex;
    }

    /// <summary>Overwrites the entry at a list position with the given entry's item, count and tag (no shortcut).</summary>
    public bool PutCollector(ItemCollector? entry, int position)
    {
        UpdateCount++;
        if (entry == null || position < 0 || position >= Items.Count)
        {
            return false;
        }

        Put(Items[position], entry.Item, entry.Num, entry.NumTag);
        return true;
    }

    internal ItemCollector? FindByID(string? itemID) => Items.Find(e => e.Item != null && e.Item.ItemID == itemID);

    private ItemCollector? Add(ItemData? item, int num, int numtag, int shortcut, bool limited)
    {
        UpdateCount++;
        ItemManager? catalogue = Catalogue;
        if (catalogue == null || !item.IsAlive() || num < 1)
        {
            return null;
        }

        ItemData? template = catalogue.CloneItemData(item);
        if (template == null)
        {
            return null;
        }

        if (template.Stack && FindByID(template.ItemID) is { } stack)
        {
            if (stack.Num > int.MaxValue - num)
            {
                CurrentWorld.Log.Warning($"{template.ItemName}: a stack of {stack.Num} cannot take {num} more");
                return null;
            }

            stack.Num += num;
            return stack;
        }

        // Pieces of an item that does not stack each get an entry of their own: all of them fit, or none is added.
        int pieces = template.Stack ? 1 : num;
        if (!HasRoom(pieces, limited && Limited))
        {
            if (pieces > 1)
            {
                CurrentWorld.Log.Warning($"{template.ItemName}: no room for {pieces} pieces, none added");
            }

            return null;
        }

        ItemCollector? first = null;
        for (int piece = 0; piece < pieces; piece++)
        {
            var entry = new ItemCollector
            {
                Item = template,
                ItemIndex = template.ItemIndex,
                NumTag = numtag,
                Shortcut = piece == 0 ? shortcut : -1,
                EquipIndex = -1,
                Num = template.Stack ? num : 1,
            };
            Items.Add(entry);
            first ??= entry;
        }

        if (limited && template.ItemEquip.IsAlive() && template.ItemEquip.AutoEquip)
        {
            EquipItemByCollector(first);
        }

        return first;
    }

    private bool HasRoom(int newEntries, bool limited)
    {
        int used = 0;
        foreach (ItemCollector entry in Items)
        {
            if (entry.Item != null)
            {
                used++;
            }
        }

        int cap = limited ? System.Math.Min(LimitedSlot, MaxEntries) : MaxEntries;
        return used <= cap - newEntries;
    }

    /// <summary>Takes exactly <paramref name="num"/> pieces; an entry left empty is unequipped and removed.</summary>
    private bool TakeFrom(ItemCollector? entry, int num)
    {
        if (entry?.Item == null)
        {
            return false;
        }

        if (entry.Num < 1)
        {
            CurrentWorld.Log.Info(entry.Item.ItemName + " Is no more");
            return false;
        }

        if (entry.Num < num)
        {
            CurrentWorld.Log.Info($"{entry.Item.ItemName}: {num} asked, {entry.Num} held, nothing removed");
            return false;
        }

        entry.Num -= num;
        if (entry.Num < 1)
        {
            RemoveEquipItemByCollector(entry);
            Items.Remove(entry);
        }

        return true;
    }

    private static void Put(ItemCollector target, ItemData? template, int num, int numtag)
    {
        target.Item = template;
        target.ItemIndex = template?.ItemIndex ?? -1;
        target.Num = num;
        target.NumTag = numtag;
        target.Shortcut = -1;
    }

    private ItemCollector? Refused()
    {
        UpdateCount++;
        return null;
    }
}
