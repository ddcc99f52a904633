using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI;

/// <summary>A stretch of text in one style: its colour from a colour tag (null: the text's own colour) and boldness.</summary>
public readonly record struct TextRun(string text, Color? color, bool bold);
