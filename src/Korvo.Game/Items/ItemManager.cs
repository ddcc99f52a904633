using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>The scene's item catalogue. Declared for the registry; the catalogue arrives with the items work.</summary>
public class ItemManager : Behaviour
{
}
