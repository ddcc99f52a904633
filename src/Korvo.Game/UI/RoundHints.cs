using System;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Characters;
using Korvo.Game.Control;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Korvo.Game.UI.Options;
using Korvo.Game.Vehicles;

namespace Korvo.Game.UI;

/// <summary>
/// What the display tells a player about the round and the next thing to do: the countdown before the plane, a
/// warning with the way back while outside the play area, and a key prompt where an action is possible (jump from
/// the plane, open the parachute, get into or out of a car, pick up what is looked at).
/// </summary>
public sealed class RoundHints : Behaviour
{
    /// <summary>Reach of the look for something to get into or pick up, as the interaction ray's.</summary>
    public const float LookReach = 3.5f;

    public static readonly string[] CompassKeys = ["North", "NorthEast", "East", "SouthEast", "South", "SouthWest", "West", "NorthWest"];

    public Text? Notice;
    public Text? Prompt;

    protected override void Update()
    {
        NetworkGameplayManager? round = Korvo.NetworkGameplay is { } r && r.IsAlive() ? r : null;
        CharacterSystem? me = Korvo.playerManager is { } players && players.IsAlive() && players.PlayingCharacter.IsAlive() && players.PlayingCharacter.IsAlive
            ? players.PlayingCharacter
            : null;
        HudWidgets.ShowText(Notice, NoticeText(round, me));
        HudWidgets.ShowText(Prompt, me != null ? PromptText(me) : string.Empty);
    }

    private string NoticeText(NetworkGameplayManager? round, CharacterSystem? me)
    {
        if (round == null)
        {
            return string.Empty;
        }

        if (!round.IsBattleStart)
        {
            float left = round.timeTmp + round.CountdownToPlane - CurrentWorld.Time.timeSinceLevelLoad;
            return left > 0f ? Format("PlaneIn", MathF.Ceiling(left)) : string.Empty;
        }

        if (me != null && PlayAreaBoundary.Outside(round, me.transform.position, out Vector3 toArea, out float metres))
        {
            return Format("OutsideArea", Localisation.GetString(Compass(toArea)), MathF.Ceiling(metres));
        }

        return string.Empty;
    }

    private static string PromptText(CharacterSystem me)
    {
        // Every prompt names the key bound now, so a key moved in Options reads as the one that works.
        string use = KeyNames.ForAction(GameActions.Use);
        CharacterDriver? driver = me.GetComponent<CharacterDriver>();
        Vehicle? vehicle = driver != null && driver.CurrentVehicle.IsAlive() ? driver.CurrentVehicle : null;
        if (vehicle is Airplane)
        {
            return Format("HintJumpOut", use);
        }

        if (me.GetComponent<CharacterSkyDriving>() is { isJumpped: true, isGrounded: false, Released: false })
        {
            return Format("HintParachute", use);
        }

        if (vehicle != null)
        {
            return Format("HintLeaveCar", MoveKeys(), use);
        }

        return LookedAt(me) switch
        {
            Vehicle => Format("HintEnterCar", use),
            ItemData item => Format("HintPickUp", use, item.ItemName),
            IItemStocker => Format("HintOpenBox", use),
            _ => PlayerTradeScreen.Prompt(me),
        };
    }

    /// <summary>The four movement keys as bound now, forward, left, back, right ("W A S D").</summary>
    public static string MoveKeys() => string.Join(" ", MoveActions.Select(KeyNames.ForAction));

    private static readonly string[] MoveActions = ["MoveForward", "MoveLeft", "MoveBack", "MoveRight"];

    /// <summary>What the centre of the view rests on within reach: a vehicle, an item, a box, or null.</summary>
    private static object? LookedAt(CharacterSystem me)
    {
        if (Camera.main is not { } view || !view.IsAlive())
        {
            return null;
        }

        Transform eye = view.transform;
        Transform own = me.transform.root;
        foreach (RaycastHit hit in Physics.RaycastAll(eye.position, eye.forward, LookReach + 4f))
        {
            if (!hit.collider.IsAlive() || hit.collider.transform.root == own)
            {
                continue;
            }

            if (Vector3.Distance(hit.point, me.transform.position + Vector3.UnitY) > LookReach)
            {
                return null;
            }

            GameObject target = hit.collider.gameObject;
            return (object?)target.GetComponentInParent<Vehicle>() ?? (object?)target.GetComponentInParent<ItemData>()
                ?? target.GetComponentInParent<IItemStocker>();
        }

        return null;
    }

    /// <summary>The compass word for a flat direction (+z is north).</summary>
    public static string Compass(Vector3 direction)
    {
        float degrees = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        int sector = (int)MathF.Round(((degrees % 360f) + 360f) % 360f / 45f) % 8;
        return CompassKeys[sector];
    }

    private static string Format(string key, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, Localisation.GetString(key), values);
}
