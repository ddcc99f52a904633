/*
 * Keeps the interaction state of a widget and turns it into a tint and into focus moves. Pointer
 * handlers only set flags, while selection is read from the UI system; currentSelectionState
 * combines them on demand, and UpdateTransition fades the graphic toward that state's colour. Move
 * events go through FindIn, which applies the navigation mode and, unless the targets are named
 * explicitly, leaves the choice to the geometric search in FindSelectable. Disabling the widget
 * clears the flags and the tint.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>
/// A widget the player can point at, press and reach with keys or a gamepad. It tracks hover, press and
/// selection, shows them by tinting its target graphic, and moves the selection on arrow keys.
/// </summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    [NonSerialized]
    private bool _pointerInside;

    [NonSerialized]
    private bool _pointerDown;

    /// <summary>
    /// False until the first tint after enabling, which makes UpdateTransition jump to the state's
    /// colour instead of fading from a stale one.
    /// </summary>
    [NonSerialized]
    private bool _tintStarted;

    [NonSerialized]
    private Color _tintFrom;

    [NonSerialized]
    private Color _tintTo;

    [NonSerialized]
    private float _tintElapsed;

    public bool interactable { get; set; } = true;

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic tinted by state; the first graphic on this object when not set.</summary>
    public Graphic? targetGraphic { get; set; }

    public Navigation navigation { get; set; } = Navigation.defaultNavigation;

    public bool isPointerInside => _pointerInside;

    public bool isPointerDown => _pointerDown;

    /// <summary>
    /// Compared with the UI system each time rather than stored, so OnSelect and OnDeselect have no
    /// flag to keep in step.
    /// </summary>
    public bool hasSelection => uiSystem?.currentSelectedGameObject == gameObject && IsActive();

    public SelectionState currentSelectionState
    {
        get
        {
            // The order of these tests is the priority: a disabled widget never shows as pressed,
            // and a selected one under the pointer shows Selected, not Highlighted.
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (_pointerDown)
            {
                return SelectionState.Pressed;
            }
            if (hasSelection)
            {
                return SelectionState.Selected;
            }
            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and not inside a canvas group that switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!interactable)
        {
            return false;
        }
        // The walk starts at this object, so a group on the widget itself counts too. Disabled
        // groups are skipped.
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { } group && group.isActiveAndEnabled)
            {
                if (!group.interactable)
                {
                    return false;
                }
                // Tested after interactable, so a group that ignores its parents can still block
                // the widget itself.
                if (group.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    /// <summary>Makes this the selected widget (keyboard and gamepad focus).</summary>
    public void Select()
    {
        if (uiSystem is { } system && IsActive())
        {
            system.SetSelectedGameObject(gameObject);
        }
    }

    /// <summary>
    /// Unlike FindSelectable, these four follow the navigation mode and may return an explicitly
    /// named target without any filtering.
    /// </summary>
    public Selectable? FindSelectableOnLeft() => FindIn(MoveDirection.Left);

    public Selectable? FindSelectableOnRight() => FindIn(MoveDirection.Right);

    public Selectable? FindSelectableOnUp() => FindIn(MoveDirection.Up);

    public Selectable? FindSelectableOnDown() => FindIn(MoveDirection.Down);

    /// <summary>
    /// The navigable selectable whose centre lies most nearly in <paramref name="screenDirection"/> (y down) from
    /// this one's edge: the best ratio of distance along the direction to squared distance.
    /// </summary>
    public Selectable? FindSelectable(Vector2 screenDirection)
    {
        if (uiSystem is not { } system || screenDirection == Vector2.Zero)
        {
            return null;
        }
        Vector2 dir = Vector2.Normalize(screenDirection);
        Rect own = rectTransform.screenRect;
        Vector2 center = own.center;
        // Distance from the centre to the rectangle's edge along dir. For a 100 by 40 widget and a
        // move right, the Y term is infinite and the X term gives 50.
        float reach = MathF.Min(
            dir.X == 0f ? float.PositiveInfinity : own.width * 0.5f / MathF.Abs(dir.X),
            dir.Y == 0f ? float.PositiveInfinity : own.height * 0.5f / MathF.Abs(dir.Y));
        Vector2 from = center + (dir * (float.IsFinite(reach) ? reach : 0f));
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        IReadOnlyList<Selectable> all = system.selectables;
        for (int i = 0; i < all.Count; i++)
        {
            Selectable s = all[i];
            // Only the candidate's mode is checked here; this widget's own mode is applied by
            // FindIn.
            if (s == this || !s.IsActive() || !s.IsInteractable() || s.navigation.mode == NavigationMode.None)
            {
                continue;
            }
            Vector2 offset = s.rectTransform.screenRect.center - from;
            float along = Vector2.Dot(dir, offset);
            // Centres level with or behind the starting edge are not in the requested direction.
            if (along <= 0f)
            {
                continue;
            }
            // Near and well-aligned centres win: one 100 straight ahead scores 100 / 10000 = 0.01,
            // while one 40 ahead and 40 aside scores 40 / 3200 = 0.0125 and is chosen. The floor
            // limits the score of a centre almost on the starting point.
            float score = along / MathF.Max(offset.LengthSquared(), 0.0001f);
            // The strict comparison keeps the earlier entry in the list on a tie.
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _pointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _pointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left)
        {
            return;
        }
        if (IsInteractable() && navigation.mode != NavigationMode.None)
        {
            eventData.system.SetSelectedGameObject(gameObject, eventData);
        }
        // Set even when the widget is not interactable; currentSelectionState tests for Disabled
        // first, so the press does not show.
        _pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left)
        {
            _pointerDown = false;
        }
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        Selectable? target = FindIn(eventData.moveDir);
        // FindSelectable has already dropped inactive widgets, but an explicit target has not been
        // checked. The event stays unused when there is nowhere to go.
        if (target is not null && target.IsActive())
        {
            target.Select();
            eventData.Use();
        }
    }

    /// <summary>Moves the tint of the target graphic toward the colour of the current state.</summary>
    internal void UpdateTransition(float unscaledDeltaTime)
    {
        Graphic? graphic = ResolveTarget();
        if (graphic is null)
        {
            return;
        }
        if (transition != Transition.ColorTint)
        {
            graphic.transitionTint = Color.white;
            return;
        }
        Color target = colors.For(currentSelectionState);
        // Start and end colours are made equal and the time is set to the full fade, so the colour
        // applies at once.
        if (!_tintStarted || colors.fadeDuration <= 0f)
        {
            _tintStarted = true;
            _tintFrom = _tintTo = target;
            _tintElapsed = colors.fadeDuration;
        }
        else if (target != _tintTo)
        {
            // Starting from the colour now shown keeps a fade that is interrupted halfway from
            // jumping.
            _tintFrom = graphic.transitionTint;
            _tintTo = target;
            _tintElapsed = 0f;
        }
        _tintElapsed += unscaledDeltaTime;
        // The frame's time is already added, so a fade of 0.1 s with a 0.02 s frame starts at 0.2.
        // A zero duration must not reach the division.
        float t = colors.fadeDuration <= 0f ? 1f : _tintElapsed / colors.fadeDuration;
        graphic.transitionTint = Color.Lerp(_tintFrom, _tintTo, t);
    }

    protected override void OnDisable()
    {
        // Cleared here so that a widget disabled while hovered or pressed does not come back in
        // that state.
        _pointerInside = false;
        _pointerDown = false;
        _tintStarted = false;
        if (ResolveTarget() is { } graphic)
        {
            graphic.transitionTint = Color.white;
        }
    }

    /// <summary>
    /// Looked up on each call, so a target that is no longer alive gives way to a graphic on this
    /// object. The result is null when there is none.
    /// </summary>
    private Graphic? ResolveTarget()
    {
        if (targetGraphic.IsAlive())
        {
            return targetGraphic;
        }
        return gameObject.GetComponent<Graphic>();
    }

    private Selectable? FindIn(MoveDirection direction)
    {
        Navigation nav = navigation;
        if (nav.mode == NavigationMode.Explicit)
        {
            return direction switch
            {
                MoveDirection.Left => nav.selectOnLeft,
                MoveDirection.Right => nav.selectOnRight,
                MoveDirection.Up => nav.selectOnUp,
                MoveDirection.Down => nav.selectOnDown,
                _ => null,
            };
        }
        bool horizontal = direction is MoveDirection.Left or MoveDirection.Right;
        // Any direction other than left or right counts as vertical in these tests.
        if (nav.mode == NavigationMode.None
            || (horizontal && nav.mode == NavigationMode.Vertical)
            || (!horizontal && nav.mode == NavigationMode.Horizontal))
        {
            return null;
        }
        // Screen space has y pointing down, hence -1 for up. An unlisted direction becomes zero,
        // for which FindSelectable returns null.
        return FindSelectable(direction switch
        {
            MoveDirection.Left => new Vector2(-1f, 0f),
            MoveDirection.Right => new Vector2(1f, 0f),
            MoveDirection.Up => new Vector2(0f, -1f),
            MoveDirection.Down => new Vector2(0f, 1f),
            _ => Vector2.Zero,
        });
    }
}
