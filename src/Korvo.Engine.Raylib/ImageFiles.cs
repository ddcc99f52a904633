/*
 * Decodes an image file through raylib on the CPU and copies its pixels into a new engine texture
 * named after the file.
 */
using System;
using System.IO;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Korvo.Engine.Raylib;

/// <summary>Reads image files into engine textures; needs no window (checking screenshots, tools).</summary>
public static class ImageFiles
{
    public static unsafe Rendering.Texture2D Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"No image at \"{path}\".", path);
        }

        var image = RL.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Data == null)
            {
                throw new InvalidDataException($"\"{path}\" is not a readable image.");
            }

            // Converting first makes the length below right: four bytes per pixel, so a 2 by 3
            // image copies 24 bytes.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new Rendering.Texture2D(image.Width, image.Height, Path.GetFileName(path));
            new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).CopyTo(texture.pixels);
            return texture;
        }
        finally
        {
            // Raylib's pixels are native memory, released here on success and on a throw alike.
            RL.UnloadImage(image);
        }
    }
}
