using System.Diagnostics.CodeAnalysis;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>
/// The first-person view of a held item: what the owning player sees in front of the camera. This base keeps the
/// trigger state; weapons, throwables, usables and placers build their actions on it.
/// </summary>
public class FPSItemEquipment : Behaviour
{
    public string ItemID = string.Empty;
    public int ItemIndex;

    /// <summary>Short status text for the heads-up display (ammunition).</summary>
    public string Info = string.Empty;

    [System.NonSerialized]
    public ItemCollector? CollectorSlot;

    public bool OnFire1;
    public bool OnFire2;

    /// <summary>False for a computer-controlled shooter's view: nothing of it is drawn.</summary>
    public bool IsVisible = true;

    public virtual void Trigger() => OnFire1 = true;

    public virtual void Trigger2() => OnFire2 = true;

    public virtual void OnTriggerRelease() => OnFire1 = false;

    public virtual void OnTrigger2Release() => OnFire2 = false;

    public virtual void Reload()
    {
    }

    public virtual void ReloadComplete()
    {
    }

    public virtual void OnAction()
    {
    }

    public void SetItemID(string id) => ItemID = id ?? string.Empty;

    /// <summary>The character that holds this view: on the root object, or below it.</summary>
    protected CharacterSystem? FindCharacter()
    {
        GameObject root = transform.root.gameObject;
        return root.GetComponent<CharacterSystem>() ?? root.GetComponentInChildren<CharacterSystem>();
    }

    /// <summary>The holder's first-person controller, absent for a computer-controlled shooter.</summary>
    protected IAimControl? FindController()
    {
        GameObject root = transform.root.gameObject;
        return root.GetComponent<IAimControl>() ?? root.GetComponentInChildren<IAimControl>();
    }

    /// <summary>A controller that still exists (a destroyed component reads as none).</summary>
    protected static bool Exists([NotNullWhen(true)] IAimControl? controller) => controller is EngineObject obj ? obj.IsAlive() : controller != null;

    protected float Now => CurrentWorld.Time.time;

    /// <summary>Shows or hides every renderer under the view.</summary>
    /// <summary>Shows or hides the item's meshes (called every frame by the holders: into one reused list, no garbage).</summary>
    public void Hide(bool visible)
    {
        _renderers.Clear();
        gameObject.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (MeshRenderer renderer in _renderers)
        {
            renderer.enabled = visible;
        }

        _renderers.Clear();
    }

    [System.NonSerialized]
    private readonly System.Collections.Generic.List<MeshRenderer> _renderers = new();
}
