using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>Marks an effect object under an attachment point; it has no behaviour of its own.</summary>
public class StickerEffect : Behaviour
{
}
