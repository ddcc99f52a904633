namespace Korvo.Content.Art.Buildings;

/// <summary>A hole in a wall: its centre along the wall from the wall's start, its width, and its bottom and top above the wall's base.</summary>
public readonly record struct Opening(float center, float width, float bottom, float top, bool door)
{
    public float start => center - (width * 0.5f);
    public float end => center + (width * 0.5f);

    public static Opening Door(float center, float width, float height) => new(center, width, 0f, height, true);

    public static Opening Window(float center, float width, float sill, float head) => new(center, width, sill, head, false);
}
