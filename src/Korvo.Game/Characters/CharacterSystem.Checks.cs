using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Korvo.Game.Network;

namespace Korvo.Game.Characters;

// What the server accepts from a remote client's character: shots, attacks, movement, throws, placing, chat and
// the effects of used-up items, each checked against the server's own copy of the character.
public partial class CharacterSystem
{
    /// <summary>How far a shot may start from the server's eye of the character: the third-person camera sits behind it, and latency.</summary>
    public const float ShotOriginSlack = 6f;

    /// <summary>Shots that may arrive bunched together by the network beyond the weapon's fire rate.</summary>
    public const float ShotBurst = 3f;

    /// <summary>Bare-handed attacks a second a client may send.</summary>
    public const float AttacksPerSecond = 3f;

    /// <summary>Chat lines a client may send in <see cref="ChatWindowSeconds"/>.</summary>
    public const int ChatLines = 5;

    public const float ChatWindowSeconds = 5f;

    public const string ChatTooFast = "You are sending messages too fast. Wait a moment.";

    /// <summary>Horizontal speed a character on its feet may reach (sliding down a slope, a blast's push).</summary>
    public const float GroundSpeedCap = 20f;

    /// <summary>Horizontal speed in free fall and under a canopy.</summary>
    public const float SkySpeedCap = 60f;

    public const float RiseSpeedCap = 15f;

    public const float FallSpeedCap = 80f;

    /// <summary>Seconds of latency and jitter a position sample may be late or early by.</summary>
    public const float MovementLatencySlack = 0.5f;

    public const float MovementDistanceSlack = 2f;

    /// <summary>How far from the character a placed object may go.</summary>
    public const float PlaceReach = 8f;

    /// <summary>Seconds the rest of a used item's effect may follow its first command.</summary>
    public const float EffectWindowSeconds = 2f;

    [System.NonSerialized]
    private CommandRate? _shotRate;

    [System.NonSerialized]
    private CommandRate? _attackRate;

    [System.NonSerialized]
    private CommandRate? _throwRate;

    [System.NonSerialized]
    private CommandRate? _chatRate;

    [System.NonSerialized]
    private Vector3 _acceptedPosition = new(float.NaN);

    [System.NonSerialized]
    private float _acceptedTime;


    [System.NonSerialized]
    private readonly Dictionary<ConsumableKind, byte> _pendingEffects = new();

    [System.NonSerialized]
    private float _pendingEffectsTime = float.NegativeInfinity;

    /// <summary>The server's eye of the character, where its shots start.</summary>
    public Vector3 ServerEye => transform.position + DamageOffset;

    private float ServerNow => CurrentWorld.Time.time;

    /// <summary>Server: hands an item to the owning client the way a pickup does (it adds the entry itself).</summary>
    public void DeliverItem(string itemid, int numtag, int num)
    {
        if (OwnerConnection is { } owner)
        {
            TargetReciveItem(owner, itemid, numtag, num);
        }
    }

    /// <summary>The server puts the owner's character back where the server has it.</summary>
    public void TargetCorrectPosition(NetworkConnection target, Vector3 position)
    {
        if (SendTarget(nameof(TargetCorrectPosition), target, position))
        {
            return;
        }

        transform.position = position;
    }

    /// <summary>A chat line for this character's owner alone (a refusal).</summary>
    public void TargetGotMessage(NetworkConnection target, string text)
    {
        if (SendTarget(nameof(TargetGotMessage), target, text))
        {
            return;
        }

        if (Korvo.NetworkGameplay is { } round && round.IsAlive() && round.chatLog.IsAlive())
        {
            round.chatLog.AddLog(text);
        }
    }

    /// <summary>A weapon shot from a remote client: a weapon it carries, at its fire rate, with a round it has, from its eye.</summary>
    private bool ShotAllowed(Vector3 origin, Vector3 direction, int itemid)
    {
        if (commandSender == null)
        {
            return true;
        }

        const string command = nameof(CmddoDamagebyItemIndex);
        ItemManager? catalogue = Korvo.itemManager;
        ItemData? item = catalogue?.GetItem(itemid);
        if (item == null || catalogue!.GetFPSitem(itemid) is not FPSWeaponEquipment weapon)
        {
            return CommandRefusals.Refuse(this, command, $"item {itemid} is no weapon");
        }

        if (!inventory.IsAlive() || !inventory.SenderCarries(this, item))
        {
            return CommandRefusals.Refuse(this, command, $"does not carry {item.ItemID}");
        }

        if (!AimValid(command, origin, direction))
        {
            return false;
        }

        _shotRate ??= new CommandRate();
        float perSecond = weapon.FireRate > 0f ? 1f / weapon.FireRate : 60f;
        if (!_shotRate.TryTake(ServerNow, perSecond, ShotBurst))
        {
            return CommandRefusals.Refuse(this, command, $"{item.ItemID} fired faster than its rate");
        }

        if (inventory.ServerCopy is { } copy && !copy.TryFire(weapon))
        {
            return CommandRefusals.Refuse(this, command, $"{item.ItemID} has no rounds left");
        }

        return true;
    }

