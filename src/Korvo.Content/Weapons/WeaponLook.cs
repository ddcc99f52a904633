using System.Numerics;
using Korvo.Content.Templates;

namespace Korvo.Content.Weapons;

/// <summary>How one catalogue item looks, sounds and moves in the hands.</summary>
/// <param name="Kind">The model.</param>
/// <param name="Motion">What its view does when used.</param>
/// <param name="Sound">Its shot.</param>
/// <param name="ActionSeconds">Length of a shot, swing, throw or use (within the fire rate).</param>
/// <param name="ReloadSeconds">Length of one reload step.</param>
/// <param name="Kick">Recoil of the view, degrees of pitch.</param>
/// <param name="KickPower">Recoil handed to the look (yaw, pitch degrees).</param>
public sealed record WeaponLook(ItemKind Kind, ViewMotion Motion, WeaponSound Sound, float ActionSeconds, float ReloadSeconds, float Kick, Vector2 KickPower);
