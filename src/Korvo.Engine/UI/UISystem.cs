/*
 * Turns the registered canvases into flat lists and works from those lists for the rest of the
 * frame. Gather walks each active root canvas depth first and fills the draw list, the hit list
 * and the selectable list, which stay valid until the next Gather. ProcessPointer and
 * ProcessKeyboard read the hits and selectables to decide who receives events, while DrawOps
 * replays the draw list into the overlay. Hover, press and selection state lives in fields between
 * frames, so input has to be processed after a Gather and once per frame, with last frame's
 * buttons and position saved at the end.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>
/// The interface of one world. Before Update it lays out every canvas, reads the devices through
/// <see cref="inputSource"/> and dispatches pointer, drag-and-drop, selection and key events; after LateUpdate it
/// lays out again, draws the canvases into <see cref="overlay"/> in sort order and then runs the immediate-mode
/// pass (every behaviour's OnGUI), which draws on top. Add it after the input system so it sees this frame's input.
/// </summary>
public sealed class UISystem : IWorldSystem
{
    /// <summary>
    /// Measured from one press to the next in unscaled time; a gap of exactly this length already
    /// starts a new count.
    /// </summary>
    private const float DoubleClickSeconds = 0.3f;

    /// <summary>
    /// Kept in registration order, which decides who draws first among canvases of equal sorting
    /// order.
    /// </summary>
    private readonly List<Canvas> _registered = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<Selectable> _selectables = [];
    /// <summary>
    /// Filled in drawing order, so the last entry is the top-most and raycasts scan from the end.
    /// The rectangles are already cut to the masks above them.
    /// </summary>
    private readonly List<RaycastResult> _hits = [];
    /// <summary>
    /// The frame's drawing as a flat sequence. Order matters: clip pushes and pops are entries too
    /// and must stay paired around the children they cover.
    /// </summary>
    private readonly List<DrawOp> _ops = [];
    /// <summary>
    /// One reusable component list per tree level, so a parent's list stays intact while Visit
    /// recurses into its children.
    /// </summary>
    private readonly List<List<Component>> _componentPool = [];
    /// <summary>
    /// The object under the pointer followed by its ancestors up to the root, so index 0 is the
    /// deepest.
    /// </summary>
    private readonly List<GameObject> _hovered = [];
    private readonly List<GameObject> _newHovered = [];
    /// <summary>
    /// Indexed by button. ProcessPointer turns index b into the flag 1 &lt;&lt; b, so this order
    /// must match the bit order of PointerButtons.
    /// </summary>
    private readonly PointerEventData[] _pointers;
    /// <summary>
    /// The object pressed last by each button, compared on the next press to count multiple clicks.
    /// </summary>
    private readonly GameObject?[] _lastPressed = new GameObject?[3];
    /// <summary>
    /// Shared by all plain events and reset before each reuse, so its contents only hold for the
    /// event being sent.
    /// </summary>
    private readonly BaseEventData _baseData;
    private readonly AxisEventData _axisData;
    /// <summary>
    /// Graphics whose drawing has already thrown; a graphic in this set is not logged again.
    /// </summary>
    private readonly HashSet<Graphic> _drawFailures = [];
    private readonly UIDrawContext _context;
    private readonly OverlayList _ownOverlay = new();
    private OverlayList? _overlay;
    private IUIInput? _inputSource;
    private InputSystemUIInput? _fromInputSystem;
    private int _screenWidth = 1280;
    private int _screenHeight = 720;
    private PointerButtons _previousButtons;
    private Vector2 _lastPointer;
    /// <summary>
    /// Whether the pointer was present last frame. Without it, a returning pointer would report a
    /// jump from its old position as movement.
    /// </summary>
    private bool _hadPointer;
    private GameObject? _selected;
    /// <summary>
    /// True while deselect and select handlers run, so that a handler cannot start a nested
    /// selection change.
    /// </summary>
    private bool _selecting;
    private int _depth;

    public UISystem(World world)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        _pointers = [new(this, PointerButton.Left), new(this, PointerButton.Right), new(this, PointerButton.Middle)];
        _baseData = new BaseEventData(this);
        _axisData = new AxisEventData(this);
        // Reading overlay goes through world, so world must be assigned before this line. DrawOps
        // refreshes the overlay later, as the property can resolve differently by then.
        _context = new UIDrawContext(this, overlay);
        gui = new GUIState(this);
    }

    public World world { get; }

    /// <summary>The window's drawable size in pixels: the render registry's when the world has one.</summary>
    public int screenWidth => world.Services.Get<RenderRegistry>()?.screenWidth ?? _screenWidth;

    public int screenHeight => world.Services.Get<RenderRegistry>()?.screenHeight ?? _screenHeight;

    /// <summary>
    /// Where the interface draws: set explicitly, else the world's overlay service (the render registry's, which
    /// the renderer draws), else one of the system's own.
    /// </summary>
    public OverlayList overlay
    {
        // Resolved on each read, so an overlay service registered after this system was built is
        // picked up without further setup.
        get => _overlay ?? world.Services.Get<OverlayList>() ?? _ownOverlay;
        set => _overlay = value;
    }

    /// <summary>Empty the overlay at the start of each frame; the world's overlay service is left to its owner.</summary>
    public bool clearsOverlay { get; set; } = true;

    /// <summary>
    /// The device layer; when unset, the world's <see cref="InputSystem"/> through
    /// <see cref="InputSystemUIInput"/>, and without that the interface sees no pointer and no keys.
    /// </summary>
    public IUIInput? inputSource
    {
        get
        {
            // An explicitly set source wins. Setting the property back to null returns to the
            // adapter below.
            if (_inputSource is not null)
            {
                return _inputSource;
            }
            // The adapter is built on the first read that finds an input system and then kept;
            // until one is registered, each read tries again.
            if (_fromInputSystem is null && world.Services.Get<InputSystem>() is { } devices)
            {
                _fromInputSystem = new InputSystemUIInput(devices, world);
            }
            return _fromInputSystem;
        }
        set => _inputSource = value;
    }

    /// <summary>This frame's input as read from <see cref="inputSource"/>.</summary>
    public UIInputState input { get; } = new();

    public IClipboard clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Pixels the pointer must move with a button held before a drag begins.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>Whether arrow keys, Tab, Enter and Escape drive selection, submit and cancel.</summary>
    public bool sendNavigationEvents { get; set; } = true;

    /// <summary>Selected when a navigation key is pressed and nothing is selected.</summary>
    public GameObject? firstSelectedGameObject { get; set; }

    public GameObject? currentSelectedGameObject => _selected;

    /// <summary>The deepest object the pointer is over (null when over nothing or over an immediate-mode control).</summary>
    public GameObject? hoveredObject => _hovered.Count > 0 ? _hovered[0] : null;

    /// <summary>The widgets that can be selected, in drawing order, as of the last layout.</summary>
    public IReadOnlyList<Selectable> selectables => _selectables;

    /// <summary>The player's interface scale on top of the screen-size scaling, 0.5..2.</summary>
    public float uiScale
    {
        get => _uiScale;
        // NaN and infinities fall back to 1, because Math.Clamp would let NaN through into all
        // layout. Finite values are limited: 3 becomes 2 and 0.1 becomes 0.5.
        set => _uiScale = float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1f;
    }

    public const float MinUiScale = 0.5f;
    public const float MaxUiScale = 2f;
    private float _uiScale = 1f;

    /// <summary>Unscaled seconds, for carets and transitions that keep moving while the game is paused.</summary>
    public float unscaledTime => world.Time.unscaledTime;

    /// <summary>The immediate-mode layer's state (focus, hot control, skin).</summary>
    internal GUIState gui { get; }

    /// <summary>The immediate-mode look; replace or edit its styles to restyle every OnGUI control.</summary>
    public GUISkin guiSkin
    {
        get => gui.skin;
        set => gui.skin = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Screen pixels per immediate-mode unit: the default canvas scale, so OnGUI layouts scale with the window.</summary>
    public float guiScale => ScaleFactorFor(new Vector2(screenWidth, screenHeight), Canvas.DefaultReferenceResolution, 0.5f);

    /// <summary>The world's interface system, added to the world on first use.</summary>
    public static UISystem Get(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        UISystem? system = world.GetSystem<UISystem>();
        if (system is null)
        {
            system = new UISystem(world);
            world.AddSystem(system);
        }
        return system;
    }

    /// <summary>
    /// Screen pixels per canvas unit when scaling <paramref name="reference"/> to <paramref name="screen"/>: the
    /// width and height ratios blended in log space by <paramref name="match"/> (0 width, 1 height).
    /// </summary>
    public static float ScaleFactorFor(Vector2 screen, Vector2 reference, float match)
    {
        // A zero or negative size has no usable logarithm or ratio, so the scale stays neutral.
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        // Blending logarithms makes doubling and halving weigh the same. For a 2560x720 screen and
        // a 1280x720 reference the logs are 1 and 0; a match of 0.5 gives 2^0.5, about 1.41.
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * Math.Clamp(match, 0f, 1f)));
    }

    /// <summary>Sets the window size (on the render registry too, when the world has one).</summary>
    public void SetScreenSize(int width, int height)
    {
        // At least one pixel, since ScaleFactorFor treats zero as unknown. The fields are kept as
        // the fallback for a world without a render registry.
        _screenWidth = Math.Max(1, width);
        _screenHeight = Math.Max(1, height);
        if (world.Services.Get<RenderRegistry>() is { } registry)
        {
            registry.screenWidth = _screenWidth;
            registry.screenHeight = _screenHeight;
        }
    }

    /// <summary>Makes <paramref name="gameObject"/> the selected object, sending deselect and select events.</summary>
    public void SetSelectedGameObject(GameObject? gameObject, BaseEventData? eventData = null)
    {
        // Reached when a select or deselect handler calls back in here. The request is dropped,
        // not queued, so the outer change finishes with the object it was given.
        if (_selecting)
        {
            world.Log.Warning($"SetSelectedGameObject: ignored '{gameObject?.name}' while a selection change is running");
            return;
        }
        if (gameObject == _selected)
        {
            return;
        }
        _selecting = true;
        try
        {
            // Data passed by the caller is sent as it stands; only the shared instance is reset.
            BaseEventData data = eventData ?? Reset(_baseData);
            GameObject? previous = _selected;
            // The old object is told while it is still the current selection, and the new one
            // after the field has changed, so each handler sees itself as selected.
            ExecuteEvents.Execute<IDeselectHandler>(previous, data, static (h, d) => h.OnDeselect(d));
            _selected = gameObject;
            ExecuteEvents.Execute<ISelectHandler>(gameObject, data, static (h, d) => h.OnSelect(d));
        }
        finally
        {
            // Cleared even if a handler's exception escapes; otherwise all later selection changes
            // would be refused.
            _selecting = false;
        }
    }

    /// <summary>The top-most hit widget at a screen point (pixels, y down), or null.</summary>
    public RaycastResult? Raycast(Vector2 screenPoint)
    {
        // Immediate-mode controls draw above the canvases, so a point they cover must not reach a
        // widget beneath.
        if (gui.BlocksPointer(screenPoint))
        {
            return null;
        }
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            RaycastResult hit = _hits[i];
            // The hit list dates from the last layout, so a graphic disabled since then is skipped
            // here.
            if (hit.screenRect.Contains(screenPoint) && hit.graphic.IsActive())
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>Every hit widget at a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        // Replaces whatever the caller's list held. Unlike Raycast, this does not ask the
        // immediate-mode layer, so widgets under its controls are listed too.
        results.Clear();
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            RaycastResult hit = _hits[i];
            if (hit.screenRect.Contains(screenPoint) && hit.graphic.IsActive())
            {
                results.Add(hit);
            }
        }
    }

    /// <summary>Whether the pointer is over a widget or an immediate-mode control (so game input should ignore it).</summary>
    public bool IsPointerOverGameObject() =>
        input.pointerPresent && (hoveredObject is not null || gui.BlocksPointer(input.pointerPosition));

    /// <summary>Whether a text field has the keyboard, so game controls should not read typed keys as actions.</summary>
    public bool isTextInputActive =>
        gui.hasKeyboardFocus || (_selected.IsAlive() && _selected.GetComponent<InputField>() is { isFocused: true });

    /// <summary>Lays out every canvas now (done twice a frame by the system itself).</summary>
    public void UpdateLayout() => Gather();

    /// <summary>Lays out and draws the canvases and the immediate-mode pass into <see cref="overlay"/>.</summary>
    public void Draw()
    {
        // The layout made before Update is stale by now, as game code may have moved, added or
        // disabled objects since.
        Gather();
        float dt = world.Time.unscaledDeltaTime;
        // Transitions advance before the draw list is replayed, so this frame already shows their
        // new state.
        foreach (Selectable selectable in _selectables)
        {
            selectable.UpdateTransition(dt);
        }
        DrawOps();
        // Runs last so that immediate-mode output lands on top of the canvases.
        gui.RunPass(overlay);
    }

    void IWorldSystem.OnPreUpdate()
    {
        // True for an explicitly set overlay or the system's own. When the world's service is in
        // use, its owner clears it.
        if (clearsOverlay && (_overlay is not null || world.Services.Get<OverlayList>() is null))
        {
            overlay.Clear();
        }
        input.BeginFrame();
        if (inputSource is { } source)
        {
            try
            {
                source.Fill(input);
            }
            catch (Exception exception)
            {
                // A failing source does not stop the frame: layout and events go on with whatever
                // input was filled in before the exception.
                world.Log.Exception(exception, "UISystem reading input");
            }
        }
        else
        {
            // With no source the pointer counts as gone and no button as held, so a press still
            // open from an earlier frame is released by ProcessPointer.
            input.pointerPresent = false;
            input.buttons = PointerButtons.None;
        }
        // The hit list must match the current layout before the pointer is tested against it. The
        // pointer goes before the keyboard, so a selection changed by a click already applies to
        // this frame's keys.
        Gather();
        ProcessPointer();
        ProcessKeyboard();
    }

    void IWorldSystem.OnPostLateUpdate() => Draw();

    /// <summary>
    /// Forgets the object without sending deselect or exit events, so hover and selection do not
    /// keep pointing at it.
    /// </summary>
    void IWorldSystem.OnObjectDestroyed(GameObject gameObject)
    {
        if (_selected == gameObject)
        {
            _selected = null;
        }
        _hovered.Remove(gameObject);
        if (firstSelectedGameObject == gameObject)
        {
            firstSelectedGameObject = null;
        }
    }

    internal void Register(Canvas canvas)
    {
        // A canvas listed twice would be laid out, drawn and hit-tested twice.
        if (!_registered.Contains(canvas))
        {
            _registered.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _registered.Remove(canvas);

    private static BaseEventData Reset(BaseEventData data)
    {
        data.Reset();
        return data;
    }

    // ---- layout and gathering -------------------------------------------------------------------------------

    private void Gather()
    {
        // All results are emptied together, because draw list, hits and selectables must describe
        // the same walk of the tree.
        _ops.Clear();
        _hits.Clear();
        _selectables.Clear();
        _depth = 0;
        _sorted.Clear();
        foreach (Canvas canvas in _registered)
        {
            // Nested canvases are left out because the walk from their root reaches their objects.
            if (canvas.IsActive() && canvas.isRootCanvas)
            {
                int at = _sorted.Count;
                // An insertion sort that moves past strictly greater orders only, which keeps ties
                // in registration order. Orders 5, 1, 5 become 1, first 5, second 5.
                while (at > 0 && _sorted[at - 1].sortingOrder > canvas.sortingOrder)
                {
                    at--;
                }
                _sorted.Insert(at, canvas);
            }
        }
        var screenRect = new Rect(0f, 0f, screenWidth, screenHeight);
        foreach (Canvas canvas in _sorted)
        {
            float scaleFactor = canvas.scaleFactor;
            // Each canvas starts fully opaque, open to raycasts and clipped to the screen, so
            // nothing off screen can be hit.
            var state = new GatherState(canvas.sortingOrder, scaleFactor, 1f, true, screenRect);
            Visit(canvas.transform, UISpace.Root(canvas.size), isRoot: true, state, level: 0);
        }
    }

    /// <summary>
    /// Records one object and then its children. The state is passed by value, so fades and clips
    /// set here reach the descendants but not the siblings. Recorded order: prepare, own graphics,
    /// clip push, children, after-children drawing, clip pop.
    /// </summary>
    private void Visit(Transform t, UISpace parentSpace, bool isRoot, GatherState state, int level)
    {
        GameObject go = t.gameObject;
        // Returning here skips the whole subtree, so children of an inactive object are neither
        // drawn nor hit.
        if (!go.activeSelf || go.IsDestroyed)
        {
            return;
        }
        List<Component> components = ComponentList(level);
        go.GetComponents(components);
        UISpace space = parentSpace;
        // The root keeps the space its canvas gave it. A child without a RectTransform shares its
        // parent's space unchanged.
        if (!isRoot)
        {
            foreach (Component c in components)
            {
                if (c is RectTransform rt)
                {
                    space = rt.ChildOf(parentSpace);
                    break;
                }
            }
        }
        Rect rect = space.ScreenRect(state.scaleFactor, screenHeight);
        // Taken from the vertical scale, without its sign, so a flipped object still gets a
        // positive drawing scale.
        float pixelScale = state.scaleFactor * MathF.Abs(space.scale.Y);
        bool masks = false;
        // Groups are applied in a loop of their own so that a group also affects graphics on its
        // own object, whatever the component order.
        foreach (Component c in components)
        {
            if (c is CanvasGroup group && group.isActiveAndEnabled)
            {
                // Alphas multiply down the tree: 0.5 inside 0.5 gives 0.25. A group that ignores
                // its parents starts again from its own values, here 0.5.
                state = group.ignoreParentGroups
                    ? state with { alpha = group.alpha, blocks = group.blocksRaycasts }
                    : state with { alpha = state.alpha * group.alpha, blocks = state.blocks && group.blocksRaycasts };
            }
        }
        int opsBefore = _ops.Count;
        foreach (Component c in components)
        {
            if (c is not UIBehaviour b || !b.isActiveAndEnabled)
            {
                continue;
            }
            if (b.drawsAfterChildren)
            {
                // Inserted at the position noted before this loop, so preparation comes ahead of
                // the object's own graphics even when those components were listed earlier.
                _ops.Insert(opsBefore, new DrawOp(OpKind.Prepare, b, rect, pixelScale, state.alpha));
            }
            switch (b)
            {
                case Graphic g:
                    _ops.Add(new DrawOp(OpKind.Graphic, g, rect, pixelScale, state.alpha));
                    // A group that blocks no raycasts only keeps the graphic out of the hit list;
                    // it is still drawn.
                    if (g.raycastTarget && state.blocks)
                    {
                        // The clip comes from masks on ancestors. A mask on this object is applied
                        // after the loop, so it limits the children and not the object's own
                        // graphics.
                        Rect clipped = Intersect(rect, state.clip);
                        if (clipped.width > 0f && clipped.height > 0f)
                        {
                            _hits.Add(new RaycastResult(go, g, clipped, state.sortingOrder, _depth));
                        }
                    }
                    // Counts every recorded graphic, including those that cannot be hit, so depth
                    // follows drawing order across all canvases.
                    _depth++;
                    break;
                case Selectable s:
                    _selectables.Add(s);
                    break;
                case RectMask2D:
                    masks = true;
                    break;
            }
        }
        if (masks)
        {
            // Nested masks can only shrink the visible area. The same rectangle limits drawing
            // through the clip push and hits through the state given to the children.
            state = state with { clip = Intersect(state.clip, rect) };
            _ops.Add(new DrawOp(OpKind.PushClip, null, state.clip, pixelScale, state.alpha));
        }
        for (int i = 0; i < t.childCount; i++)
        {
            Visit(t.GetChild(i), space, isRoot: false, state, level + 1);
        }
        // Children use the deeper pool lists, so this level's list still holds this object's components.
        foreach (Component c in components)
        {
            if (c is UIBehaviour b && b.isActiveAndEnabled && b.drawsAfterChildren)
            {
                // Added before the clip pop, so drawing over the children is still cut to this
                // object's own mask.
                _ops.Add(new DrawOp(OpKind.After, b, rect, pixelScale, state.alpha));
            }
        }
        // Emptied so the pooled list does not hold on to components between walks.
        components.Clear();
        if (masks)
        {
            _ops.Add(new DrawOp(OpKind.PopClip, null, default, 1f, 1f));
        }
    }

    private List<Component> ComponentList(int level)
    {
        // Grows one list at a time as the walk reaches a new depth, so the pool ends up as deep as
        // the deepest tree visited.
        while (_componentPool.Count <= level)
        {
            _componentPool.Add([]);
        }
        return _componentPool[level];
    }

    /// <summary>
    /// Rectangles that do not meet give a zero size instead of a negative one: spans 0..10 and
    /// 20..30 give a start of 20 and a width of 0.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private void DrawOps()
    {
        _context.overlay = overlay;
        foreach (DrawOp op in _ops)
        {
            // Clip entries carry no behaviour and are finished here, before the behaviour is read.
            // They are replayed unconditionally, which keeps pushes and pops balanced.
            switch (op.kind)
            {
                case OpKind.PushClip:
                    overlay.PushClip(op.rect);
                    continue;
                case OpKind.PopClip:
                    overlay.PopClip();
                    continue;
            }
            UIBehaviour b = op.behaviour!;
            // Checked again because game code or an earlier callback in this loop may have
            // disabled the component after it was recorded.
            if (!b.IsActive())
            {
                continue;
            }
            _context.rect = op.rect;
            _context.scale = op.scale;
            _context.alpha = op.alpha;
            try
            {
                switch (op.kind)
                {
                    case OpKind.Prepare:
                        b.PrepareDraw(_context);
                        break;
                    case OpKind.Graphic:
                        ((Graphic)b).OnDraw(_context);
                        break;
                    case OpKind.After:
                        b.DrawAfterChildren(_context);
                        break;
                }
            }
            catch (Exception exception)
            {
                // Add returns false for a graphic that failed before, so a graphic that throws
                // each frame is logged once. Failures of other behaviours are logged each time.
                if (b is not Graphic g || _drawFailures.Add(g))
                {
                    world.Log.Exception(exception, $"{b.GetType().Name} drawing '{b.gameObject.name}'");
                }
            }
        }
    }

    // ---- pointer ---------------------------------------------------------------------------------------------

    private void ProcessPointer()
    {
        bool present = input.pointerPresent;
        Vector2 position = input.pointerPosition;
        RaycastResult? hit = present ? Raycast(position) : null;
        GameObject? over = hit?.gameObject;
        Vector2 delta = present && _hadPointer ? position - _lastPointer : Vector2.Zero;
        // An absent pointer counts as holding nothing, so losing the pointer during a press runs
        // Release on that frame.
        PointerButtons held = present ? input.buttons : PointerButtons.None;

        // All three buttons get this frame's position, movement and hit before any event is sent,
        // so handlers see the same picture whichever button they ask about.
        for (int b = 0; b < 3; b++)
        {
            PointerEventData data = _pointers[b];
            data.Reset();
            data.position = position;
            data.delta = delta;
            data.scrollDelta = Vector2.Zero;
            data.pointerCurrentRaycast = hit;
        }
        // Hover is updated before the buttons, so a widget is entered before it is pressed.
        UpdateHover(over, _pointers[0]);
        // The last two arguments are the edges of the left button: pressed this frame and released
        // this frame.
        gui.NotePointer(present, position, (held & PointerButtons.Left) != 0 && (_previousButtons & PointerButtons.Left) == 0,
            (held & PointerButtons.Left) == 0 && (_previousButtons & PointerButtons.Left) != 0);

        for (int b = 0; b < 3; b++)
        {
            var flag = (PointerButtons)(1 << b);
            PointerEventData data = _pointers[b];
            bool isHeld = (held & flag) != 0;
            bool wasHeld = (_previousButtons & flag) != 0;
            // Held now but not before is a press, held in both frames may be a drag, and held only
            // before is a release. The frame of the press therefore never drags.
            if (isHeld && !wasHeld)
            {
                Press(data, b, over, hit);
            }
            else if (isHeld)
            {
                Drag(data);
            }
            else if (wasHeld)
            {
                Release(data, over);
            }
        }
        // Saved only after the loop, as the edges above are found by comparing with last frame's
        // buttons.
        _previousButtons = held;

        // Scrolling travels in the left button's data, whose scroll amount stayed zero during the
        // hover and button events above.
        if (present && input.scrollDelta != Vector2.Zero && over is not null)
        {
            PointerEventData data = _pointers[0];
            data.scrollDelta = input.scrollDelta;
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(over, data, static (h, d) => h.OnScroll((PointerEventData)d));
        }
        _lastPointer = position;
        _hadPointer = present;
    }

    private void UpdateHover(GameObject? over, PointerEventData data)
    {
        // Compares the old and new ancestor chains, so only the difference gets events. Moving
        // from one child of a panel to another exits the first and enters the second, while the
        // panel hears nothing.
        _newHovered.Clear();
        for (Transform? t = over?.transform; t is not null; t = t.parent)
        {
            _newHovered.Add(t.gameObject);
        }
        foreach (GameObject old in _hovered)
        {
            if (!_newHovered.Contains(old))
            {
                ExecuteEvents.Execute<IPointerExitHandler>(old, data, static (h, d) => h.OnPointerExit((PointerEventData)d));
            }
        }
        foreach (GameObject now in _newHovered)
        {
            if (!_hovered.Contains(now))
            {
                ExecuteEvents.Execute<IPointerEnterHandler>(now, data, static (h, d) => h.OnPointerEnter((PointerEventData)d));
            }
        }
        _hovered.Clear();
        _hovered.AddRange(_newHovered);
        data.pointerEnter = over;
    }

    private void Press(PointerEventData data, int button, GameObject? over, RaycastResult? hit)
    {
        data.eligibleForClick = true;
        data.dragging = false;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;
        // Only the left button affects selection. Pressing outside the selected object clears the
        // selection here; nothing new is selected in this method.
        if (button == 0)
        {
            GameObject? selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
            if (selectHandler != _selected)
            {
                SetSelectedGameObject(null, data);
            }
        }
        // The press goes to the nearest pointer-down handler, or failing that the nearest click handler.
        GameObject? pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, data, static (h, d) => h.OnPointerDown((PointerEventData)d))
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = unscaledTime;
        // The same object pressed again in time continues the count. Presses at 1.00, 1.20 and
        // 1.45 s count 1, 2, 3, and one at 1.80 s starts again at 1. A press on nothing counts as
        // 1.
        data.clickCount = pressed is not null && pressed == _lastPressed[button] && now - data.clickTime < DoubleClickSeconds
            ? data.clickCount + 1
            : 1;
        data.clickTime = now;
        _lastPressed[button] = pressed;
        data.pointerPress = pressed;
        data.rawPointerPress = over;
        // The drag target is fixed at the press and stays the same while the button is held,
        // wherever the pointer goes.
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
    }

    private void Drag(PointerEventData data)
    {
        // Covers both a press that found no drag handler and a target destroyed during the drag.
        if (!data.pointerDrag.IsAlive())
        {
            data.pointerDrag = null;
            data.dragging = false;
            return;
        }
        bool started = false;
        // Distance is measured from the press point, not from last frame, and the threshold itself
        // counts: moving (6, 8) pixels is 10 and starts a drag at the default setting.
        if (!data.dragging && Vector2.Distance(data.position, data.pressPosition) >= dragThreshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler>(data.pointerDrag, data, static (h, d) => h.OnBeginDrag((PointerEventData)d));
            data.dragging = true;
            started = true;
        }
        if (!data.dragging)
        {
            return;
        }
        // A drag taken by another object than the pressed one ends the press without a click.
        if (data.pointerPress is not null && data.pointerPress != data.pointerDrag)
        {
            // The pressed object gets its pointer-up now, and clearing pointerPress keeps Release
            // from clicking it later.
            ExecuteEvents.Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp((PointerEventData)d));
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        // The starting frame sends a drag event as well, even if the pointer did not move in it.
        if (started || data.IsPointerMoving())
        {
            ExecuteEvents.Execute<IDragHandler>(data.pointerDrag, data, static (h, d) => h.OnDrag((PointerEventData)d));
        }
    }

    private void Release(PointerEventData data, GameObject? over)
    {
        // The order is pointer-up, click, drop, then end of drag. The press and drag fields are
        // cleared in step with it, because handlers receive this same data.
        ExecuteEvents.Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp((PointerEventData)d));
        GameObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // A click needs the release to resolve to the pressed object. Pressing a button's label
        // and releasing over its icon still clicks, since both lead up to the button; releasing
        // elsewhere does not.
        if (data.pointerPress is not null && data.pointerPress == clickHandler && data.eligibleForClick)
        {
            ExecuteEvents.Execute<IPointerClickHandler>(data.pointerPress, data, static (h, d) => h.OnPointerClick((PointerEventData)d));
        }
        // Dropping comes before the end of the drag, so the receiver can still read the dragged
        // object from the data.
        if (data.pointerDrag is not null && data.dragging)
        {
            ExecuteEvents.ExecuteHierarchy<IDropHandler>(over, data, static (h, d) => h.OnDrop((PointerEventData)d));
        }
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        if (data.pointerDrag is not null && data.dragging)
        {
            ExecuteEvents.Execute<IEndDragHandler>(data.pointerDrag, data, static (h, d) => h.OnEndDrag((PointerEventData)d));
        }
        data.dragging = false;
        data.pointerDrag = null;
    }

    // ---- keyboard and gamepad ----------------------------------------------------------------------------------

    private void ProcessKeyboard()
    {
        // A selection that was destroyed, hidden or had its Selectable disabled is dropped without
        // a deselect event. An object with no Selectable may stay selected.
        if (_selected is not null && (!_selected.IsAlive() || !_selected.activeInHierarchy
            || (_selected.GetComponent<Selectable>() is { } s && !s.isActiveAndEnabled)))
        {
            _selected = null;
        }
        // While an immediate-mode control has the keyboard, the canvases get neither update nor
        // navigation events, so a key is not handled twice.
        if (gui.hasKeyboardFocus)
        {
            return;
        }
        BaseEventData data = Reset(_baseData);
        if (_selected is not null)
        {
            ExecuteEvents.Execute<IUpdateSelectedHandler>(_selected, data, static (h, d) => h.OnUpdateSelected(d));
        }
        // Copied into a local because handling a key below can reset the shared data. It is true
        // when the selected object marked the update event as used.
        bool editing = data.used;
        if (!sendNavigationEvents)
        {
            return;
        }
        // Tab, Up and Down move on even while a widget is editing; Left, Right, Enter and Escape
        // are then left to that widget.
        foreach (UIKey key in input.keys)
        {
            switch (key)
            {
                case UIKey.Tab:
                    Tab(input.shift ? -1 : 1);
                    break;
                case UIKey.Up:
                    Move(MoveDirection.Up);
                    break;
                case UIKey.Down:
                    Move(MoveDirection.Down);
                    break;
                case UIKey.Left when !editing:
                    Move(MoveDirection.Left);
                    break;
                case UIKey.Right when !editing:
                    Move(MoveDirection.Right);
                    break;
                case UIKey.Enter when !editing:
                    ExecuteEvents.Execute<ISubmitHandler>(_selected, Reset(_baseData), static (h, d) => h.OnSubmit(d));
                    break;
                case UIKey.Escape when !editing:
                    ExecuteEvents.Execute<ICancelHandler>(_selected, Reset(_baseData), static (h, d) => h.OnCancel(d));
                    break;
            }
        }
    }

    private void Move(MoveDirection direction)
    {
        // The first arrow press with nothing selected only picks a starting widget; the direction
        // is not applied to it.
        if (_selected is null)
        {
            SelectFirst();
            return;
        }
        _axisData.Reset();
        _axisData.moveDir = direction;
        ExecuteEvents.Execute<IMoveHandler>(_selected, _axisData, static (h, d) => h.OnMove((AxisEventData)d));
    }

    private void Tab(int step)
    {
        var order = new List<Selectable>();
        foreach (Selectable s in _selectables)
        {
            if (Navigable(s))
            {
                order.Add(s);
            }
        }
        if (order.Count == 0)
        {
            return;
        }
        // A selected object that is not in the navigable list also gives -1, and both cases start
        // over from the first widget, whatever the step.
        int index = _selected is null ? -1 : order.FindIndex(s => s.gameObject == _selected);
        if (index < 0)
        {
            SelectFirst();
            return;
        }
        // The remainder in C# keeps the sign, hence the added count. With 4 widgets, stepping back
        // from 0 gives -1, then 3; stepping on from 3 gives 0.
        int next = ((index + step) % order.Count + order.Count) % order.Count;
        SetSelectedGameObject(order[next].gameObject);
    }

    // With nothing selected: the configured first object, else the first navigable widget of the top-most canvas.
    private void SelectFirst()
    {
        // A configured object without a Selectable is accepted as it is; one that has a Selectable
        // must be navigable.
        if (firstSelectedGameObject.IsAlive() && firstSelectedGameObject.activeInHierarchy
            && (firstSelectedGameObject.GetComponent<Selectable>() is not { } first || Navigable(first)))
        {
            SetSelectedGameObject(firstSelectedGameObject);
            return;
        }
        Selectable? pick = null;
        int pickOrder = int.MinValue;
        foreach (Selectable s in _selectables)
        {
            int order = s.canvas?.sortingOrder ?? 0;
            // The strict comparison keeps the earliest widget in drawing order among those with
            // the same sorting order. A widget outside any canvas counts as order 0.
            if (Navigable(s) && (pick is null || order > pickOrder))
            {
                pick = s;
                pickOrder = order;
            }
        }
        if (pick is not null)
        {
            SetSelectedGameObject(pick.gameObject);
        }
    }

    private static bool Navigable(Selectable s) => s.IsActive() && s.IsInteractable() && s.navigation.mode != NavigationMode.None;

    private enum OpKind : byte
    {
        Prepare,
        Graphic,
        After,
        PushClip,
        PopClip,
    }

    /// <summary>
    /// A snapshot taken during layout: the rectangle and alpha stay as gathered even if the object
    /// changes before it is drawn. The behaviour is null for clip entries only.
    /// </summary>
    private readonly record struct DrawOp(OpKind kind, UIBehaviour? behaviour, Rect rect, float scale, float alpha);

    /// <summary>
    /// What an object hands down to its children. Being an immutable value, it is changed by
    /// copying, so leaving a subtree needs no undo.
    /// </summary>
    private readonly record struct GatherState(int sortingOrder, float scaleFactor, float alpha, bool blocks, Rect clip);
}