    /// <summary>A bare-handed attack from a remote client: the character's own blow, no stronger, farther or wider.</summary>
    private bool AttackAllowed(string command, Vector3 origin, Vector3 direction, byte damage, float distance, bool valuesMatch)
    {
        if (commandSender == null)
        {
            return true;
        }

        if (!valuesMatch || damage > Damage || !(distance <= DamageLength))
        {
            return CommandRefusals.Refuse(this, command, $"an attack of {damage} over {distance} m is not this character's");
        }

        if (!AimValid(command, origin, direction))
        {
            return false;
        }

        _attackRate ??= new CommandRate();
        return _attackRate.TryTake(ServerNow, AttacksPerSecond, AttacksPerSecond)
            || CommandRefusals.Refuse(this, command, "attacks faster than a character can");
    }

    private bool AimValid(string command, Vector3 origin, Vector3 direction)
    {
        if (!IsAlive)
        {
            return CommandRefusals.Refuse(this, command, "the character is dead");
        }

        if (!Finite(origin) || !Finite(direction) || direction.LengthSquared() < 1e-8f)
        {
            return CommandRefusals.Refuse(this, command, "no aim");
        }

        if (Vector3.Distance(origin, ServerEye) > ShotOriginSlack)
        {
            return CommandRefusals.Refuse(this, command, $"starts {Vector3.Distance(origin, ServerEye):0.#} m from the character");
        }

        return true;
    }

    /// <summary>
    /// A position sample from a remote client: accepted within the speed the character's state allows since the last
    /// accepted one, or near where the server itself has put the character (a spawn, a seat's exit).
    /// </summary>
    private bool MovementAllowed(ref Vector3 position)
    {
        if (commandSender == null)
        {
            return true;
        }

        float now = ServerNow;
        if (transform.parent != null)
        {
            // Seated: the seat carries the character, wherever the client says it is.
            position = transform.position;
            Accept(position, now);
            return true;
        }

        if (!Finite(position))
        {
            return Correct("a position that is not a number");
        }

        if (float.IsNaN(_acceptedPosition.X))
        {
            Accept(transform.position, now);
        }


        float seconds = System.Math.Clamp(now - _acceptedTime, 0f, 30f) + MovementLatencySlack;
        bool sky = GetComponent<CharacterSkyDriving>() is { isJumpped: true, isGrounded: false };
        float horizontal = (sky ? SkySpeedCap : GroundSpeedCap) * seconds + MovementDistanceSlack;
        if (Reachable(_acceptedPosition, position, horizontal, seconds) || Reachable(transform.position, position, horizontal, seconds))
        {
            Accept(position, now);
            return true;
        }

        return Correct($"moved from {_acceptedPosition} to {position} in {now - _acceptedTime:0.##} s");
    }

    /// <summary>
    /// Server: moves the character itself (a revival, a seat's exit, a scripted move): the position stream is
    /// measured from here on, and the owner is told.
    /// </summary>
    public void ServerTeleport(Vector3 position)
    {
        transform.position = position;
        positionSync = position;
        poseTrack.Clear();
        Accept(position, ServerNow);
        if (OwnerConnection is { } owner)
        {
            TargetCorrectPosition(owner, position);
        }
    }

    private bool Correct(string why)
    {
        CommandRefusals.Refuse(this, nameof(CmdUpdateTransform), why);
        if (commandSender is { } sender)
        {
            TargetCorrectPosition(sender, transform.position);
        }

        return false;
    }

    private void Accept(Vector3 position, float now)
    {
        _acceptedPosition = position;
        _acceptedTime = now;
    }

    private static bool Reachable(Vector3 from, Vector3 to, float horizontal, float seconds)
    {
        Vector3 d = to - from;
        float flat = new Vector2(d.X, d.Z).Length();
        return flat <= horizontal
            && d.Y <= RiseSpeedCap * seconds + MovementDistanceSlack
            && -d.Y <= FallSpeedCap * seconds + MovementDistanceSlack;
    }

