namespace Korvo.Engine.Core;

/// <summary>Whether a transform operation is in the object's own axes or the world's.</summary>
public enum Space
{
    World,
    Self,
}
