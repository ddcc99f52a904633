namespace Korvo.Engine.Rendering;

/// <summary>
/// One 2D drawing step in screen pixels (origin top-left, y down). A texture may name a <c>source</c> part in
/// 0–1 texture coordinates and a <c>rotation</c> in degrees about the rectangle's centre; a triangle keeps its
/// first two corners in <c>rect</c> (x, y and width, height) and the third in <c>point3</c>.
/// </summary>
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
    Texture2D? texture = null,
    Rect? source = null,
    float rotation = 0f,
    System.Numerics.Vector2 point3 = default);
