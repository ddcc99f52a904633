using System;
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>
/// One named screen of a panel manager. Showing it plays its open animation (the "Open" parameter of its
/// <see cref="PanelOpenAnimator"/>); the animation's "Closed" event marks it closed.
/// </summary>
public class PanelInstance : Behaviour
{
    public PanelInstance? PanelBefore;

    /// <summary>The panel's animation controller, remembered at start.</summary>
    [NonSerialized]
    public PanelOpenAnimator? runtimeAnim;

    /// <summary>When true, this panel being open does not take the heads-up display out of play.</summary>
    public bool LockMouse;

    public bool isClosed;
    public bool hasAnimator;

    /// <summary>What Escape (or the pad's back button) does while this panel is the open one; unset: go back.</summary>
    public UIEvent onBack { get; } = new();

    protected override void Start()
    {
        runtimeAnim = GetComponent<PanelOpenAnimator>();
        hasAnimator = runtimeAnim != null;
    }

    protected override void OnEnable()
    {
        // The animator restarts from closed whenever the panel is shown again; one removed by hand is put back.
        if (hasAnimator && GetComponent<PanelOpenAnimator>() == null)
        {
            PanelOpenAnimator restored = gameObject.AddComponent<PanelOpenAnimator>();
            if (runtimeAnim != null)
            {
                restored.duration = runtimeAnim.duration;
                restored.closedScale = runtimeAnim.closedScale;
            }
            runtimeAnim = restored;
        }
    }

    public void OpenPanel(bool active)
    {
        isClosed = !active;
        gameObject.SetActive(active);
        // An animator that is enabled but not yet awake (its panel opened while the scene is being built) still
        // takes the parameter, so the panel opens once it starts.
        PanelOpenAnimator? animator = GetComponent<PanelOpenAnimator>();
        if (animator != null && animator.enabled)
        {
            animator.SetBool(PanelOpenAnimator.OpenParameter, active);
        }
    }

    /// <summary>The closing animation has ended.</summary>
    public void Closed() => isClosed = true;
}
