/*
 * Fixed CharacterLook values, created once and shared: CharacterModel turns a look into meshes and
 * bones, and the bot kinds in BotTemplates take Ranger, Scout and Drifter from here.
 */
using Korvo.Engine.Rendering;

namespace Korvo.Content.Templates;

/// <summary>The character presets' looks, distinct by silhouette and colour at a glance.</summary>
public static class CharacterLooks
{
    public static readonly CharacterLook Scout = new("Scout", Color.FromHex("#E0B48C"), Color.FromHex("#4E7A3A"), Color.FromHex("#5A5244"), Color.FromHex("#3A2A1E"), Color.FromHex("#5A3A22"), Headwear.Cap, Color.FromHex("#C8802E"))
    {
        backpack = true,
    };

    public static readonly CharacterLook Ranger = new("Ranger", Color.FromHex("#B8875E"), Color.FromHex("#5B6340"), Color.FromHex("#4A5038"), Color.FromHex("#2A2620"), Color.FromHex("#1E1A16"), Headwear.Helmet, Color.FromHex("#4A5038"))
    {
        vest = true,
    };

    public static readonly CharacterLook Medic = new("Medic", Color.FromHex("#8A5A3C"), Color.FromHex("#E8E4DA"), Color.FromHex("#3E5566"), Color.FromHex("#2E2A26"), Color.FromHex("#151210"), Headwear.Beanie, Color.FromHex("#C0392B"))
    {
        backpack = true,
        backpackColor = Color.FromHex("#C0392B"),
    };

    /// <summary>
    /// Headwear.Hair makes CharacterModel build a hair mesh and no headwear mesh; longHair only
    /// adds a ball inside that hair mesh, so it shows nothing under a helmet or beanie.
    /// </summary>
    public static readonly CharacterLook Drifter = new("Drifter", Color.FromHex("#F0C8A8"), Color.FromHex("#3E5C8A"), Color.FromHex("#2F3A4A"), Color.FromHex("#5A3A22"), Color.FromHex("#D8B060"), Headwear.Hair, Color.FromHex("#D8B060"))
    {
        shortSleeves = true,
        longHair = true,
    };

    /// <summary>
    /// Static fields are initialised in textual order, so this array must stay below the looks;
    /// above them it would hold nulls.
    /// </summary>
    public static readonly CharacterLook[] All = [Scout, Ranger, Medic, Drifter];
}
