using Korvo.Engine.Rendering;

namespace Korvo.Content.Templates;

/// <summary>How one character preset looks: skin, clothes, hair and what is on the head, and a backpack or a vest.</summary>
public sealed record CharacterLook(string name, Color skin, Color jacket, Color trousers, Color boots, Color hair, Headwear headwear, Color headwearColor)
{
    public bool backpack { get; init; }
    public Color backpackColor { get; init; } = Color.FromHex("#6B5A3A");
    public bool vest { get; init; }
    public Color vestColor { get; init; } = Color.FromHex("#3E4430");
    public bool shortSleeves { get; init; }
    public bool longHair { get; init; }

    /// <summary>A neckerchief knotted at the throat, in this colour; none without.</summary>
    public Color? scarf { get; init; }

    /// <summary>Blotches of this colour over jacket and trousers (a camouflage pattern); none without.</summary>
    public Color? camo { get; init; }

    /// <summary>Gloves of this colour; bare hands without.</summary>
    public Color? gloves { get; init; }

    /// <summary>A medic's red cross on chest and back and a band round the left arm.</summary>
    public bool cross { get; init; }

    /// <summary>A hood lying on the shoulders, in this colour; none without.</summary>
    public Color? hood { get; init; }

    /// <summary>Body scale: 1 is about 1.8 m tall.</summary>
    public float build { get; init; } = 1f;
}
