using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>
/// The gamepad on an inventory screen: the d-pad moves between rows and slots; the bottom face button picks the
/// selected item up and, on another row, slot or area, puts it down there (as a drop would); the right one lets go;
/// the top one uses the selected item and the left one drops it on the ground.
/// </summary>
public class InventoryPad : Behaviour
{
    /// <summary>Selected when the screen opens.</summary>
    public GameObject? FirstSelected;

    /// <summary>The row or slot picked up, until it is put down.</summary>
    [System.NonSerialized]
    public GameObject? Carried;

    protected override void OnEnable()
    {
        Carried = null;
        if (FirstSelected.IsAlive())
        {
            UISystem.Get(CurrentWorld).SetSelectedGameObject(FirstSelected);
        }
    }

    protected override void OnDisable() => LetGo();

    protected override void Update()
    {
        GameObject? selected = UISystem.Get(CurrentWorld).currentSelectedGameObject;
        if (!selected.IsAlive() || !selected.transform.IsChildOf(transform))
        {
            selected = null;
        }

        if (Pressed(GamepadButton.South) && selected != null)
        {
            Submit(selected);
        }
        else if (Pressed(GamepadButton.East))
        {
            LetGo();
        }
        else if (Pressed(GamepadButton.North) && selected?.GetComponent<GUIItemUse>() is { } use)
        {
            use.Use();
        }
        else if (Pressed(GamepadButton.West) && selected?.GetComponent<GUIItemUse>() is { } drop)
        {
            drop.DropToGround();
        }

        ShowCarried(selected);
    }

    /// <summary>Picks up what is selected, or puts what is carried down on it.</summary>
    public void Submit(GameObject target)
    {
        if (Carried == null || !Carried.IsAlive())
        {
            Carried = InventoryScreen.RowOf(target) is { HasItem: true } row ? row.gameObject : null;
            return;
        }

        GameObject carried = Carried;
        LetGo();
        if (carried == target)
        {
            return;
        }

        var data = new PointerEventData(UISystem.Get(CurrentWorld), PointerButton.Left) { pointerDrag = carried };
        ExecuteEvents.ExecuteHierarchy<IDropHandler>(target, data, static (handler, eventData) => handler.OnDrop((PointerEventData)eventData));
    }

    private void LetGo()
    {
        Carried = null;
        if (Korvo.Hud is { } hud && hud.IsAlive() && hud.ImageDrag is { } icon && icon.IsAlive()
            && icon.GetComponent<DragIconHanddle>() is { } handle && handle.Type == "Pad")
        {
            handle.Owner = null;
            icon.gameObject.SetActive(false);
        }
    }

    /// <summary>The carried item's picture rides on the selected row.</summary>
    private void ShowCarried(GameObject? selected)
    {
        if (Carried == null || selected == null || Korvo.Hud is not { } hud || !hud.IsAlive() || hud.ImageDrag is not { } icon || !icon.IsAlive()
            || InventoryScreen.RowOf(Carried) is not { HasItem: true } row || icon.rectTransform.parentRect is not { } parent
            || selected.GetComponent<RectTransform>() is not { } target)
        {
            return;
        }

        if (icon.GetComponent<DragIconHanddle>() is { } handle)
        {
            handle.Owner = Carried;
            handle.Type = "Pad";
        }

        icon.texture = row.Item!.Item!.ImageSprite;
        icon.color = Color.white.WithAlpha(0.85f);
        icon.gameObject.SetActive(true);
        icon.enabled = true;
        icon.transform.SetAsLastSibling();
        Rect screen = target.screenRect;
        if (parent.ScreenPointToLocal(screen.center + new Vector2(screen.width * 0.3f, -screen.height * 0.3f), out Vector2 local))
        {
            RectTransform rect = icon.rectTransform;
            rect.anchorMin = new Vector2(0.5f, 0.5f);
            rect.anchorMax = new Vector2(0.5f, 0.5f);
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.anchoredPosition = local + (parent.rect.size * (parent.pivot - new Vector2(0.5f, 0.5f)));
        }
    }

    private static bool Pressed(GamepadButton button) => Input.GetKeyDown(InputBindings.Pad(button));
}
