namespace Korvo.Engine.Rendering;

/// <summary>One 2D drawing step in screen pixels (origin top-left, y down).</summary>
public readonly record struct OverlayCommand(
    OverlayCommandKind kind,
    Rect rect,
    Color color,
    Color color2 = default,
    float radius = 0f,
    float thickness = 1f,
    string? text = null,
    float fontSize = 0f,
    FontStyle fontStyle = FontStyle.Regular,
    Texture2D? texture = null);
