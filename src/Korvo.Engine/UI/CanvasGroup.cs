using System;

namespace Korvo.Engine.UI;

/// <summary>
/// Fades and switches a whole subtree: its alpha multiplies every graphic below, and it can make the widgets
/// below non-interactable or transparent to the pointer. Groups above multiply in unless
/// <see cref="ignoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    public bool interactable { get; set; } = true;

    /// <summary>When false the pointer passes through every graphic below (they are not hit).</summary>
    public bool blocksRaycasts { get; set; } = true;

    public bool ignoreParentGroups { get; set; }
}
