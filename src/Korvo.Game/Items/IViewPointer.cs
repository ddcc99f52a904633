using Korvo.Engine.Core;

namespace Korvo.Game.Items;

/// <summary>A character's view, as far as equipment needs it: the transform shots and placing aim from.</summary>
public interface IViewPointer
{
    Transform? RayPointer { get; }
}
