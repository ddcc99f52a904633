using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Game.Characters;

namespace Korvo.Game.Items;

/// <summary>
/// The first-person controller as the held items see it: aiming through sights, recoil, the camera's aim pointer
/// and whether the camera hides the body while scoping.
/// </summary>
public interface IAimControl
{
    CharacterSystem? character { get; }

    /// <summary>Aiming through sights.</summary>
    bool zooming { get; set; }

    /// <summary>Recoil added to the look angles; it decays every frame.</summary>
    Vector2 kickPower { get; set; }

    /// <summary>The camera rig's aim origin and direction.</summary>
    Transform? RayPointer { get; }

    /// <summary>The first-person camera switches to first person while zooming.</summary>
    bool hideWhenScoping { get; set; }

    /// <summary>Toggles aiming: the field of view to zoom to and the view offset while aiming.</summary>
    void Zoom(float zoom, Vector3 offset);
}
