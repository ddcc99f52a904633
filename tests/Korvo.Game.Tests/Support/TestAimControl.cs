using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Items;

namespace Korvo.Game.Tests.Support;

/// <summary>Stands in for the first-person controller and camera: an "Eye" child as the aim pointer, and the aiming state.</summary>
internal sealed class TestAimControl : Behaviour, IAimControl, IViewPointer
{
    public readonly List<(float Zoom, Vector3 Offset)> Zooms = new();

    public CharacterSystem? character => GetComponent<CharacterSystem>();

    public bool zooming { get; set; }

    public Vector2 kickPower { get; set; }

    public bool hideWhenScoping { get; set; }

    public Transform? RayPointer => transform.Find("Eye");

    public void Zoom(float zoom, Vector3 offset)
    {
        Zooms.Add((zoom, offset));
        zooming = !zooming;
    }
}
