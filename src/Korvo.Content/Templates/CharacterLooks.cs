using Korvo.Engine.Rendering;

namespace Korvo.Content.Templates;

/// <summary>
/// The character presets' looks, distinct by silhouette and colour at a glance: the scout in green with a cap, an
/// orange neckerchief and a backpack; the ranger, a little bigger, in camouflage with helmet, vest and black
/// gloves; the medic in white with a red beanie, red crosses and a red pack; the drifter, slighter, in short
/// sleeves with long fair hair and a grey hood on the shoulders.
/// </summary>
public static class CharacterLooks
{
    public static readonly CharacterLook Scout = new("Scout", Color.FromHex("#E0B48C"), Color.FromHex("#4E7A3A"), Color.FromHex("#5A5244"), Color.FromHex("#3A2A1E"), Color.FromHex("#5A3A22"), Headwear.Cap, Color.FromHex("#C8802E"))
    {
        backpack = true,
        scarf = Color.FromHex("#D9822B"),
        gloves = Color.FromHex("#6B4A2E"),
    };

    public static readonly CharacterLook Ranger = new("Ranger", Color.FromHex("#B8875E"), Color.FromHex("#5B6340"), Color.FromHex("#4A5038"), Color.FromHex("#2A2620"), Color.FromHex("#1E1A16"), Headwear.Helmet, Color.FromHex("#4A5038"))
    {
        vest = true,
        camo = Color.FromHex("#3A3F2A"),
        gloves = Color.FromHex("#23241E"),
        build = 1.04f,
    };

    public static readonly CharacterLook Medic = new("Medic", Color.FromHex("#8A5A3C"), Color.FromHex("#E8E4DA"), Color.FromHex("#3E5566"), Color.FromHex("#2E2A26"), Color.FromHex("#151210"), Headwear.Beanie, Color.FromHex("#C0392B"))
    {
        backpack = true,
        backpackColor = Color.FromHex("#C0392B"),
        cross = true,
        gloves = Color.FromHex("#8FC1D4"),
    };

    public static readonly CharacterLook Drifter = new("Drifter", Color.FromHex("#F0C8A8"), Color.FromHex("#3E5C8A"), Color.FromHex("#2F3A4A"), Color.FromHex("#5A3A22"), Color.FromHex("#D8B060"), Headwear.Hair, Color.FromHex("#D8B060"))
    {
        shortSleeves = true,
        longHair = true,
        hood = Color.FromHex("#7A8696"),
        build = 0.97f,
    };

    /// <summary>
    /// Static fields are initialised in textual order, so this array must stay below the looks;
    /// above them it would hold nulls.
    /// </summary>
    public static readonly CharacterLook[] All = [Scout, Ranger, Medic, Drifter];
}
