using System.Collections.Generic;
using System.Numerics;
using Korvo.Content.Templates;
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Icons;

/// <summary>Pictures of the items (for the inventory) and portraits of the character looks (for the character screens), painted once each.</summary>
public static class ModelIcons
{
    private static readonly Dictionary<ItemKind, Texture2D> Items = [];
    private static readonly Dictionary<CharacterLook, Texture2D> Portraits = [];

    /// <summary>A 64 px picture of an item: guns from the side, the rest from above at an angle.</summary>
    public static Texture2D Item(ItemKind kind, int size = 64)
    {
        lock (Items)
        {
            if (Items.TryGetValue(kind, out var icon) && icon.width == size)
            {
                return icon;
            }

            var shape = ItemModels.Shape(kind);
            // Guns point right, seen from their left side; other things from the front, above.
            var view = ItemModels.IsGun(kind) || kind == ItemKind.Knife ? new Vector3(-1f, -0.25f, 0f) : new Vector3(0.55f, -0.6f, 0.7f);
            icon = MeshIconPainter.Paint([(shape.merged, Matrix4x4.Identity)], size, view, $"{kind} icon");
            Items[kind] = icon;
            return icon;
        }
    }

    /// <summary>A head-and-shoulders portrait of a look, seen from the front a little to the side.</summary>
    public static Texture2D Portrait(CharacterLook look, int size = 128)
    {
        lock (Portraits)
        {
            if (Portraits.TryGetValue(look, out var icon) && icon.width == size)
            {
                return icon;
            }

            var template = CharacterModel.Build(look);
            var parts = MeshIconPainter.Collect(template, "Shadow");
            var focus = Bounds.FromMinMax(new Vector3(-0.3f, 1.2f, -0.2f), new Vector3(0.3f, 1.85f, 0.2f));
            icon = MeshIconPainter.Paint(parts, size, new Vector3(0.35f, -0.1f, -1f), $"{look.name} portrait", focus, Color.FromHex("#2A3440"));
            Portraits[look] = icon;
            return icon;
        }
    }
}
