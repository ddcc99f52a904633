using Korvo.Engine.Core;

namespace Korvo.Engine.UI;

/// <summary>What every interface event carries: the system that sent it and whether a handler used it.</summary>
public class BaseEventData
{
    public BaseEventData(UISystem system)
    {
        this.system = system;
    }

    public UISystem system { get; }

    /// <summary>This frame's device input.</summary>
    public UIInputState input => system.input;

    public GameObject? selectedObject => system.currentSelectedGameObject;

    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}
