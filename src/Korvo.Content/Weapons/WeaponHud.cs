using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.UI;

namespace Korvo.Content.Weapons;

/// <summary>
/// The heads-up display's weapon pieces: the crosshair and the hit mark at the centre, the scope over the whole
/// screen (all three driven by the held item's crosshair), the ammunition count at the bottom right and the
/// damage direction wedges.
/// </summary>
public static class WeaponHud
{
    /// <summary>Adds the pieces under <paramref name="hud"/>'s object and hands the display its three crosshair images.</summary>
    public static Canvas Build(PlayerHUDCanvas hud)
    {
        GameObject root = hud.gameObject.CreateChild("Weapon HUD");
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 5;

        // The scope first, so the crosshair and hit mark draw over it.
        Image scope = Piece(root, "Scope", Vector2.Zero, Vector2.Zero);
        scope.rectTransform.Stretch();
        scope.enabled = false;
        scope.raycastTarget = false;
        hud.CrosshairScope = scope;

        hud.Crosshair = Piece(root, "Crosshair", new Vector2(0.5f, 0.5f), new Vector2(48f, 48f));
        hud.CrosshairHit = Piece(root, "Hit mark", new Vector2(0.5f, 0.5f), new Vector2(48f, 48f));
        hud.CrosshairHit.color = Color.FromHex("#F2A93B");
        hud.CrosshairHit.enabled = false;

        GameObject ammo = root.CreateChild("Ammo");
        RectTransform place = ammo.AddComponent<RectTransform>();
        place.Place(new Vector2(1f, 0f), new Vector2(-36f, 32f), new Vector2(180f, 40f));
        Text text = ammo.AddComponent<Text>();
        text.fontSize = 30f;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleRight;
        text.shadowColor = Color.FromHex("#101418CC");
        text.shadowOffset = new Vector2(2f, -2f);
        root.AddComponent<AmmoCounter>().label = text;
        root.AddComponent<DamageDirection>();
        return canvas;
    }

    private static Image Piece(GameObject root, string name, Vector2 anchor, Vector2 size)
    {
        GameObject piece = root.CreateChild(name);
        RectTransform place = piece.AddComponent<RectTransform>();
        place.Place(anchor, Vector2.Zero, size);
        Image image = piece.AddComponent<Image>();
        image.raycastTarget = false;
        return image;
    }
}
