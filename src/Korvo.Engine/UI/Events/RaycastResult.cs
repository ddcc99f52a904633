using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>The top-most widget under a screen point.</summary>
/// <param name="gameObject">The object of the graphic that was hit.</param>
/// <param name="graphic">The graphic that was hit.</param>
/// <param name="screenRect">Its rectangle on screen (pixels, y down), cut by any mask above it.</param>
/// <param name="sortingOrder">Its canvas's sort order.</param>
/// <param name="depth">Its drawing position: larger is drawn later, so on top.</param>
public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic, Rect screenRect, int sortingOrder, int depth);
