using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>A scene marker that turns into a placed object. Declared with its identity fields; the spawning comes with the object-placing work.</summary>
public class ObjectSpawn : Behaviour
{
    public string ItemID = string.Empty;
    public string ItemUID = string.Empty;

    /// <summary>Template of the object this marker becomes.</summary>
    public GameObject? Item;

    public int Group = 2;

    public void SetItemID(string id) => ItemID = id ?? string.Empty;

    public void SetItemUID(string uid) => ItemUID = uid ?? string.Empty;

    public void GenItemUID() => ItemUID = PlacedObjectId.New(world);
}
