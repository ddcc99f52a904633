using System.Numerics;

namespace Korvo.Engine.Rendering;

/// <summary>One world text label to draw: its words, where its centre and axes are, the line height in local units and its look.</summary>
public readonly record struct LabelDrawItem(string text, Matrix4x4 localToWorld, float size, Color color, FontStyle fontStyle, float distance);
