using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>
/// Immediate-mode controls for OnGUI: each call draws its control this frame and answers its input. Rectangles
/// are in immediate-mode units: screen pixels divided by <see cref="UISystem.guiScale"/> (a 1280×720 layout
/// scaled to the window), origin top-left, y down; <see cref="screenWidth"/> and <see cref="screenHeight"/> give
/// the screen in those units. Outside an OnGUI pass the calls do nothing.
/// </summary>
public static class GUI
{
    public static float screenWidth => GUIState.current?.screenSize.X ?? 0f;

    public static float screenHeight => GUIState.current?.screenSize.Y ?? 0f;

    public static GUISkin skin => GUIState.current?.skin ?? s_fallbackSkin;

    /// <summary>Tints everything drawn after it in this pass (reset to white each frame).</summary>
    public static Color color
    {
        get => GUIState.current?.color ?? Color.white;
        set
        {
            if (GUIState.current is { } state)
            {
                state.color = value;
            }
        }
    }

    /// <summary>When false, controls draw dimmed and ignore input (reset to true each frame).</summary>
    public static bool enabled
    {
        get => GUIState.current?.enabled ?? true;
        set
        {
            if (GUIState.current is { } state)
            {
                state.enabled = value;
            }
        }
    }

    /// <summary>Drawing order between OnGUI code: lower depth draws on top (reset to 0 each frame).</summary>
    public static int depth
    {
        get => GUIState.current?.depth ?? 0;
        set
        {
            if (GUIState.current is { } state)
            {
                state.depth = value;
            }
        }
    }

    private static readonly GUISkin s_fallbackSkin = new();

    public static void Label(Rect position, string? text, GUIStyle? style = null) =>
        GUIState.current?.Label(position, text, style ?? skin.label);

    public static void Box(Rect position, string? text = null, GUIStyle? style = null) =>
        GUIState.current?.Label(position, text, style ?? skin.box);

    /// <summary>True on the frame the pointer is released over the button after being pressed on it.</summary>
    public static bool Button(Rect position, string? text, GUIStyle? style = null) =>
        GUIState.current?.Button(position, text, null, style ?? skin.button) ?? false;

    public static bool Button(Rect position, Texture2D image, GUIStyle? style = null) =>
        GUIState.current?.Button(position, null, image, style ?? skin.button) ?? false;

    /// <summary>A one-line text field; returns the text after this frame's typing (click it to give it the keyboard).</summary>
    public static string TextField(Rect position, string? text, int maxLength = 0, GUIStyle? style = null) =>
        GUIState.current?.TextField(position, text, maxLength, style ?? skin.textField, password: false, '*') ?? text ?? "";

    public static string PasswordField(Rect position, string? password, char maskChar = '*', int maxLength = 0, GUIStyle? style = null) =>
        GUIState.current?.TextField(position, password, maxLength, style ?? skin.textField, password: true, maskChar) ?? password ?? "";

    public static void DrawTexture(Rect position, Texture2D? image, ScaleMode scaleMode = ScaleMode.StretchToFill)
    {
        if (image is not null && GUIState.current is { } state)
        {
            state.DrawTexture(state.ToScreen(position), image, scaleMode);
        }
    }

    /// <summary>Offsets and clips the controls up to the matching <see cref="EndGroup"/> to <paramref name="position"/>.</summary>
    public static void BeginGroup(Rect position) => GUIState.current?.BeginGroup(position);

    public static void EndGroup() => GUIState.current?.EndGroup();

    /// <summary>Names the next control so <see cref="FocusControl"/> can give it the keyboard.</summary>
    public static void SetNextControlName(string? name) => GUIState.current?.SetNextControlName(name);

    /// <summary>Gives the keyboard to the named control (null or "" takes it from every control).</summary>
    public static void FocusControl(string? name) => GUIState.current?.FocusControl(name);

    public static string GetNameOfFocusedControl() => GUIState.current?.GetNameOfFocusedControl() ?? "";

    /// <summary>The pointer in immediate-mode units.</summary>
    public static Vector2 mousePosition => GUIEvent.current.mousePosition;
}
