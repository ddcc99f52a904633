using Korvo.Engine.Core;
using Korvo.Game.Control;

namespace Korvo.Game.UI;

/// <summary>The shared drag icon: hides itself when play takes the pointer back or the row it came from is gone.</summary>
public class DragIconHanddle : Behaviour
{
    [System.NonSerialized]
    public GameObject? Owner;

    public string Type = string.Empty;

    protected override void LateUpdate()
    {
        if (MouseLock.MouseLocked || !Owner.IsAlive() || !Owner.activeInHierarchy)
        {
            Owner = null;
            gameObject.SetActive(false);
        }
    }
}
