/*
 * Turns one polled snapshot of the devices into answers for keys, named axes and buttons, pointer
 * and touches. Of creates the system on first use and Install hands it a backend and a table;
 * OnPreUpdate, or an earlier reader through EnsureSampled, then runs Sample. Sample polls into
 * _state, moves the old key states to _previous, merges pad buttons and aliases into _held,
 * evaluates the binding rows and finally combines rows, on-screen controls and scripted overrides
 * per name. Each stage reads what an earlier one wrote, so their order matters. Name queries read
 * the combined result, first rebuilding the name table if the bindings were edited.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.Input;

/// <summary>
/// A world's input: samples the backend once a frame before Update, so "went down" and "went up" hold for
/// exactly one frame, and answers axis, button, key, pointer and touch queries from that sample. The bindings
/// table and the on-screen controls answer through the same names. <see cref="Input"/> reads the current world's.
/// </summary>
public sealed class InputSystem : IWorldSystem
{
    private const int Keys = InputDeviceState.KeyCount;
    /// <summary>
    /// Pad buttons share the key arrays: button b is stored at this index plus b, so key queries
    /// and key bindings cover pads without a path of their own.
    /// </summary>
    private const int FirstPadKey = (int)KeyCode.JoystickButton0;

    private readonly World _world;
    private readonly InputDeviceState _state = new();
    private readonly bool[] _held = new bool[Keys];
    /// <summary>
    /// Key states of the sample before _held, indexed by key code; comparing the two arrays gives
    /// the down and up edges.
    /// </summary>
    private readonly bool[] _previous = new bool[Keys];
    /// <summary>
    /// Holds the same objects as _nameList, which exists for walking them. Entries stay once made;
    /// a rebuild only empties their rows, and a name left without a source combines to 0 and not
    /// held.
    /// </summary>
    private readonly Dictionary<string, NamedInput> _names = new(StringComparer.Ordinal);
    private readonly List<NamedInput> _nameList = [];
    /// <summary>
    /// One entry per row of the table, in table order; key rows keep their smoothing state here
    /// from frame to frame.
    /// </summary>
    private readonly List<BindingValue> _values = [];
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = [];
    /// <summary>
    /// Last position of each finger that is down, by contact id. Whether an id is present decides
    /// between a Began touch and a Moved or Stationary one.
    /// </summary>
    private readonly Dictionary<int, Vector2> _touchPositions = [];
    private readonly HashSet<int> _seenTouches = [];
    private IInputBackend? _backend;
    private InputBindings _bindings;
    /// <summary>
    /// Table version the names were built from. A table counts up from 0, so -1 matches none and
    /// forces a rebuild.
    /// </summary>
    private int _bindingsVersion = -1;
    private CursorLockMode _lockState;
    private bool _cursorVisible = true;
    private bool _focused = true;
    /// <summary>
    /// Set after the first failed poll so that a backend failing every frame is logged once;
    /// assigning a backend resets it.
    /// </summary>
    private bool _backendFailed;

    private InputSystem(World world, IInputBackend? backend = null, InputBindings? bindings = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _backend = backend;
        _bindings = bindings ?? InputBindings.CreateDefault();
        onScreen = new OnScreenLayer();
        backend?.ApplyCursor(_lockState, cursorVisible);
    }

    /// <summary>The world's input system, installed (without a backend: nothing is pressed) when it has none.</summary>
    public static InputSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        InputSystem? system = world.Services.Get<InputSystem>();
        if (system is null)
        {
            system = new InputSystem(world);
            world.Services.Set(system);
            world.AddSystem(system);
        }
        return system;
    }

    /// <summary>Installs input for <paramref name="world"/> with this backend (replacing the backend of an existing one).</summary>
    public static InputSystem Install(World world, IInputBackend? backend, InputBindings? bindings = null)
    {
        // Works on the system that Of finds or creates, so input already used without a backend
        // keeps its object and state. A null backend detaches the devices, while null bindings
        // leave the present table in place.
        InputSystem system = Of(world);
        system.backend = backend;
        if (bindings is not null)
        {
            system.bindings = bindings;
        }
        return system;
    }

    public IInputBackend? backend
    {
        get => _backend;
        set
        {
            _backend = value;
            _backendFailed = false;
            // The lockState and cursorVisible setters notify the backend only on a change, so a
            // newly attached one must be told the present pointer state here.
            value?.ApplyCursor(_lockState, cursorVisible);
        }
    }

    public InputBindings bindings
    {
        get => _bindings;
        set
        {
            // Null gives an empty table, unlike the constructor, which falls back to the default
            // bindings.
            _bindings = value ?? new InputBindings();
            // The new table may happen to have the same version number as the old one, so the
            // number alone would not reveal the swap.
            _bindingsVersion = -1;
        }
    }

    /// <summary>The on-screen sticks and buttons that are shown; they answer queries by their names.</summary>
    public OnScreenLayer onScreen { get; }

    public CursorLockMode lockState
    {
        get => _lockState;
        set
        {
            if (_lockState != value)
            {
                // Must be stored before the call below, because the cursorVisible getter depends
                // on the lock state.
                _lockState = value;
                _backend?.ApplyCursor(_lockState, cursorVisible);
            }
        }
    }

    /// <summary>Whether the pointer is drawn while it is not locked (a locked pointer is always hidden).</summary>
    public bool cursorVisible
    {
        get => _cursorVisible && _lockState == CursorLockMode.None;
        set
        {
            // Compares the stored wish, not the getter's result: a value set while the pointer is
            // locked is remembered and shows once the lock is released.
            if (_cursorVisible != value)
            {
                _cursorVisible = value;
                _backend?.ApplyCursor(_lockState, cursorVisible);
            }
        }
    }

    public Vector2 mousePosition { get; private set; }

    public Vector2 mouseDelta { get; private set; }

    public Vector2 mouseScrollDelta { get; private set; }

    public string inputString { get; private set; } = string.Empty;

    public bool anyKey { get; private set; }

    public bool anyKeyDown { get; private set; }

    public bool focused => _focused;

    public int screenWidth { get; private set; } = 1280;

    public int screenHeight { get; private set; } = 720;

    public IReadOnlyList<Touch> touches => _touches;

    /// <summary>True once any finger has touched the screen in this run: the device reports touch.</summary>
    public bool touchSeen { get; private set; }

    /// <summary>Keys (keyboard, mouse and pad buttons) that went down this frame, lowest code first.</summary>
    public IEnumerable<KeyCode> KeysDown()
    {
        // Runs lazily over the live arrays, so finish enumerating before another sample is taken.
        for (int k = 1; k < Keys; k++)
        {
            if (_held[k] && !_previous[k])
            {
                yield return (KeyCode)k;
            }
        }
    }

    public IReadOnlyList<GamepadState> gamepads => _state.gamepads;

    /// <summary>The frame the current sample was taken in.</summary>
    public int sampledFrame { get; private set; } = -1;

    void IWorldSystem.OnPreUpdate() => EnsureSampled();

    void IWorldSystem.OnPostLateUpdate()
    {
        OverlayList? overlay = _world.Services.Get<OverlayList>();
        if (overlay is not null)
        {
            onScreen.Draw(overlay, screenWidth, screenHeight);
        }
    }

    /// <summary>
    /// Takes this frame's sample unless it was taken already, so other systems reading input before this one's
    /// turn (the interface) see the same frame.
    /// </summary>
    public void EnsureSampled()
    {
        if (sampledFrame != _world.Time.frameCount)
        {
            Sample();
        }
    }

    /// <summary>Takes a new sample now (tests that do not step the world).</summary>
    public void Sample()
    {
        // Leaves pointer position, screen size and focus at their last values, so these persist
        // when a poll does not write them.
        _state.Clear();
        if (_backend is not null)
        {
            try
            {
                _backend.Poll(_state);
            }
            catch (Exception exception)
            {
                if (!_backendFailed)
                {
                    _backendFailed = true;
                    _world.Log.Exception(exception, "Input backend");
                }
                // Drops keys, text, touches and overrides that were half written before the
                // failure. Keys held until now therefore read as released and report "went up" in
                // this frame.
                _state.Clear();
            }
        }
        sampledFrame = _world.Time.frameCount;
        // Unscaled time keeps key-driven axes moving while timeScale is 0.
        float dt = _world.Time.unscaledDeltaTime;

        // Has to come before _held is overwritten, or no edge could be detected.
        Array.Copy(_held, _previous, Keys);
        _state.keys.CopyTo(_held);
        foreach (GamepadState pad in _state.gamepads)
        {
            if (!pad.connected)
            {
                continue;
            }
            for (int b = 0; b < InputDeviceState.GamepadButtonCount; b++)
            {
                // Or-ing merges all connected pads: a button counts as held while any one of them
                // holds it.
                _held[FirstPadKey + b] |= pad.GetButton((GamepadButton)b);
            }
        }
        if (_bindingsVersion != _bindings.version)
        {
            RebuildNames();
        }
        // Runs after the pads are merged, so a pad button can be a source, as Start is for Escape
        // by default. It is a single pass in table order: an alias whose source is itself an alias
        // works only if that one is listed earlier. Aliases only add a press and never clear the
        // key's own state.
        foreach (KeyAlias alias in _bindings.keyAliases)
        {
            if (IsKey(alias.source) && IsKey(alias.key) && _held[(int)alias.source])
            {
                _held[(int)alias.key] = true;
            }
        }
        anyKey = false;
        anyKeyDown = false;
        for (int k = 1; k < Keys; k++)
        {
            anyKey |= _held[k];
            anyKeyDown |= _held[k] && !_previous[k];
        }

        mousePosition = _state.mousePosition;
        mouseDelta = _state.mouseDelta;
        mouseScrollDelta = _state.scrollDelta;
        inputString = _state.text.Length == 0 ? string.Empty : _state.text.ToString();
        // At least 1, so that a zero or negative size from the backend never reaches the users of
        // these values.
        screenWidth = Math.Max(1, _state.screenWidth);
        screenHeight = Math.Max(1, _state.screenHeight);
        UpdateTouches();

        // Rows read the key array and pointer values stored above, so they are evaluated only now,
        // and before the names that combine them.
        for (int i = 0; i < _values.Count; i++)
        {
            _values[i].Evaluate(this, dt);
        }
        bool mouseIsPointer = _lockState == CursorLockMode.None;
        onScreen.Update(this, mouseIsPointer, screenWidth, screenHeight);
        // Makes sure an entry exists for on-screen and scripted names that have no row in the
        // table; otherwise the combine loop would pass them by and lookups would warn.
        foreach (string name in onScreen.names)
        {
            Named(name);
        }
        foreach (string name in _state.axisOverrides.Keys)
        {
            Named(name);
        }
        foreach (string name in _state.buttonOverrides)
        {
            Named(name);
        }
        foreach (NamedInput named in _nameList)
        {
            named.Combine(this);
        }

        // Comes last, so OnApplicationFocus handlers that query input see the finished sample. It
        // fires only on a change from the last known focus.
        if (_state.focused != _focused)
        {
            _focused = _state.focused;
            NotifyFocus(_focused);
        }
    }

    public bool GetKey(KeyCode key) => IsKey(key) && _held[(int)key];

    /// <summary>
    /// Edges come from comparing two samples, so a key pressed and released between two polls shows
    /// up only if the backend reports it as held.
    /// </summary>
    public bool GetKeyDown(KeyCode key) => IsKey(key) && _held[(int)key] && !_previous[(int)key];

    public bool GetKeyUp(KeyCode key) => IsKey(key) && !_held[(int)key] && _previous[(int)key];

    /// <summary>Went down this frame or, held, auto-repeated this frame (for text editing).</summary>
    public bool GetKeyDownOrRepeat(KeyCode key) => GetKeyDown(key) || (GetKey(key) && _state.repeats.Contains(key));

    public float GetAxis(string axisName) => Lookup(axisName)?.value ?? 0f;

    public float GetAxisRaw(string axisName) => Lookup(axisName)?.raw ?? 0f;

    public bool GetButton(string buttonName) => Lookup(buttonName)?.held ?? false;

    /// <summary>
    /// Edges belong to the name as a whole: pressing a second source while the first still holds
    /// the button is not a new press.
    /// </summary>
    public bool GetButtonDown(string buttonName) => Lookup(buttonName) is { } n && n.held && !n.wasHeld;

    public bool GetButtonUp(string buttonName) => Lookup(buttonName) is { } n && !n.held && n.wasHeld;

    /// <summary>Whether any row of the table, on-screen control or script answers to this name.</summary>
    public bool HasName(string name)
    {
        if (name is null)
        {
            return false;
        }
        // Lets a name added this frame be found at once; a new row still reads 0 until the next
        // sample evaluates it.
        if (_bindingsVersion != _bindings.version)
        {
            RebuildNames();
        }
        return _names.ContainsKey(name);
    }

    /// <summary>Forgets smoothed axis values and treats every held key as already held (no "went down" this frame).</summary>
    public void ResetInputAxes()
    {
        foreach (BindingValue value in _values)
        {
            // Only value is cleared, as raw and held are recomputed at each sample. A key still
            // held makes its axis climb from 0 again.
            value.value = 0f;
        }
        foreach (NamedInput named in _nameList)
        {
            named.value = 0f;
            named.raw = 0f;
            // Making both states equal cancels "went up" as well as "went down" for the rest of
            // the frame.
            named.wasHeld = named.held;
        }
        Array.Copy(_held, _previous, Keys);
    }

    internal bool Held(KeyCode key) => IsKey(key) && _held[(int)key];

    internal InputDeviceState state => _state;

    /// <summary>
    /// An id is already gone in the frame its touch is reported as Ended, because UpdateTouches
    /// removes it then.
    /// </summary>
    internal bool IsTouchPointerActive(int id) => _touchPositions.ContainsKey(id);

    /// <summary>
    /// Guards every index into the key arrays. None fails the test, so an unbound key slot reads as
    /// not held.
    /// </summary>
    private static bool IsKey(KeyCode key) => key > KeyCode.None && (int)key < Keys;

    private NamedInput? Lookup(string name)
    {
        if (name is null)
        {
            return null;
        }
        if (_bindingsVersion != _bindings.version)
        {
            RebuildNames();
        }
        if (_names.TryGetValue(name, out NamedInput? named))
        {
            return named;
        }
        // Add returns false for a name already in the set, which keeps a query repeated every
        // frame from flooding the log.
        if (_warned.Add(name))
        {
            _world.Log.Warning($"Input: no axis or button named \"{name}\"");
        }
        return null;
    }

    private NamedInput Named(string name)
    {
        if (!_names.TryGetValue(name, out NamedInput? named))
        {
            named = new NamedInput();
            _names[name] = named;
            _nameList.Add(named);
            named.name = name;
        }
        return named;
    }

    private void RebuildNames()
    {
        _bindingsVersion = _bindings.version;
        // Keyed by object identity, so a row that stays in the table keeps its running value and
        // an axis in mid-glide does not jump when another row is edited.
        var old = new Dictionary<InputBinding, BindingValue>(ReferenceEqualityComparer.Instance);
        foreach (BindingValue value in _values)
        {
            old[value.binding] = value;
        }
        _values.Clear();
        foreach (NamedInput named in _nameList)
        {
            // Only the row lists are emptied. The entries keep held and wasHeld, so a button held
            // across an edit does not count as pressed anew.
            named.bindings.Clear();
        }
        foreach (InputBinding binding in _bindings.bindings)
        {
            BindingValue value = old.TryGetValue(binding, out BindingValue? kept) ? kept : new BindingValue(binding);
            _values.Add(value);
            Named(binding.name).bindings.Add(value);
        }
    }

    private void UpdateTouches()
    {
        _touches.Clear();
        _seenTouches.Clear();
        foreach (TouchContact contact in _state.touches)
        {
            touchSeen = true;
            // If a contact id occurs twice in one sample, the first one counts.
            if (!_seenTouches.Add(contact.id))
            {
                continue;
            }
            if (_touchPositions.TryGetValue(contact.id, out Vector2 last))
            {
                Vector2 delta = contact.position - last;
                TouchPhase phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                _touches.Add(new Touch(contact.id, contact.position, delta, phase));
            }
            else
            {
                _touches.Add(new Touch(contact.id, contact.position, Vector2.Zero, TouchPhase.Began));
            }
            _touchPositions[contact.id] = contact.position;
        }
        // Each id seen now is also in _touchPositions, so a larger count means a finger was
        // lifted. With fingers 1 and 2 before and only 2 now, the counts are 2 and 1, and finger 1
        // ends.
        if (_touchPositions.Count > _seenTouches.Count)
        {
            // Walks a copy of the ids, since entries are removed inside the loop.
            foreach (int id in new List<int>(_touchPositions.Keys))
            {
                if (!_seenTouches.Contains(id))
                {
                    // The device no longer reports this finger, so its last known position is
                    // used. Removing the id makes this a single Ended touch, and the same id
                    // starts again with Began.
                    _touches.Add(new Touch(id, _touchPositions[id], Vector2.Zero, TouchPhase.Ended));
                    _touchPositions.Remove(id);
                }
            }
        }
    }

    private void NotifyFocus(bool hasFocus)
    {
        // Works on a copy because a handler may create or destroy objects; the check inside the
        // loop skips those destroyed by an earlier handler.
        var objects = new List<GameObject>(_world.AllGameObjects());
        foreach (GameObject gameObject in objects)
        {
            if (!gameObject.IsDestroyed)
            {
                gameObject.SendMessage("OnApplicationFocus", hasFocus);
            }
        }
    }

    /// <summary>The running value of one table row.</summary>
    private sealed class BindingValue(InputBinding binding)
    {
        public readonly InputBinding binding = binding;
        public float value;
        public float raw;
        public bool held;

        /// <summary>
        /// Brings the row up to date for this sample. Only key rows build on their previous value;
        /// the other sources are computed afresh.
        /// </summary>
        public void Evaluate(InputSystem input, float dt)
        {
            InputBinding b = binding;
            float sign = b.invert ? -1f : 1f;
            switch (b.source)
            {
                case InputSource.Keys:
                    {
                        bool positive = input.Held(b.positive) || input.Held(b.altPositive);
                        bool negative = input.Held(b.negative) || input.Held(b.altNegative);
                        // Opposite keys held together cancel to 0, so the axis then falls back by
                        // gravity.
                        float target = (positive ? 1f : 0f) - (negative ? 1f : 0f);
                        // Takes the inversion out again so smoothing runs in key direction;
                        // multiplying by a sign of 1 or -1 twice gives the same number back.
                        float current = value * sign;
                        if (target != 0f)
                        {
                            // With a value of 0.6 and the negative key pressed, snap restarts from
                            // 0; at sensitivity 3 and a frame of 0.02 s the result is -0.06.
                            // Without snap it would be 0.54.
                            if (b.snap && MathF.Sign(current) == -MathF.Sign(target))
                            {
                                current = 0f;
                            }
                            current = Maths.Mathf.MoveTowards(current, target, MathF.Max(0f, b.sensitivity) * dt);
                        }
                        else
                        {
                            current = Maths.Mathf.MoveTowards(current, 0f, MathF.Max(0f, b.gravity) * dt);
                        }
                        value = current * sign;
                        raw = target * sign;
                        // Only the positive keys hold the button; the negative ones just move the
                        // axis.
                        held = positive;
                        break;
                    }
                case InputSource.MouseX:
                    // Not multiplied by dt, because the delta is already the movement of this one
                    // frame.
                    value = raw = input.mouseDelta.X * b.sensitivity * sign;
                    held = false;
                    break;
                case InputSource.MouseY:
                    // Negated because the pointer's y grows downward while this source counts up
                    // as positive.
                    value = raw = -input.mouseDelta.Y * b.sensitivity * sign;
                    held = false;
                    break;
                case InputSource.ScrollWheel:
                    value = raw = input.mouseScrollDelta.Y * b.sensitivity * sign;
                    held = false;
                    break;
                case InputSource.GamepadAxis:
                    {
                        float v = 0f;
                        foreach (GamepadState pad in input.state.gamepads)
                        {
                            if (pad.connected)
                            {
                                float a = pad.GetAxis(b.gamepadAxis);
                                // Takes the pad pushed furthest in either direction; on a tie the
                                // earlier pad wins.
                                if (MathF.Abs(a) > MathF.Abs(v))
                                {
                                    v = a;
                                }
                            }
                        }
                        // The upper limit of 0.99 keeps the divisor below from reaching 0.
                        float dead = Math.Clamp(b.deadZone, 0f, 0.99f);
                        float magnitude = MathF.Abs(v);
                        // Rescales so the output starts at 0 at the edge of the dead zone instead
                        // of jumping. With a dead zone of 0.19, a reading of -0.595 gives -(0.595
                        // - 0.19) / 0.81 = -0.5.
                        v = magnitude <= dead ? 0f : MathF.Sign(v) * (magnitude - dead) / (1f - dead);
                        // Tested before sensitivity and inversion, so neither alters the press
                        // point, and either direction counts. With a dead zone of 0.05 and a
                        // threshold of 0.5, a trigger must pass 0.525.
                        held = MathF.Abs(v) > b.pressThreshold;
                        raw = v * b.sensitivity * sign;
                        // A raw 0.35 becomes 0.7 at 30 frames a second and 0.175 at 120, which is
                        // 21 per second in both cases. The raw value stays unscaled.
                        value = b.perFrameAt60 ? raw * dt * 60f : raw;
                        break;
                    }
            }
        }
    }

    /// <summary>Everything that answers to one name, combined once a frame.</summary>
    private sealed class NamedInput
    {
        public readonly List<BindingValue> bindings = [];
        public string name = string.Empty;
        public float value;
        public float raw;
        public bool held;
        public bool wasHeld;

        public void Combine(InputSystem input)
        {
            float v = 0f;
            float r = 0f;
            bool h = false;
            foreach (BindingValue b in bindings)
            {
                v = Strongest(v, b.value);
                r = Strongest(r, b.raw);
                h |= b.held;
            }
            if (input.onScreen.TryGetAxis(name, out float screen))
            {
                v = Strongest(v, screen);
                r = Strongest(r, screen);
            }
            h |= input.onScreen.IsHeld(name);
            // An infinite scripted value would outweigh every other source, so only finite ones
            // take part.
            if (input.state.axisOverrides.TryGetValue(name, out float scripted) && float.IsFinite(scripted))
            {
                v = Strongest(v, scripted);
                r = Strongest(r, scripted);
            }
            h |= input.state.buttonOverrides.Contains(name);
            value = v;
            raw = r;
            // Must be taken before held is overwritten; the pair gives GetButtonDown and
            // GetButtonUp their edges.
            wasHeld = held;
            held = h;
        }

        /// <summary>
        /// Sources compete rather than add up: a key at 1 and a stick at 0.4 give 1, not 1.4. At
        /// equal strength the earlier one stays, so 1 followed by -1 gives 1.
        /// </summary>
        private static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
    }
}
