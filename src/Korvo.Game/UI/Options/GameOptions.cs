using System;
using System.Collections.Generic;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Control;
using Korvo.Game.Core;

namespace Korvo.Game.UI.Options;

/// <summary>
/// The device's settings: read from the profile's preference store on first use, applied to the engine (volumes,
/// input bindings, interface scale, language, window) and written back on every change. One per world.
/// </summary>
public sealed class GameOptions
{
    private readonly World _world;
    private GameSettings _settings;
    private (WindowMode mode, DisplayMode size, bool vsync, int cap)? _appliedDisplay;

    private GameOptions(World world)
    {
        _world = world;
        _settings = SettingsStore.Load(GamePreferences.Store, world.Log, Localisation.AvailableLanguages());
    }

    /// <summary>The current world's settings, loaded and applied the first time.</summary>
    public static GameOptions Current =>
        Of(World.Current ?? throw new InvalidOperationException("Settings are read inside a world step or world.Enter()."));

    public static GameOptions Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.Get<GameOptions>() is { } options)
        {
            return options;
        }
        using (world.Enter())
        {
            options = new GameOptions(world);
            world.Services.Set(options);
            options.Apply();
        }
        return options;
    }

    /// <summary>The settings of a world that has loaded them, else null (headless tests without settings keep engine defaults).</summary>
    public static GameOptions? Loaded(World? world) => world?.Services.Get<GameOptions>();

    /// <summary>A copy of the current settings.</summary>
    public GameSettings settings => _settings.Clone();

    /// <summary>The last thing the player should be told about applying a setting (a refused resolution), or "".</summary>
    public string message { get; private set; } = string.Empty;

    /// <summary>
    /// True while Options waits for a key to bind, and in the frame it stops: that key (Escape above all) is the
    /// player's answer, so menus and play leave it alone.
    /// </summary>
    public bool capturingKeys
    {
        get => _capturing || _world.Time.frameCount <= _captureEndFrame;
        set
        {
            if (_capturing && !value)
            {
                _captureEndFrame = _world.Time.frameCount;
            }
            _capturing = value;
        }
    }

    private bool _capturing;
    private int _captureEndFrame = -1;

    /// <summary>Raised after a change was saved and applied.</summary>
    public event Action? Changed;

    /// <summary>Changes settings, saves them, applies them.</summary>
    public void Change(Action<GameSettings> edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        GameSettings next = _settings.Clone();
        edit(next);
        _settings = next;
        Commit();
    }

    public void ResetToDefaults()
    {
        using (_world.Enter())
        {
            SettingsStore.Clear(GamePreferences.Store);
        }
        _settings = new GameSettings();
        _world.Log.Info("Options: reset to defaults");
        Commit();
    }

    /// <summary>The input table as the settings make it: the defaults, the player's keys, look speed and invert.</summary>
    public InputBindings BuildBindings()
    {
        InputBindings table = InputBindings.CreateDefault();
        foreach (KeyValuePair<(string action, BindingSlot slot), KeyCode> bound in _settings.bindings)
        {
            if (InputActionTable.Find(bound.Key.action) is { rebindable: true } action)
            {
                InputActionTable.Set(table, action, bound.Key.slot, bound.Value);
            }
        }
        float mouse = _settings.mouseSensitivity / 100f;
        float pad = _settings.padSensitivity / 100f;
        foreach (InputBinding row in table.bindings)
        {
            if (row.name is not ("Mouse X" or "Mouse Y"))
            {
                continue;
            }
            bool isPad = row.source == InputSource.GamepadAxis;
            row.sensitivity *= isPad ? pad : mouse;
            if (row.name == "Mouse Y" && _settings.invertY)
            {
                row.invert = !row.invert;
            }
        }
        return table;
    }

    /// <summary>Whether the on-screen touch controls should show on this device now.</summary>
    public bool TouchControlsWanted => _settings.touch switch
    {
        TouchMode.On => true,
        TouchMode.Off => false,
        _ => InputSystem.Of(_world).touchSeen,
    };

    /// <summary>Applies every setting to the engine (again); the window only when its settings changed.</summary>
    public void Apply()
    {
        using (_world.Enter())
        {
            GameSettings s = _settings;
            AudioSystem audio = AudioSystem.Of(_world);
            float master = s.masterVolume / 100f;
            audio.SetGroupVolume(AudioGroup.Music, master * s.musicVolume / 100f);
            audio.SetGroupVolume(AudioGroup.Effects, master * s.effectsVolume / 100f);
            InputSystem.Of(_world).bindings = BuildBindings();
            UISystem.Get(_world).uiScale = s.uiScale / 100f;
            foreach (FPSController controller in _world.FindObjectsOfType<FPSController>())
            {
                controller.ApplyViewSettings(s.fieldOfView, (float)s.drawDistance);
            }
            Localisation.SetLanguage(s.language);
            ApplyDisplay();
        }
    }

    /// <summary>Puts the window in the chosen mode and size; a size the monitor refuses falls back to a window, with a message.</summary>
    public void ApplyDisplay()
    {
        if (_world.Services.Get<IDisplayDevice>() is not { } display)
        {
            return;
        }
        GameSettings s = _settings;
        var wanted = (s.windowMode, s.resolution, s.vsync, s.frameCap);
        if (_appliedDisplay == wanted)
        {
            return;
        }
        display.vsync = s.vsync;
        display.frameRateCap = s.frameCap;
        bool sizeChanged = _appliedDisplay is not { } before || before.mode != s.windowMode || before.size != s.resolution;
        _appliedDisplay = wanted;
        if (!sizeChanged || (s.windowMode == WindowMode.Windowed && s.resolution.width == 0 && display.windowMode == WindowMode.Windowed))
        {
            return;
        }
        DisplayMode size = s.resolution.width > 0 ? s.resolution : display.monitorSize;
        if (display.TryApply(s.windowMode, size, out string error))
        {
            message = string.Empty;
            _world.Log.Info($"Options: window {s.windowMode} {size}");
            return;
        }
        _world.Log.Warning($"Options: {s.windowMode} at {size} refused: {error}; back to a window");
        message = string.Format(System.Globalization.CultureInfo.CurrentCulture, Localisation.GetString("ResolutionRefused"), size);
        _settings.windowMode = WindowMode.Windowed;
        _settings.resolution = default;
        SettingsStore.Save(GamePreferences.Store, _settings);
        _appliedDisplay = (_settings.windowMode, _settings.resolution, s.vsync, s.frameCap);
        display.TryApply(WindowMode.Windowed, new DisplayMode(1280, 720), out _);
    }

    private void Commit()
    {
        using (_world.Enter())
        {
            SettingsStore.Save(GamePreferences.Store, _settings);
            Apply();
            Changed?.Invoke();
        }
    }
}
