using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>A scene marker that turns into a placed object: a local copy of <see cref="Item"/> given the marker's identity, then the marker goes.</summary>
public class ObjectSpawn : Behaviour
{
    public string ItemID = string.Empty;
    public string ItemUID = string.Empty;

    /// <summary>Template of the object this marker becomes.</summary>
    public GameObject? Item;

    public int Group = 2;

    protected override void Start()
    {
        if (Item != null)
        {
            GameObject made = Instantiate(Item, transform.position, transform.rotation);
            made.SendMessage("SetItemID", ItemID, SendMessageOptions.DontRequireReceiver);
            made.SendMessage("SetItemUID", ItemUID, SendMessageOptions.DontRequireReceiver);
        }

        Destroy(gameObject);
    }

    public void SetItemID(string id) => ItemID = id ?? string.Empty;

    public void SetItemUID(string uid) => ItemUID = uid ?? string.Empty;

    public void GenItemUID() => ItemUID = PlacedObjectId.New(world);
}
