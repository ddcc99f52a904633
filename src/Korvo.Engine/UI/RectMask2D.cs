namespace Korvo.Engine.UI;

/// <summary>Clips the drawing of this object's children to its rectangle; clipped parts are not hit either.</summary>
public sealed class RectMask2D : UIBehaviour
{
}
