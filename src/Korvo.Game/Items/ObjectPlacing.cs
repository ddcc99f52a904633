using Korvo.Engine.Core;
using Korvo.Engine.Net;

namespace Korvo.Game.Items;

/// <summary>
/// On a placed object: which item placed it, free data stored with it and its unique identifier (the key of the
/// object in the world save), synchronised to every peer. When the object starts on the server it tells every
/// client the three texts at once and sends "OnPlacingReady", so a client's components need not wait for the fields.
/// </summary>
public class ObjectPlacing : NetworkBehaviour
{
    [SyncVar(1)]
    public string ItemID { get; set => SetSyncVar(ref field, value ?? string.Empty); } = string.Empty;

    [SyncVar(2)]
    public string ItemData { get; set => SetSyncVar(ref field, value ?? string.Empty); } = string.Empty;

    [SyncVar(4)]
    public string ItemUID { get; set => SetSyncVar(ref field, value ?? string.Empty); } = string.Empty;

    protected override void Start()
    {
        if (isServer)
        {
            RpcTellAllItemData(ItemID, ItemData, ItemUID);
        }
    }

    public void SetItemID(string id) => ItemID = id;

    public void SetItemUID(string uid) => ItemUID = uid;

    public void SetItemData(string data) => ItemData = data;

    public string GetUniqueID() => PlacedObjectId.New(world);

    public void RpcTellAllItemData(string itemID, string itemData, string itemUID)
    {
        if (SendRpc(nameof(RpcTellAllItemData), itemID, itemData, itemUID))
        {
            return;
        }

        ItemID = itemID;
        ItemData = itemData;
        ItemUID = itemUID;
        gameObject.SendMessage("OnPlacingReady", SendMessageOptions.DontRequireReceiver);
    }
}
