/*
 * Plays mouse gestures on scripted input with a session step after each move, press and release,
 * so the UI meets them in separate frames, and aims at the centre of a widget's screen rectangle,
 * read inside the world that owns it.
 */
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Content.Tests.Support;

/// <summary>A device's mouse on the display the game ships: clicks and drags between pieces of it, a frame at a time.</summary>
internal static class SessionMouse
{
    public static Vector2 Centre(World world, GameObject target) => GameSession.In(world, () => target.GetComponent<RectTransform>()!.screenRect.center);

    public static void Click(GameSession session, World world, ScriptedUIInput mouse, GameObject target)
    {
        Vector2 at = Centre(world, target);
        mouse.MoveTo(at.X, at.Y);
        session.Step();
        mouse.Press();
        session.Step();
        mouse.Release();
        session.Step(2);
    }

    public static void Drag(GameSession session, World world, ScriptedUIInput mouse, GameObject from, GameObject to)
    {
        Vector2 a = Centre(world, from);
        mouse.MoveTo(a.X, a.Y);
        session.Step();
        mouse.Press();
        session.Step();
        // A short move with the button held takes the pointer off the press point before the jump
        // to the target.
        mouse.MoveTo(a.X + 25f, a.Y + 25f);
        session.Step();
        // Looked up only now, so a target that moved since the press is still met.
        Vector2 b = Centre(world, to);
        mouse.MoveTo(b.X, b.Y);
        session.Step(2);
        mouse.Release();
        session.Step(3);
    }
}
