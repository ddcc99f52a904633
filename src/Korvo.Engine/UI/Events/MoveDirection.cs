/*
 * Gives a move one of four directions; None is the default.
 */
namespace Korvo.Engine.UI;

public enum MoveDirection
{
    None,
    Left,
    Up,
    Right,
    Down,
}
