using System;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Rendering;

/// <summary>
/// Text standing in the world (a sign, a name over a door), drawn with the game's font and hidden by what stands
/// in front of it. It lies in its object's XY plane, reading along +X with +Y up, centred on the object, so a
/// camera looking along the object's forward reads it; <see cref="faceCamera"/> turns it to every camera
/// instead. Like mesh renderers it registers with the world's <see cref="RenderRegistry"/> while enabled.
/// </summary>
public sealed class TextLabel : Behaviour
{
    /// <summary>The words shown; "\n" starts a new line.</summary>
    public string text = string.Empty;

    /// <summary>Height of one line of text in world units (before the object's scale).</summary>
    public float size = 1f;

    public Color color = Color.white;

    public FontStyle fontStyle = FontStyle.Regular;

    /// <summary>Turned to face each camera that draws it, at the object's position and scale.</summary>
    public bool faceCamera;

    /// <summary>Not drawn beyond this distance from the camera; 0 draws at any distance.</summary>
    public float maxDrawDistance;

    /// <summary>
    /// The label's placement for a camera with <paramref name="cameraRotation"/>: local units are world units
    /// times the object's scale, text centred on the origin.
    /// </summary>
    public Matrix4x4 PlacementFor(Quaternion cameraRotation)
    {
        if (!faceCamera)
        {
            return transform.localToWorldMatrix;
        }

        Vector3 scale = transform.lossyScale;
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(transform.position);
    }

    /// <summary>A loose box around the text (an average glyph is about 0.6 of a line wide) for culling.</summary>
    internal Bounds LooseBounds()
    {
        int lines = 1;
        int longest = 0;
        int run = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
                run = 0;
                continue;
            }

            run++;
            longest = Math.Max(longest, run);
        }

        Vector3 scale = Vector3.Abs(transform.lossyScale);
        float radius = MathF.Max(longest * 0.6f, lines * 1.2f) * 0.5f * MathF.Max(size, 0f) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return new Bounds(transform.position, new Vector3(radius));
    }

    protected override void OnEnable() => RenderRegistry.Of(CurrentWorld).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(CurrentWorld).Remove(this);
}
