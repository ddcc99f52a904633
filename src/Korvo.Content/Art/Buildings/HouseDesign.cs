namespace Korvo.Content.Art.Buildings;

/// <summary>
/// The shape of one house design, built by <see cref="HouseBuilder"/>. The front (with the main door) faces the
/// building's local +Z; width runs along x, depth along z. Sizes in metres.
/// </summary>
public sealed record HouseDesign
{
    public string name { get; init; } = "house";
    public float width { get; init; } = 8f;
    public float depth { get; init; } = 6f;
    public int floors { get; init; } = 1;
    public float storeyHeight { get; init; } = 3f;
    public RoofKind roof { get; init; } = RoofKind.Gable;

    /// <summary>Rise of the gable roof per metre of run.</summary>
    public float roofPitch { get; init; } = 0.6f;

    /// <summary>Where the inner wall splitting each floor into two rooms stands, as a fraction of the width (0 = none).</summary>
    public float partition { get; init; } = 0.58f;

    /// <summary>Front doors, as fractions of the width from the left (-x) end.</summary>
    public float[] frontDoors { get; init; } = [0.5f];

    public bool backDoor { get; init; }
    public float windowSpacing { get; init; } = 2.6f;
    public bool timberFrame { get; init; }
    public bool shutters { get; init; } = true;
    public bool chimney { get; init; }

    /// <summary>Wide door openings (a barn's or a hangar's) instead of house doors.</summary>
    public float doorWidth { get; init; } = 1.1f;

    public float doorHeight { get; init; } = 2.2f;
    public bool furnished { get; init; } = true;

    /// <summary>Houses with a flat roof get a ladder up the +x side wall.</summary>
    public bool roofLadder => roof == RoofKind.Flat;

    public static readonly HouseDesign Cottage = new() { name = "cottage", width = 7.5f, depth = 6f, partition = 0.55f, chimney = true, frontDoors = [0.3f] };
    public static readonly HouseDesign Townhouse = new() { name = "townhouse", width = 8.5f, depth = 7f, floors = 2, backDoor = true, partition = 0.66f };
    public static readonly HouseDesign Longhouse = new() { name = "longhouse", width = 12f, depth = 6.5f, partition = 0.4f, frontDoors = [0.2f, 0.75f], timberFrame = true, chimney = true };
    public static readonly HouseDesign FlatHouse = new() { name = "flathouse", width = 9f, depth = 8f, floors = 2, roof = RoofKind.Flat, shutters = false, partition = 0.62f };
    public static readonly HouseDesign Farmhouse = new() { name = "farmhouse", width = 10f, depth = 7.5f, floors = 2, timberFrame = true, chimney = true, frontDoors = [0.7f] };
    public static readonly HouseDesign Barn = new() { name = "barn", width = 12f, depth = 9f, storeyHeight = 4.5f, partition = 0f, doorWidth = 3.4f, doorHeight = 3.4f, windowSpacing = 4f, shutters = false, roofPitch = 0.75f, furnished = false, backDoor = true };
    public static readonly HouseDesign Hut = new() { name = "hut", width = 4f, depth = 3.6f, storeyHeight = 2.6f, partition = 0f, windowSpacing = 3f, shutters = false, doorWidth = 1f, doorHeight = 2.2f, roofPitch = 0.5f };
    public static readonly HouseDesign Barracks = new() { name = "barracks", width = 16f, depth = 7f, roof = RoofKind.Flat, partition = 0.5f, frontDoors = [0.25f, 0.75f], windowSpacing = 2.4f, shutters = false };
    public static readonly HouseDesign Hangar = new() { name = "hangar", width = 18f, depth = 14f, storeyHeight = 6f, partition = 0f, doorWidth = 8f, doorHeight = 5f, windowSpacing = 5f, shutters = false, roofPitch = 0.3f, furnished = false, backDoor = true };
    public static readonly HouseDesign Office = new() { name = "office", width = 10f, depth = 8f, floors = 2, roof = RoofKind.Flat, shutters = false, partition = 0.6f };

    /// <summary>The designs villages are built from.</summary>
    public static readonly HouseDesign[] VillageDesigns = [Cottage, Townhouse, Longhouse, FlatHouse, Farmhouse, Cottage, Townhouse];
}
