using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.Tests.Support;

/// <summary>A mouse on one device's display: points, clicks and drags widgets by their place on the screen.</summary>
internal sealed class ScreenPointer
{
    private readonly ScriptedUIInput _input = new();
    private readonly PeerWorlds _peers;
    private readonly World _world;

    public ScreenPointer(PeerWorlds peers, World world)
    {
        _peers = peers;
        _world = world;
        PeerWorlds.In(world, () => UISystem.Get(world).inputSource = _input);
    }

    public Vector2 Centre(GameObject target) => PeerWorlds.In(_world, () => target.GetComponent<RectTransform>()!.screenRect.center);

    public void MoveTo(GameObject target)
    {
        Vector2 at = Centre(target);
        _input.MoveTo(at.X, at.Y);
        _peers.Step(1);
    }

    public void Click(GameObject target, PointerButtons button = PointerButtons.Left)
    {
        MoveTo(target);
        _input.Press(button);
        _peers.Step(1);
        _input.Release(button);
        _peers.Step(2);
    }

    /// <summary>Presses on <paramref name="from"/>, moves past the drag threshold and over <paramref name="to"/>, and lets go there.</summary>
    public void Drag(GameObject from, GameObject to)
    {
        Vector2 a = Centre(from);
        _input.MoveTo(a.X, a.Y);
        _peers.Step(1);
        _input.Press();
        _peers.Step(1);
        _input.MoveTo(a.X + 25f, a.Y + 25f);
        _peers.Step(1);
        Vector2 b = Centre(to);
        _input.MoveTo(b.X, b.Y);
        _peers.Step(2);
        _input.Release();
        _peers.Step(3);
    }
}
