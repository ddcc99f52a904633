/*
 * Keeps one GPU texture per engine texture object, so drawing code can pass the engine object and
 * get a raylib handle back. Get uploads on the first request, returns the stored handle while
 * version, filter and wrap all match, and otherwise rewrites the pixels in place. Entries live
 * until Dispose unloads them, which needs the graphics context still open.
 */
using System;
using System.Collections.Generic;
using Korvo.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Korvo.Engine.Raylib;

/// <summary>Uploads engine textures once and again when their version changes.</summary>
internal sealed class GpuTextureCache : IDisposable
{
    /// <summary>
    /// Keys compare by reference, so two textures with equal contents still get separate GPU
    /// copies.
    /// </summary>
    private readonly Dictionary<Rendering.Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public unsafe RlTexture Get(Rendering.Texture2D texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.version == texture.version && entry.filter == texture.filterMode && entry.wrap == texture.wrapMode)
            {
                return entry.gpu;
            }

            fixed (byte* data = texture.pixels)
            {
                RL.UpdateTexture(entry.gpu, data);
            }

            Configure(entry.gpu, texture);
            // Entry is a class, so these writes change the stored object and the dictionary needs
            // no new assignment.
            entry.version = texture.version;
            entry.filter = texture.filterMode;
            entry.wrap = texture.wrapMode;
            return entry.gpu;
        }

        RlTexture gpu;
        fixed (byte* data = texture.pixels)
        {
            // The image only borrows the pinned pixels for the upload, so it must not be unloaded
            // or kept past this block.
            var image = new Image
            {
                Data = data,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }

        Configure(gpu, texture);
        _entries[texture] = new Entry { gpu = gpu, version = texture.version, filter = texture.filterMode, wrap = texture.wrapMode };
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            RL.UnloadTexture(entry.gpu);
        }

        _entries.Clear();
    }

    private static void Configure(RlTexture gpu, Rendering.Texture2D texture)
    {
        // Only Point and Clamp are matched by name; other values fall to bilinear and repeat.
        RL.SetTextureFilter(gpu, texture.filterMode == Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, texture.wrapMode == Rendering.TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
    }

    private sealed class Entry
    {
        public RlTexture gpu;
        public int version;
        public Rendering.TextureFilter filter;
        public Rendering.TextureWrap wrap;
    }
}
