using Korvo.Engine.Core;
using Korvo.Game.Items;

// In the root game namespace: a namespace named like the folder's main type would hide it from callers.
namespace Korvo.Game;

/// <summary>Turns its item's name key into the display name once, at start.</summary>
public sealed class LocalisedItem : Behaviour
{
    [System.NonSerialized]
    public ItemData? _currentItem;

    protected override void Start()
    {
        _currentItem = GetComponent<ItemData>();
        LocaliseString();
    }

    public void LocaliseString()
    {
        if (_currentItem.IsAlive())
        {
            _currentItem.ItemName = Localisation.GetString(_currentItem.ItemName);
        }
    }
}
