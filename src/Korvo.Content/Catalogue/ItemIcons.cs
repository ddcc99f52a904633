/*
 * Draws each item's icon in code: a method starts an IconPainter with the texture's name, chains
 * filled shapes in fixed coordinates with y growing downwards, and Finish hands back the texture.
 * The order of a chain matters, because details are laid over the larger shapes before them.
 * Pistol and rifle ammunition share Cartridges, which works out its layout from a count and a
 * size. Nothing is cached, so each call paints again; ItemCatalogue.Build calls each method once
 * per set of templates.
 */
using Korvo.Engine.Rendering;

namespace Korvo.Content.Catalogue;

/// <summary>The catalogue's icons, drawn at start-up: one recognisable silhouette per item.</summary>
internal static class ItemIcons
{
    /// <summary>
    /// The palette is shared, so changing one shade alters several icons: Brass, for one, colours
    /// cartridge cases, shell bases, log ends and the door knob.
    /// </summary>
    private static readonly Color Steel = Color.FromHex("#3A3F44");
    private static readonly Color SteelLight = Color.FromHex("#6B7076");
    private static readonly Color Wood = Color.FromHex("#8A6B48");
    private static readonly Color WoodDark = Color.FromHex("#5E4530");
    private static readonly Color Brass = Color.FromHex("#C9A24B");
    private static readonly Color Red = Color.FromHex("#D9534F");
    private static readonly Color White = Color.FromHex("#F2F2EE");
    private static readonly Color Green = Color.FromHex("#5CB85C");
    private static readonly Color Olive = Color.FromHex("#6E7B4A");
    private static readonly Color Amber = Color.FromHex("#F2A93B");
    private static readonly Color Water = Color.FromHex("#3E7FA8");
    private static readonly Color Skin = Color.FromHex("#D9A07A");
    private static readonly Color SkinShade = Color.FromHex("#B07A58");
    /// <summary>
    /// Cannot be called Stone, since a field and the method Stone may not share a name in one
    /// class.
    /// </summary>
    private static readonly Color Rock = Color.FromHex("#7D7A73");
    private static readonly Color Brick = Color.FromHex("#9C4A3A");

    /// <summary>
    /// The fingers are 6 wide and start at x 18, 25, 32 and 39, which leaves gaps of 1 at 24, 31
    /// and 38. The shade lines sit exactly there and come last, or the palm would cover them.
    /// </summary>
    public static Texture2D Hands() => new IconPainter("Icon.Hands")
        .Ellipse(32, 36, 14, 16, Skin).Rect(18, 20, 6, 16, Skin).Rect(25, 14, 6, 20, Skin).Rect(32, 14, 6, 20, Skin).Rect(39, 18, 6, 18, Skin)
        .Line(44, 40, 52, 30, 6, Skin).Rect(24, 30, 1, 8, SkinShade).Rect(31, 30, 1, 8, SkinShade).Rect(38, 30, 1, 8, SkinShade).Finish();

    /// <summary>
    /// The blade narrows from its base, (40, 20) to (46, 26), down to a point at (10, 54); the
    /// guard runs along that base and hides the joint with the handle.
    /// </summary>
    public static Texture2D Knife() => new IconPainter("Icon.Knife")
        .Triangle(10, 54, 40, 20, 46, 26, SteelLight).Line(40, 22, 46, 28, 4, Steel).Line(44, 24, 56, 12, 7, WoodDark).Finish();

    public static Texture2D Pistol() => new IconPainter("Icon.Pistol")
        .Rect(12, 22, 38, 10, Steel).Rect(44, 20, 6, 4, Steel).Line(20, 30, 16, 50, 10, WoodDark).Rect(24, 32, 8, 6, SteelLight).Finish();

    /// <summary>
    /// The parts touch or overlap so that no gap shows: the body spans x 16 to 50, the barrel
    /// starts at 50 and the stock reaches 18.
    /// </summary>
    public static Texture2D AssaultRifle() => new IconPainter("Icon.AssaultRifle")
        .Rect(16, 24, 34, 8, Steel).Rect(50, 26, 10, 3, Steel).Rect(4, 24, 14, 10, Olive).Line(30, 32, 34, 46, 6, SteelLight)
        .Line(20, 32, 18, 42, 6, Olive).Rect(26, 20, 10, 4, Steel).Finish();

    public static Texture2D Shotgun() => new IconPainter("Icon.Shotgun")
        .Rect(18, 24, 42, 6, Steel).Rect(4, 24, 16, 10, Wood).Rect(30, 30, 14, 6, Wood).Line(16, 32, 14, 42, 6, Wood).Finish();

