/*
 * Holds the named sets of house colours, next to a few shared material colours that stay the same
 * whatever the paint. HouseBuilder takes stone and floorboards straight from the shared colours,
 * and walls, roof and trim from the Colourway it is handed. For inner walls it makes a copy with a
 * changed wall colour, so the shared instances keep their values.
 */
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art.Buildings;

/// <summary>The paint of one building: walls, trim (frames, beams), roof, shutters and doors.</summary>
public sealed record Colourway(string name, Color wall, Color trim, Color roof, Color shutter, Color door)
{
    /// <summary>
    /// Static fields are set in the order they are written. Olive and Concrete must therefore stand
    /// above Military and Bunker, which read them, and the named colourways above Village, whose
    /// entries would otherwise be null.
    /// </summary>
    public static readonly Color Floorboards = Color.FromHex("#9A7B55");
    public static readonly Color Stone = Color.FromHex("#8C8578");
    public static readonly Color Concrete = Color.FromHex("#8E8E86");
    public static readonly Color Glass = Color.FromHex("#26313A");
    public static readonly Color Olive = Color.FromHex("#5B6340");

    public static readonly Colourway Whitewash = new("whitewash", Color.FromHex("#E8DFCC"), Palette.DarkTimber, Palette.BrickRoof, Color.FromHex("#3F6E8C"), Color.FromHex("#6B3A2A"));
    public static readonly Colourway Cream = new("cream", Color.FromHex("#E3D3B0"), Palette.Timber, Palette.SlateRoof, Color.FromHex("#5E7F4A"), Color.FromHex("#4A3322"));
    public static readonly Colourway Ochre = new("ochre", Color.FromHex("#D8B87A"), Palette.DarkTimber, Palette.BrickRoof, Color.FromHex("#7A3B32"), Color.FromHex("#3E5566"));
    public static readonly Colourway Timbered = new("timbered", Color.FromHex("#EFE6D2"), Color.FromHex("#3A2A1E"), Palette.SlateRoof, Color.FromHex("#8C4A3A"), Color.FromHex("#3A2A1E"));
    public static readonly Colourway Plank = new("plank", Palette.Timber, Palette.DarkTimber, Color.FromHex("#5A4636"), Color.FromHex("#9A7B55"), Palette.DarkTimber);
    public static readonly Colourway Rose = new("rose", Color.FromHex("#D9A79A"), Color.FromHex("#F0E8DA"), Palette.SlateRoof, Color.FromHex("#F0E8DA"), Color.FromHex("#5A4636"));
    public static readonly Colourway Military = new("military", Olive, Color.FromHex("#3E4430"), Color.FromHex("#4A5038"), Color.FromHex("#3E4430"), Color.FromHex("#3E4430"));
    public static readonly Colourway Bunker = new("bunker", Concrete, Color.FromHex("#6E6E68"), Color.FromHex("#7A7A73"), Color.FromHex("#6E6E68"), Color.FromHex("#4A4F40"));

    /// <summary>The village colourways, picked from per building.</summary>
    public static readonly Colourway[] Village = [Whitewash, Cream, Ochre, Timbered, Rose];
}
