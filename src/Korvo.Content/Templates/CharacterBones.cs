namespace Korvo.Content.Templates;

/// <summary>
/// Names of a character's bones (child objects that animation clips turn) and attachment points. Left is −x:
/// the character faces +z with +x to its right.
/// </summary>
public static class CharacterBones
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string LeftUpperArm = "LeftUpperArm";
    public const string LeftLowerArm = "LeftLowerArm";
    public const string LeftHand = "LeftHand";
    public const string RightUpperArm = "RightUpperArm";
    public const string RightLowerArm = "RightLowerArm";
    public const string RightHand = "RightHand";
    public const string LeftUpperLeg = "LeftUpperLeg";
    public const string LeftLowerLeg = "LeftLowerLeg";
    public const string LeftFoot = "LeftFoot";
    public const string RightUpperLeg = "RightUpperLeg";
    public const string RightLowerLeg = "RightLowerLeg";
    public const string RightFoot = "RightFoot";

    // Attachment points for held and worn items.
    public const string RightHandSocket = "RightHandSocket";
    public const string LeftHandSocket = "LeftHandSocket";
    public const string HeadSocket = "HeadSocket";
    public const string BackSocket = "BackSocket";
    public const string ChestSocket = "ChestSocket";
    public const string HipSocket = "HipSocket";

    // Parts of the look that equipment may hide or replace.
    public const string Hair = "Hair";
    public const string Headwear = "Headwear";
    public const string Backpack = "Backpack";
    public const string Vest = "Vest";

    /// <summary>The visual root under the character's object (turned or swapped without moving the object).</summary>
    public const string Model = "Model";

    public static readonly string[] All =
    [
        Hips, Spine, Chest, Neck, Head,
        LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
        LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot,
    ];
}