    public static Texture2D SniperRifle() => new IconPainter("Icon.SniperRifle")
        .Rect(14, 30, 48, 4, Steel).Rect(2, 30, 16, 9, WoodDark).Rect(20, 20, 20, 6, Steel).Circle(20, 23, 4, SteelLight).Circle(40, 23, 4, SteelLight)
        .Line(22, 34, 20, 44, 5, WoodDark).Finish();

    public static Texture2D Grenade() => new IconPainter("Icon.Grenade")
        .Ellipse(30, 38, 14, 16, Olive).Rect(25, 16, 12, 8, Steel).Line(37, 18, 48, 30, 3, SteelLight).Circle(44, 14, 4, SteelLight).Finish();

    public static Texture2D PistolAmmo() => Cartridges("Icon.PistolAmmo", 3, 8, 14);

    public static Texture2D RifleAmmo() => Cartridges("Icon.RifleAmmo", 4, 6, 26);

    /// <summary>
    /// Each brass base starts at y 44 and covers the last 4 rows of a red case ending at 48. The
    /// third shell is shorter at the top only, so all three stand level at 50.
    /// </summary>
    public static Texture2D ShotgunShells() => new IconPainter("Icon.ShotgunShells")
        .Rect(14, 18, 12, 30, Red).Rect(14, 44, 12, 6, Brass).Rect(30, 18, 12, 30, Red).Rect(30, 44, 12, 6, Brass)
        .Rect(46, 22, 10, 26, Red).Rect(46, 44, 10, 6, Brass).Finish();

    public static Texture2D Bandage() => new IconPainter("Icon.Bandage")
        .Circle(28, 34, 16, White).Circle(28, 34, 5, SteelLight).Rect(28, 42, 28, 8, White).Finish();

    /// <summary>
    /// The bars of the cross share the centre (32, 34), which is also the centre of the white case;
    /// move one and the others have to follow.
    /// </summary>
    public static Texture2D FirstAidKit() => new IconPainter("Icon.FirstAidKit")
        .Rect(10, 18, 44, 32, White).Rect(24, 12, 16, 8, Steel).Rect(28, 22, 8, 24, Red).Rect(20, 30, 24, 8, Red).Finish();

    /// <summary>
    /// The red line starts near the middle of the white one and ends at the same point, which makes
    /// a capsule in two colours.
    /// </summary>
    public static Texture2D Pills() => new IconPainter("Icon.Pills")
        .Line(16, 44, 34, 24, 14, White).Line(26, 34, 34, 24, 14, Red).Circle(46, 44, 7, Amber).Finish();

    public static Texture2D CannedFood() => new IconPainter("Icon.CannedFood")
        .Rect(18, 16, 28, 36, SteelLight).Rect(18, 24, 28, 18, Amber).Ellipse(32, 16, 14, 4, Steel).Finish();

    public static Texture2D RawMeat() => new IconPainter("Icon.RawMeat")
        .Ellipse(30, 34, 20, 14, Color.FromHex("#C0444A")).Ellipse(30, 34, 14, 9, Color.FromHex("#E07078")).Line(46, 40, 56, 48, 5, White).Circle(56, 48, 4, White).Finish();

    /// <summary>
    /// Uses the same flesh and bone shapes as RawMeat with browner colours and one dark stripe, so
    /// a change of outline belongs in both.
    /// </summary>
    public static Texture2D CookedMeat() => new IconPainter("Icon.CookedMeat")
        .Ellipse(30, 34, 20, 14, Color.FromHex("#7A4020")).Ellipse(30, 34, 14, 9, Color.FromHex("#A0582C")).Line(20, 28, 40, 40, 2, WoodDark)
        .Line(46, 40, 56, 48, 5, White).Circle(56, 48, 4, White).Finish();

    /// <summary>
    /// The logs come after the flames to cover their flat base at y 46; they cross near (32, 47).
    /// </summary>
    public static Texture2D Campfire() => new IconPainter("Icon.Campfire")
        .Triangle(20, 46, 32, 14, 44, 46, Amber).Triangle(26, 46, 32, 26, 38, 46, Red).Line(12, 52, 52, 42, 6, WoodDark).Line(12, 42, 52, 52, 6, Wood)
        .Circle(10, 54, 5, Rock).Circle(54, 54, 5, Rock).Finish();

    public static Texture2D Apple() => new IconPainter("Icon.Apple")
        .Circle(26, 38, 14, Red).Circle(38, 38, 14, Red).Line(32, 22, 34, 12, 3, WoodDark).Ellipse(40, 14, 7, 4, Green).Finish();

