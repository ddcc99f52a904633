using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>The scene's crafting recipes. Declared for the registry; crafting arrives with its own work.</summary>
public class ItemCrafterManager : Behaviour
{
}
