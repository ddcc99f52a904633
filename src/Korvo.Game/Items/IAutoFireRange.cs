namespace Korvo.Game.Items;

/// <summary>The scene's auto-fire test on the "FieldOfView" object: the held weapon sets how far it looks.</summary>
public interface IAutoFireRange
{
    float rangetiro { get; set; }
}