    public static Texture2D WaterBottle() => new IconPainter("Icon.WaterBottle")
        .Rect(22, 22, 20, 34, Water).Rect(26, 14, 12, 10, Water).Rect(27, 8, 10, 6, White).Rect(22, 32, 20, 8, White).Finish();

    /// <summary>
    /// The clear rectangle covers the ellipse from its centre line at y 38 to its bottom at 58,
    /// leaving a dome. The brim and strap reach into that band, so they must be drawn after it.
    /// </summary>
    public static Texture2D Helmet() => new IconPainter("Icon.Helmet")
        .Ellipse(32, 38, 22, 20, Olive).Rect(6, 38, 52, 20, Color.clear).Rect(8, 36, 48, 6, Olive).Rect(14, 40, 4, 10, Steel).Finish();

    /// <summary>
    /// The clear rectangle reaches y 20 while the body starts at 16, so the neck opening is cut 4
    /// deep.
    /// </summary>
    public static Texture2D Vest() => new IconPainter("Icon.Vest")
        .Rect(16, 16, 32, 40, Olive).Rect(26, 10, 12, 10, Color.clear).Rect(18, 10, 6, 8, Olive).Rect(40, 10, 6, 8, Olive)
        .Rect(20, 30, 10, 8, Steel).Rect(34, 30, 10, 8, Steel).Finish();

    public static Texture2D Backpack() => new IconPainter("Icon.Backpack")
        .Rect(16, 16, 32, 40, Wood).Ellipse(32, 18, 16, 8, Wood).Rect(20, 38, 24, 14, WoodDark).Line(24, 10, 40, 10, 3, WoodDark).Finish();

    /// <summary>
    /// The method is not called Wood because the colour field has that name; the texture still is
    /// "Icon.Wood".
    /// </summary>
    public static Texture2D WoodLogs() => new IconPainter("Icon.Wood")
        .Line(8, 46, 52, 30, 12, Wood).Circle(52, 30, 6, Brass).Line(12, 30, 56, 46, 12, WoodDark).Circle(56, 46, 6, Brass).Finish();

    public static Texture2D Stone() => new IconPainter("Icon.Stone")
        .Ellipse(30, 40, 22, 14, Rock).Ellipse(38, 32, 14, 10, Rock).Ellipse(24, 36, 6, 4, SteelLight).Finish();

    /// <summary>
    /// White lines at y 24 and 36 part three courses of 10, 10 and 14 high. The upright joints have
    /// those same heights and shift sideways from course to course, as in laid brick.
    /// </summary>
    public static Texture2D Wall() => new IconPainter("Icon.Wall")
        .Rect(6, 14, 52, 38, Brick).Rect(6, 24, 52, 2, White).Rect(6, 36, 52, 2, White).Rect(20, 14, 2, 10, White).Rect(40, 14, 2, 10, White)
        .Rect(30, 26, 2, 10, White).Rect(14, 38, 2, 14, White).Rect(46, 38, 2, 14, White).Finish();

    /// <summary>
    /// The knob overlaps the corner of the lower panel, so it is drawn last.
    /// </summary>
    public static Texture2D Door() => new IconPainter("Icon.Door")
        .Rect(18, 8, 28, 50, Wood).Rect(22, 12, 20, 18, WoodDark).Rect(22, 34, 20, 20, WoodDark).Circle(40, 34, 3, Brass).Finish();

    /// <summary>
    /// Draws a centred row of equal cartridges, each a brass case with a steel tip.
    /// </summary>
    private static Texture2D Cartridges(string name, int count, int width, int height)
    {
        var painter = new IconPainter(name);
        int gap = 4;
        // Widths plus the gaps between them: three pistol rounds of 8 take 24 + 8 = 32, four rifle
        // rounds of 6 take 24 + 12 = 36.
        int total = count * width + (count - 1) * gap;
        int x = (IconPainter.Size - total) / 2;
        // Set 4 below the centred position to make room for the tips, which rise above the case by
        // 0.7 of its width: 5.6 for the pistol, 4.2 for the rifle.
        int top = (IconPainter.Size - height) / 2 + 4;
        for (int i = 0; i < count; i++, x += width + gap)
        {
            // The tip is centred on the case's top edge and drawn second, so its upper half sticks
            // out and its lower half covers the brass. Dividing by 2f keeps it centred for an odd
            // width too.
            painter.Rect(x, top, width, height, Brass).Ellipse(x + width / 2f, top, width / 2f, width * 0.7f, Steel);
        }

        return painter.Finish();
    }
}
