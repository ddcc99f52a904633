using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>Text drawn in one style at an offset from its line's start.</summary>
internal readonly record struct TextPiece(string text, Color? color, bool bold, float x, float width, bool isSpace);