    /// <summary>A throw from a remote client: a throwable it carries (spent here), from its eye, no harder than the item throws.</summary>
    private bool ThrowAllowed(Vector3 position, string itemID, Vector3 force)
    {
        if (commandSender == null)
        {
            return true;
        }

        const string command = nameof(CmdRequestThrowObject);
        ItemData? item = Korvo.itemManager?.GetItemDataByID(itemID);
        if (item?.ItemFPS is not FPSItemThrow thrown || !thrown.IsAlive())
        {
            return CommandRefusals.Refuse(this, command, $"{itemID} is not thrown");
        }

        if (!Finite(force) || force.Length() > System.MathF.Max(thrown.Force1, thrown.Force2) * 1.05f + 0.1f)
        {
            return CommandRefusals.Refuse(this, command, $"a throw of {force.Length():0.#} is harder than {itemID} throws");
        }

        if (!AimValid(command, position, Vector3.UnitY))
        {
            return false;
        }

        _throwRate ??= new CommandRate();
        float perSecond = thrown.FireRate > 0f ? 1f / thrown.FireRate : 10f;
        if (!_throwRate.TryTake(ServerNow, perSecond, 2f))
        {
            return CommandRefusals.Refuse(this, command, $"{itemID} thrown faster than its rate");
        }

        ItemData spent = thrown.ItemUsed.IsAlive() && !thrown.InfinityAmmo ? thrown.ItemUsed : item;
        return inventory.IsAlive() && inventory.TakeFromSender(this, command, spent, 1);
    }

    /// <summary>Placing from a remote client: a placeable it carries (spent here), within reach.</summary>
    private bool PlaceAllowed(Vector3 position, string itemID)
    {
        if (commandSender == null)
        {
            return true;
        }

        const string command = nameof(CmdRequestSpawnObject);
        ItemData? item = Korvo.itemManager?.GetItemDataByID(itemID);
        if (item?.ItemFPS is not FPSItemPlacing || !IsAlive)
        {
            return CommandRefusals.Refuse(this, command, $"{itemID} cannot be placed");
        }

        if (!Finite(position) || Vector3.Distance(position, transform.position) > PlaceReach)
        {
            return CommandRefusals.Refuse(this, command, $"{itemID} placed farther than {PlaceReach} m");
        }

        return inventory.IsAlive() && inventory.TakeFromSender(this, command, item, 1);
    }

    /// <summary>A chat line from a remote client, within its rate; the rest are refused with a word to the sender.</summary>
    private bool ChatAllowed()
    {
        if (commandSender == null)
        {
            return true;
        }

        _chatRate ??= new CommandRate();
        if (_chatRate.TryTake(ServerNow, ChatLines / ChatWindowSeconds, ChatLines))
        {
            return true;
        }

        CommandRefusals.Refuse(this, nameof(CmdSendMessage), "chat faster than its rate");
        TargetGotMessage(commandSender, ChatTooFast);
        return false;
    }

    /// <summary>
    /// Server: whether a remote client may have the effect <paramref name="num"/> of <paramref name="kind"/> — the rest of
    /// an item it has just used up, or a consumable it carries with that effect (spent here). The host's own always may.
    /// </summary>
    public bool EffectAllowed(NetworkBehaviour receiver, string command, ConsumableKind kind, byte num)
    {
        if (receiver.commandSender == null)
        {
            return true;
        }

        float now = ServerNow;
        if (now - _pendingEffectsTime <= EffectWindowSeconds && _pendingEffects.TryGetValue(kind, out byte pending) && pending == num)
        {
            _pendingEffects.Remove(kind);
            return true;
        }

        if (inventory.IsAlive() && inventory.ServerCopy is { } copy && Korvo.itemManager is { } catalogue)
        {
            foreach (int index in copy.Pieces.Keys)
            {
                if (catalogue.GetItem(index) is not { } item || EffectOf(item) is not { } effect || Amount(effect, kind) != num
                    || item.ItemFPS is not FPSItemUsing used)
                {
                    continue;
                }

                ItemData spent = used.ItemUsed.IsAlive() ? used.ItemUsed : item;
                if (!inventory.TakeFromSender(receiver, command, spent, 1))
                {
                    return false;
                }

                _pendingEffects.Clear();
                foreach (ConsumableKind other in System.Enum.GetValues<ConsumableKind>())
                {
                    if (other != kind && Amount(effect, other) > 0)
                    {
                        _pendingEffects[other] = Amount(effect, other);
                    }
                }

                _pendingEffectsTime = now;
                return true;
            }
        }

        return CommandRefusals.Refuse(receiver, command, $"nothing it carries gives {kind} {num}");
    }

    /// <summary>The effect a consumable's use applies, from the catalogue.</summary>
    public static IConsumableEffect? EffectOf(ItemData item) =>
        item.ItemFPS is FPSItemUsing used && used.IsAlive() && used.Item.IsAlive() ? used.Item.GetComponent<IConsumableEffect>() : null;

    private static byte Amount(IConsumableEffect effect, ConsumableKind kind) => kind switch
    {
        ConsumableKind.Heal => effect.Heal,
        ConsumableKind.Pill => effect.Pill,
        ConsumableKind.Eat => effect.Eat,
        _ => effect.Drink,
    };

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
