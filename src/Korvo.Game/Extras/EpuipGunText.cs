using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.Extras;

/// <summary>Lays out the held weapon's text on the heads-up display: at x = −72 (keeping its y), 132 × 19.</summary>
public sealed class EpuipGunText : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<RectTransform>() is { } rect)
        {
            rect.anchoredPosition = new Vector2(-72f, rect.anchoredPosition.Y);
            rect.sizeDelta = new Vector2(132f, 19f);
        }
    }
}
