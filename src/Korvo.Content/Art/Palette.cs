/*
 * Holds the shared colours as static read-only values, parsed once from hex text. Builders such as
 * IslandTerrain and Props read them directly and often scale or blend them, so editing one entry
 * shifts every tint derived from it.
 */
using Korvo.Engine.Rendering;

namespace Korvo.Content.Art;

/// <summary>The game's limited palette, so every scene reads as one world.</summary>
public static class Palette
{
    public static readonly Color Grass = Color.FromHex("#6E9B4A");
    public static readonly Color DryGrass = Color.FromHex("#B5A05A");
    public static readonly Color Dirt = Color.FromHex("#8A6B48");
    public static readonly Color Rock = Color.FromHex("#7D7A73");
    /// <summary>
    /// IslandTerrain blends from this to Grass between heights 0.5 and 1.1, and towards Dirt below
    /// -1.5.
    /// </summary>
    public static readonly Color Sand = Color.FromHex("#D9C58E");
    public static readonly Color Water = Color.FromHex("#3E7FA8");
    public static readonly Color ShallowWater = Color.FromHex("#5FA3BF");
    public static readonly Color BrickRoof = Color.FromHex("#9C4A3A");
    public static readonly Color SlateRoof = Color.FromHex("#4F5B66");
    public static readonly Color WarmWall = Color.FromHex("#E8DFCC");
    public static readonly Color Timber = Color.FromHex("#6B4A2F");
    public static readonly Color DarkTimber = Color.FromHex("#4A3322");
    public static readonly Color Leaves = Color.FromHex("#3F7A3A");
    public static readonly Color DarkLeaves = Color.FromHex("#2F5F34");
    public static readonly Color LightLeaves = Color.FromHex("#5E9442");
    /// <summary>
    /// Carries a fourth hex pair: CC is 204 of 255, an alpha of 0.8 in the usual RRGGBBAA order.
    /// </summary>
    public static readonly Color Panel = Color.FromHex("#101418CC");
    public static readonly Color Accent = Color.FromHex("#F2A93B");
    public static readonly Color Danger = Color.FromHex("#D9534F");
    public static readonly Color Ally = Color.FromHex("#5CB85C");
}
