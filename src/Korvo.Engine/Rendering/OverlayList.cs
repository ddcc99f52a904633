using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Rendering;

/// <summary>
/// The 2D drawing of one frame, in screen pixels with the origin at the top left, drawn over the 3D view in
/// the order added. It is emptied at the start of each frame's update, so whoever draws adds again every frame.
/// </summary>
public sealed class OverlayList
{
    private readonly List<OverlayCommand> _commands = [];
    private int _clipDepth;

    public IReadOnlyList<OverlayCommand> commands => _commands;

    /// <summary>Measures text as the renderer will draw it; approximate until a renderer sets its own.</summary>
    public ITextMeasurer textMeasurer { get; set; } = new ApproximateTextMeasurer();

    public void Clear()
    {
        _commands.Clear();
        _clipDepth = 0;
    }

    /// <summary>A filled rectangle, with rounded corners when <paramref name="cornerRadius"/> is above 0.</summary>
    public void Rectangle(Rect rect, Color color, float cornerRadius = 0f)
        => _commands.Add(new OverlayCommand(OverlayCommandKind.Rectangle, rect, color, radius: cornerRadius));

    public void RectangleOutline(Rect rect, Color color, float thickness = 1f, float cornerRadius = 0f)
        => _commands.Add(new OverlayCommand(OverlayCommandKind.RectangleOutline, rect, color, radius: cornerRadius, thickness: thickness));

    public void VerticalGradient(Rect rect, Color top, Color bottom)
        => _commands.Add(new OverlayCommand(OverlayCommandKind.VerticalGradient, rect, top, bottom));

    public void Line(Vector2 from, Vector2 to, Color color, float thickness = 1f)
        => _commands.Add(new OverlayCommand(OverlayCommandKind.Line, new Rect(from.X, from.Y, to.X - from.X, to.Y - from.Y), color, thickness: thickness));

    /// <summary>Text with its top-left corner at <paramref name="position"/>; "\n" starts a new line.</summary>
    public void Text(string text, Vector2 position, float size, Color color, FontStyle style = FontStyle.Regular)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f)
        {
            return;
        }

        var measured = textMeasurer.Measure(text, size, style);
        _commands.Add(new OverlayCommand(OverlayCommandKind.Text, new Rect(position.X, position.Y, measured.X, measured.Y), color, text: text, fontSize: size, fontStyle: style));
    }

    /// <summary>Text centred on <paramref name="center"/>.</summary>
    public void TextCentered(string text, Vector2 center, float size, Color color, FontStyle style = FontStyle.Regular)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var measured = textMeasurer.Measure(text, size, style);
        Text(text, center - (measured * 0.5f), size, color, style);
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> at spaces (a longer word keeps its own line).</summary>
    public string Wrap(string text, float size, float maxWidth, FontStyle style = FontStyle.Regular)
    {
        if (string.IsNullOrEmpty(text) || maxWidth <= 0f)
        {
            return text ?? "";
        }

        var result = new System.Text.StringBuilder(text.Length + 16);
        foreach (var paragraph in text.Split('\n'))
        {
            if (result.Length > 0)
            {
                result.Append('\n');
            }

            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && textMeasurer.Measure(candidate, size, style).X > maxWidth)
                {
                    result.Append(line).Append('\n');
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            result.Append(line);
        }

        return result.ToString();
    }

    public void Texture(Texture2D texture, Rect rect, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _commands.Add(new OverlayCommand(OverlayCommandKind.Texture, rect, tint, texture: texture));
    }

    /// <summary>Part of a texture (<paramref name="source"/> in 0–1 texture coordinates), turned by <paramref name="rotationDegrees"/> about the rectangle's centre.</summary>
    public void Texture(Texture2D texture, Rect rect, Color tint, Rect source, float rotationDegrees = 0f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _commands.Add(new OverlayCommand(OverlayCommandKind.Texture, rect, tint, texture: texture, source: source, rotation: rotationDegrees));
    }

    /// <summary>A filled triangle (either winding).</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
        => _commands.Add(new OverlayCommand(OverlayCommandKind.Triangle, new Rect(a.X, a.Y, b.X, b.Y), color, point3: c));

    /// <summary>Adds a prepared command as it is (a layer that records commands and replays them).</summary>
    public void Add(OverlayCommand command)
    {
        if (command.kind == OverlayCommandKind.PushClip)
        {
            _clipDepth++;
        }
        else if (command.kind == OverlayCommandKind.PopClip)
        {
            if (_clipDepth == 0)
            {
                return;
            }
            _clipDepth--;
        }
        _commands.Add(command);
    }

    /// <summary>Limits what follows to <paramref name="rect"/> until the matching <see cref="PopClip"/>.</summary>
    public void PushClip(Rect rect)
    {
        _clipDepth++;
        _commands.Add(new OverlayCommand(OverlayCommandKind.PushClip, rect, Color.clear));
    }

    /// <summary>Ends the innermost clip; an unmatched call is ignored.</summary>
    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            return;
        }

        _clipDepth--;
        _commands.Add(new OverlayCommand(OverlayCommandKind.PopClip, default, Color.clear));
    }
}
