/*
 * Maps a GameSettings object to flat entries in a preference store and back. Load builds the
 * object through the nested Reader, which checks each entry against its own rule and may repair
 * the store as it goes, so loading can also write. Save writes the same keys without checking
 * them, and Clear deletes them. The key constants and BindingKey are the contract between the
 * three: a setting must use the same key and the same stored kind (integer or text) on both sides,
 * or Reader will treat the saved value as invalid.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Korvo.Engine.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering;
using Korvo.Engine.Storage;

namespace Korvo.Game.UI.Options;

/// <summary>
/// Reads and writes the settings in the profile's preference store. A stored value of the wrong kind or out of
/// range (a hand-edited profile) is reset or clamped, written back and logged once; it never stops the game.
/// </summary>
public static class SettingsStore
{
    /// <summary>
    /// Profiles already on disk hold these exact names. If a constant changes, the old entry is no
    /// longer read and the setting falls back to its default.
    /// </summary>
    public const string Prefix = "Options.";
    public const string MasterVolumeKey = Prefix + "MasterVolume";
    public const string MusicVolumeKey = Prefix + "MusicVolume";
    public const string EffectsVolumeKey = Prefix + "EffectsVolume";
    public const string MouseSensitivityKey = Prefix + "MouseSensitivity";
    public const string InvertYKey = Prefix + "InvertY";
    public const string PadSensitivityKey = Prefix + "PadSensitivity";
    public const string WindowModeKey = Prefix + "WindowMode";
    public const string ResolutionKey = Prefix + "Resolution";
    public const string UiScaleKey = Prefix + "UIScale";
    public const string FieldOfViewKey = Prefix + "FieldOfView";
    public const string FrameCapKey = Prefix + "FrameCap";
    public const string VsyncKey = Prefix + "VSync";
    public const string DrawDistanceKey = Prefix + "DrawDistance";
    public const string AntialiasingKey = Prefix + "Antialiasing";
    public const string LanguageKey = Prefix + "Language";
    public const string TouchKey = Prefix + "TouchControls";

    /// <summary>
    /// Action Jump with slot Key gives "Options.Bind.Jump.Key". The slot is written by its enum
    /// name, so renaming a BindingSlot member or an action orphans the saved bindings.
    /// </summary>
    public static string BindingKey(string action, BindingSlot slot) => Prefix + "Bind." + action + "." + slot;

    /// <summary>
    /// The languages collection is the list of acceptable language codes; a stored language outside
    /// it is dropped.
    /// </summary>
    public static GameSettings Load(IPreferenceStore store, Log log, IReadOnlyCollection<string> languages)
    {
        var reader = new Reader(store, log);
        // A fresh instance supplies the fallbacks, so the default values live in GameSettings and
        // are not repeated here.
        var defaults = new GameSettings();
        var s = new GameSettings
        {
            masterVolume = reader.Int(MasterVolumeKey, defaults.masterVolume, 0, 100),
            musicVolume = reader.Int(MusicVolumeKey, defaults.musicVolume, 0, 100),
            effectsVolume = reader.Int(EffectsVolumeKey, defaults.effectsVolume, 0, 100),
            mouseSensitivity = reader.Int(MouseSensitivityKey, defaults.mouseSensitivity, GameSettings.MinSensitivity, GameSettings.MaxSensitivity),
            invertY = reader.Bool(InvertYKey, defaults.invertY),
            padSensitivity = reader.Int(PadSensitivityKey, defaults.padSensitivity, GameSettings.MinSensitivity, GameSettings.MaxSensitivity),
            windowMode = reader.Enum(WindowModeKey, defaults.windowMode),
            resolution = reader.Resolution(ResolutionKey),
            uiScale = reader.Int(UiScaleKey, defaults.uiScale, GameSettings.MinUiScale, GameSettings.MaxUiScale),
            fieldOfView = reader.Int(FieldOfViewKey, defaults.fieldOfView, GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView),
            frameCap = reader.OneOf(FrameCapKey, defaults.frameCap, GameSettings.FrameCaps),
            vsync = reader.Bool(VsyncKey, defaults.vsync),
            drawDistance = reader.Enum(DrawDistanceKey, defaults.drawDistance),
            antialiasing = reader.Bool(AntialiasingKey, defaults.antialiasing),
            language = reader.Language(LanguageKey, languages),
            touch = reader.Enum(TouchKey, defaults.touch),
        };
        foreach (RebindableAction action in InputActionTable.Actions)
        {
            foreach (BindingSlot slot in (BindingSlot[])System.Enum.GetValues(typeof(BindingSlot)))
            {
                // A null means that nothing usable is stored for this slot, and then no entry is
                // set in the bindings.
                if (reader.Binding(BindingKey(action.name, slot), slot) is { } key)
                {
                    s.bindings[(action.name, slot)] = key;
                }
            }
        }
        return s;
    }

    /// <summary>
    /// Values are written as they are, with no clamping; one outside its range is only corrected by
    /// the next Load.
    /// </summary>
    public static void Save(IPreferenceStore store, GameSettings s)
    {
        store.SetInt(MasterVolumeKey, s.masterVolume);
        store.SetInt(MusicVolumeKey, s.musicVolume);
        store.SetInt(EffectsVolumeKey, s.effectsVolume);
        store.SetInt(MouseSensitivityKey, s.mouseSensitivity);
        store.SetInt(InvertYKey, s.invertY ? 1 : 0);
        store.SetInt(PadSensitivityKey, s.padSensitivity);
        store.SetString(WindowModeKey, s.windowMode.ToString());
        // A width of zero stands for no chosen resolution. Writing "0x0" would make the next Load
        // reject it with a warning, as 0 is below the minimum of 320, so the key is removed and
        // Load returns the same default.
        if (s.resolution.width > 0)
        {
            store.SetString(ResolutionKey, string.Create(CultureInfo.InvariantCulture, $"{s.resolution.width}x{s.resolution.height}"));
        }
        else
        {
            store.DeleteKey(ResolutionKey);
        }
        store.SetInt(UiScaleKey, s.uiScale);
        store.SetInt(FieldOfViewKey, s.fieldOfView);
        store.SetInt(FrameCapKey, s.frameCap);
        store.SetInt(VsyncKey, s.vsync ? 1 : 0);
        store.SetString(DrawDistanceKey, s.drawDistance.ToString());
        store.SetInt(AntialiasingKey, s.antialiasing ? 1 : 0);
        store.SetString(LanguageKey, s.language);
        store.SetString(TouchKey, s.touch.ToString());
        foreach (RebindableAction action in InputActionTable.Actions)
        {
            foreach (BindingSlot slot in (BindingSlot[])System.Enum.GetValues(typeof(BindingSlot)))
            {
                string key = BindingKey(action.name, slot);
                if (s.bindings.TryGetValue((action.name, slot), out KeyCode bound))
                {
                    store.SetInt(key, (int)bound);
                }
                else
                {
                    // Without this delete, a binding removed from the settings would come back
                    // from its old entry on the next Load.
                    store.DeleteKey(key);
                }
            }
        }
    }

    /// <summary>Removes every stored setting, so the next load gives the defaults.</summary>
    public static void Clear(IPreferenceStore store)
    {
        // A new setting's key has to be added to this list, or its stored value survives a clear.
        foreach (string key in new[]
        {
            MasterVolumeKey, MusicVolumeKey, EffectsVolumeKey, MouseSensitivityKey, InvertYKey, PadSensitivityKey, WindowModeKey,
            ResolutionKey, UiScaleKey, FieldOfViewKey, FrameCapKey, VsyncKey, DrawDistanceKey, AntialiasingKey, LanguageKey, TouchKey,
        })
        {
            store.DeleteKey(key);
        }
        foreach (RebindableAction action in InputActionTable.Actions)
        {
            store.DeleteKey(BindingKey(action.name, BindingSlot.Key));
            store.DeleteKey(BindingKey(action.name, BindingSlot.Pad));
        }
    }

    private sealed class Reader(IPreferenceStore store, Log log)
    {
        // A text under an integer key reads as the default; this one cannot be stored by the game itself.
        private const int WrongKind = int.MinValue;

        /// <summary>
        /// Clamps numbers to min..max inclusive: a volume stored as 150 comes back as 100 and 100
        /// is written back. A missing key gives the fallback without writing or logging.
        /// </summary>
        public int Int(string key, int fallback, int min, int max)
        {
            if (!store.HasKey(key))
            {
                return fallback;
            }
            int value = store.GetInt(key, WrongKind);
            if (value == WrongKind)
            {
                // The stored text cannot be clamped, so the fallback replaces it as an integer.
                return Reset(key, store.GetString(key), fallback, () => store.SetInt(key, fallback));
            }
            int clamped = Math.Clamp(value, min, max);
            if (clamped != value)
            {
                log.Warning(string.Create(CultureInfo.InvariantCulture, $"Options: \"{key}\" was {value}, outside {min}..{max}; set to {clamped}"));
                store.SetInt(key, clamped);
            }
            return clamped;
        }

        /// <summary>
        /// Flags are stored as 0 or 1. Another number, such as 2, is not read as true but reset to
        /// the fallback.
        /// </summary>
        public bool Bool(string key, bool fallback)
        {
            if (!store.HasKey(key))
            {
                return fallback;
            }
            int value = store.GetInt(key, WrongKind);
            if (value is 0 or 1)
            {
                return value == 1;
            }
            string shown = value == WrongKind ? store.GetString(key) : value.ToString(CultureInfo.InvariantCulture);
            return Reset(key, shown, fallback, () => store.SetInt(key, fallback ? 1 : 0));
        }

        public int OneOf(string key, int fallback, int[] allowed)
        {
            // Int deals with a missing key and with text. The range leaves out only the WrongKind
            // marker, so no number is clamped before the list is checked.
            int value = Int(key, fallback, int.MinValue + 1, int.MaxValue);
            // There is no rounding to the nearest entry: with 30 and 60 allowed, 45 would give the
            // fallback.
            return Array.IndexOf(allowed, value) >= 0 ? value : Reset(key, value.ToString(CultureInfo.InvariantCulture), fallback, () => store.SetInt(key, fallback));
        }

        public T Enum<T>(string key, T fallback)
            where T : struct, System.Enum
        {
            if (!store.HasKey(key))
            {
                return fallback;
            }
            string text = store.GetString(key, string.Empty);
            // TryParse also accepts numbers, so "1" would pass as a defined member; the last test
            // refuses it and only names count. Case is ignored. Renaming a member makes its saved
            // name invalid.
            if (System.Enum.TryParse(text, ignoreCase: true, out T value) && System.Enum.IsDefined(value) && !int.TryParse(text, out _))
            {
                return value;
            }
            // When no text was read, the warning shows the entry's integer instead.
            return Reset(key, text.Length > 0 ? text : store.GetInt(key).ToString(CultureInfo.InvariantCulture), fallback,
                () => store.SetString(key, fallback.ToString()));
        }

        public DisplayMode Resolution(string key)
        {
            if (!store.HasKey(key))
            {
                return default;
            }
            string text = store.GetString(key, string.Empty);
            string[] parts = text.Split('x');
            // Accepts text such as "1920x1080", with a lowercase x. NumberStyles.None refuses
            // signs and spaces, and both limits are inclusive.
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w is >= 320 and <= 7680 && h is >= 240 and <= 4320)
            {
                return new DisplayMode(w, h);
            }
            return Reset(key, text, default(DisplayMode), () => store.DeleteKey(key));
        }

        public string Language(string key, IReadOnlyCollection<string> languages)
        {
            if (!store.HasKey(key))
            {
                return string.Empty;
            }
            // The "\0" fallback tells an entry that is not text from a stored empty string, which
            // is valid and returned below without a warning.
            string text = store.GetString(key, "\0");
            if (text.Length == 0)
            {
                return text;
            }
            // The match is exact, including case.
            foreach (string language in languages)
            {
                if (language == text)
                {
                    return text;
                }
            }
            return Reset(key, text == "\0" ? store.GetInt(key).ToString(CultureInfo.InvariantCulture) : text, string.Empty, () => store.DeleteKey(key));
        }

        public KeyCode? Binding(string key, BindingSlot slot)
        {
            if (!store.HasKey(key))
            {
                return null;
            }
            int value = store.GetInt(key, WrongKind);
            // The cast accepts any integer, so Fits decides whether the key belongs in this slot.
            if (value != WrongKind && InputActionTable.Fits(slot, (KeyCode)value))
            {
                return (KeyCode)value;
            }
            string shown = value == WrongKind ? store.GetString(key) : value.ToString(CultureInfo.InvariantCulture);
            return Reset<KeyCode?>(key, shown, null, () => store.DeleteKey(key));
        }

        /// <summary>
        /// The caller passes the repair as write, because it differs by kind: some store the
        /// fallback, others delete the key so that the entry counts as unset.
        /// </summary>
        private T Reset<T>(string key, string stored, T fallback, Action write)
        {
            log.Warning($"Options: \"{key}\" holds \"{stored}\", which is not a valid setting; reset to the default");
            write();
            return fallback;
        }
    }
}
