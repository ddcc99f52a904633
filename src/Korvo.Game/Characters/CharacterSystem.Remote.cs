using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Physics;
using Korvo.Game.Items;
using Korvo.Game.Network;

namespace Korvo.Game.Characters;

// Attacks and shots, interaction, pickups, placing and throwing, chat (save data: CharacterSystem.Save.cs).
public partial class CharacterSystem
{
    /// <summary>
    /// The id and team given here reach the command but not the other peers: CmddoDamage puts the
    /// character's own NetID and Team in their place.
    /// </summary>
    public void DoDamage(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float distance, byte penetrate, int id, byte team) =>
        CmddoDamage(origin, direction, num, spread, seed, damage, distance, penetrate, id, team);

    /// <summary>A bare-handed attack from above the character's position along its forward direction.</summary>
    public void DoDamage() =>
        CmddoDamage(transform.position + DamageOffset, transform.forward, 1, 0, 1, Damage, DamageLength, Penetrate, NetID, Team);

    /// <summary>
    /// Only the catalogue index and the seed travel with the shot; RpcdoDamagebyItemIndex looks up
    /// the weapon's figures on arrival.
    /// </summary>
    public void DoDamageByItemIndex(Vector3 origin, Vector3 direction, int itemid, byte seed) =>
        CmddoDamagebyItemIndex(origin, direction, itemid, seed);

    public void DoOverlapDamage(Vector3 origin, Vector3 direction, byte damage, float distance, float dot, int id, byte team)
    {
        // The local test only decides whether the hit sound plays here at once. The command below
        // is sent either way, so a local miss does not cancel the sweep.
        if (rayActive != null && rayActive.OverlapTest(origin, direction, damage, distance, dot, id, team))
        {
            PlayDamageSound();
        }

        CmddoOverlapDamage(origin, direction, damage, distance, dot, id, team);
    }

    public void Checking(Vector3 origin, Vector3 direction) => rayActive?.CheckingRay(origin, direction);

    public void Interactive(GameObject? target)
    {
        // The target is named to the server by its NetworkIdentity, so an object without one is
        // ignored.
        if (target.IsAlive() && target.GetComponent<NetworkIdentity>() is { } identity)
        {
            CmdDirectObjectInteractive(identity);
        }
    }

    public void Interactive(Vector3 origin, Vector3 direction)
    {
        // Only the owner asks the server for the interaction; the local ray below runs for whoever
        // calls.
        if (IsMine)
        {
            CmdInteractive(origin, direction);
        }

        rayActive?.ActiveLocalRay(origin, direction);
    }

    /// <summary>Receiver of "PickupItemCallback" (server): the item goes to the owning client.</summary>
    public void PickupItemCallback(ItemData item)
    {
        if (item.IsAlive())
        {
            inventory?.CreditToOwner(item, item.Quantity, item.NumTag);
            TargetReciveItem(OwnerConnection!, item.ItemID, item.NumTag, item.Quantity);
        }
    }

    /// <summary>Receiver of "PickupItemBackpackCallback" (server): the backpack's contents go to the owning client.</summary>
    public void PickupItemBackpackCallback(ItemBackpack backpack)
    {
        if (backpack.IsAlive())
        {
            inventory?.CreditTextToOwner(backpack.SyncItemdata);
            TargetReciveItemBackpack(OwnerConnection!, backpack.SyncItemdata);
        }
    }

    /// <summary>Receiver of "PickupStockCallback" (server): links this inventory and the box's as trade partners, then opens the box on the owner.</summary>
    public void PickupStockCallback(IItemStocker stocker)
    {
        // Everything is checked before the first link is set, so a missing box, inventory or
        // identity never leaves one side pointing at a partner that does not point back.
        if (stocker?.inventory is not { } box || !box.IsAlive() || !inventory.IsAlive() || stocker.netIdentity is not { } identity)
        {
            return;
        }

        // These links join the server's copies of the two inventories. TargetReciveStock sets the
        // same pair on the owner's client, where the box is then opened.
        inventory.PeerTrade = box;
        box.PeerTrade = inventory;
        TargetReciveStock(OwnerConnection!, identity);
    }

    public void CmdChangeState(byte state)
    {
        // The call is sent by name with its arguments, so the list must match the method's
        // parameters in order. A changed signature needs the same change here, as in the other
        // networked methods.
        if (SendCommand(nameof(CmdChangeState), state))
        {
            return;
        }

        RpcChangeState(state);
    }

    public void RpcChangeState(byte state)
    {
        if (SendRpc(nameof(RpcChangeState), state))
        {
            return;
        }

        // MovementIndex picks an entry of MovementPreset, so a state past the end falls back to 0.
        // With three presets, state 2 is kept and state 3 becomes 0.
        MovementIndex = state < MovementPreset.Length ? state : (byte)0;
    }

    /// <summary>The owner's position sample: checked against what the character can do, then streamed on.</summary>
    [Command(Channel = Channels.DefaultUnreliable)]
    public void CmdUpdateTransform(PoseSample pose)
    {
        if (SendCommand(nameof(CmdUpdateTransform), pose))
        {
            return;
        }

        Vector3 position = pose.Position;
        if (!MovementAllowed(ref position))
        {
            return;
        }

        // Placed on the server's own clock: every client plays the stream back against one sender.
        RpcUpdateTransform(PoseSample.From(CurrentWorld.Time.time, position, pose.HeadingDegrees));
    }

    /// <summary>
    /// A new position sample, on the unreliable channel (a lost one is bridged, a late one dropped), sent to each
    /// client as often as the character is near it (<see cref="IsRelevantTo"/>).
    /// </summary>
    [ClientRpc(Channel = Channels.DefaultUnreliable)]
    public void RpcUpdateTransform(PoseSample pose)
    {
        _streamState = pose.State;
        if (SendRpc(nameof(RpcUpdateTransform), pose))
        {
            return;
        }

        // On the host the call has just gone to every client with the sample in it: the synchronised copies of it
        // need not follow as a delta (a client that joins later gets them with the character).
        ulong pending = syncVarDirtyBits;
        positionSync = pose.Position;
        rotationYSync = pose.HeadingDegrees;
        if (isServer)
        {
            ClearAllDirtyBits();
            SetDirtyBit(pending);
        }

        poseTrack.Add(pose.Stamp, pose.Position, pose.HeadingDegrees, CurrentWorld.Time.time);
    }

    /// <summary>
    /// Position samples go to a client as often as the character is near what it watches, and not at all beyond
    /// sight or to the character's own owner (who moves it); shots and blows go to the clients within hearing,
    /// attack animations to those near enough to see them; every other call goes to everyone.
    /// </summary>
    protected override bool IsRelevantTo(NetworkConnection conn, string operation) => operation switch
    {
        nameof(RpcUpdateTransform) => (_stream ??= new StreamSchedule()).Due(CurrentWorld, conn, connectionToClient, transform.position, _streamState),
        nameof(RpcdoDamage) or nameof(RpcdoDamagebyItemIndex) or nameof(RpcdoOverlapDamage) =>
            StreamSchedule.Within(CurrentWorld, conn, transform.position, StreamRelevance.HearingDistance),
        nameof(RpcAttackAnimation) => StreamSchedule.Within(CurrentWorld, conn, transform.position, StreamRelevance.GestureDistance),
        _ => true,
    };

    public void RpcAttackAnimation(byte attacktype)
    {
        if (SendRpc(nameof(RpcAttackAnimation), attacktype))
        {
            return;
        }

        PlayAttackAnimation(true, attacktype);
    }

    public void CmdAttackAnimation(byte attacktype)
    {
        if (SendCommand(nameof(CmdAttackAnimation), attacktype))
        {
            return;
        }

        RpcAttackAnimation(attacktype);
    }

    public void CmdattackTo(Vector3 direction, byte attacktype)
    {
        if (SendCommand(nameof(CmdattackTo), direction, attacktype))
        {
            return;
        }

        // The animation plays where this body runs and is not passed on, whereas
        // CmdAttackAnimation hands the attack type to an RPC for every peer.
        PlayAttackAnimation(true, attacktype);
    }

    /// <summary>A shot, replayed on every peer; the attacker is this character whatever the sender claims.</summary>
    public void CmddoDamage(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float distance, byte penetrate, int id, byte team)
    {
        if (SendCommand(nameof(CmddoDamage), origin, direction, num, spread, seed, damage, distance, penetrate, id, team))
        {
            return;
        }

        if (!AttackAllowed(nameof(CmddoDamage), origin, direction, damage, distance, num == 1 && spread == 0 && penetrate <= Penetrate))
        {
            return;
        }

        RpcdoDamage(origin, direction, num, spread, seed, damage, distance, penetrate, NetID, Team);
    }

    public void RpcdoDamage(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float distance, byte penetrate, int id, byte team)
    {
        if (SendRpc(nameof(RpcdoDamage), origin, direction, num, spread, seed, damage, distance, penetrate, id, team))
        {
            return;
        }

        doDamage(origin, direction, num, spread, seed, damage, distance, penetrate, id, team);
    }

    public void CmddoDamagebyItemIndex(Vector3 origin, Vector3 direction, int itemid, byte seed)
    {
        if (SendCommand(nameof(CmddoDamagebyItemIndex), origin, direction, itemid, seed))
        {
            return;
        }

        if (!ShotAllowed(origin, direction, itemid))
        {
            return;
        }

        RpcdoDamagebyItemIndex(origin, direction, itemid, seed);
    }

    /// <summary>A weapon shot by catalogue index: pellets, spread, damage, range and penetration come from every peer's own catalogue.</summary>
    public void RpcdoDamagebyItemIndex(Vector3 origin, Vector3 direction, int itemid, byte seed)
    {
        if (SendRpc(nameof(RpcdoDamagebyItemIndex), origin, direction, itemid, seed))
        {
            return;
        }

        if (Korvo.itemManager?.GetFPSitem(itemid)?.GetComponent<FPSWeaponEquipment>() is not { } weapon)
        {
            return;
        }

        using (DamageSource.Begin(CurrentWorld, DisplayName, Korvo.itemManager?.GetItem(itemid)?.ItemName ?? weapon.gameObject.name))
        {
            doDamage(origin, direction, weapon.BulletNum, weapon.Spread, seed, weapon.Damage, weapon.Distance, weapon.MaxPenetrate, NetID, Team);
        }
    }

    /// <summary>A melee sweep, replayed on every peer; the attacker is this character whatever the sender claims.</summary>
    public void CmddoOverlapDamage(Vector3 origin, Vector3 direction, byte damage, float distance, float dot, int id, byte team)
    {
        if (SendCommand(nameof(CmddoOverlapDamage), origin, direction, damage, distance, dot, id, team))
        {
            return;
        }

        // A blow sweeps at most the half-space in front of the character.
        if (!AttackAllowed(nameof(CmddoOverlapDamage), origin, direction, damage, distance, dot >= 0f && float.IsFinite(dot)))
        {
            return;
        }

        RpcdoOverlapDamage(origin, direction, damage, distance, dot, NetID, Team);
    }

    public void RpcdoOverlapDamage(Vector3 origin, Vector3 direction, byte damage, float distance, float dot, int id, byte team)
    {
        if (SendRpc(nameof(RpcdoOverlapDamage), origin, direction, damage, distance, dot, id, team))
        {
            return;
        }

        using (DamageSource.Begin(CurrentWorld, DisplayName, inventory.IsAlive() && inventory.FPSEquipment.IsAlive() ? inventory.FPSEquipment.gameObject.name : "melee"))
        {
            doOverlapDamage(origin, direction, damage, distance, dot, id, team);
        }
    }

    public void TargetReciveItem(NetworkConnection target, string itemid, int numtag, int num)
    {
        if (SendTarget(nameof(TargetReciveItem), target, itemid, numtag, num))
        {
            return;
        }

        ItemData? item = Korvo.itemManager?.GetItemDataByID(itemid);
        // The room test comes before any drop, so an item that does not fit leaves the current
        // equipment where it is.
        if (item == null || !inventory.IsAlive() || !inventory.AddItemTest(item, num))
        {
            return;
        }

        // A set stickerTarget means that the item is meant for one particular attachment point
        // rather than for wherever its type belongs.
        if (inventory.stickerTarget is { } point && point.IsAlive())
        {
            // The point is emptied first. Only if nothing could be dropped from it does an item of
            // the same equipment type make way instead.
            if (!inventory.DropItemBySticker(point))
            {
                inventory.DropItemBySameEquipType(item);
            }

            ItemCollector? entry = inventory.AddItemByItemData(item, num, numtag, point.Index);
            // The inventory may return no entry even after the room test; then nothing is
            // equipped, but the target below is still cleared.
            if (entry != null)
            {
                inventory.EquipItemToStickerByCollector(entry, point);
                inventory.OnViewChanged();
            }

            // The choice holds for one item: left set, it would send the next pickup to the same
            // point.
            inventory.stickerTarget = null;
        }
        else
        {
            // Without a chosen point, an item of the same equipment type makes way and -1 stands
            // where the point's index would go.
            inventory.DropItemBySameEquipType(item);
            inventory.AddItemByItemData(item, num, numtag, -1);
        }

        if (item.SoundPickup != null)
        {
            AudioSource.PlayClipAtPoint(item.SoundPickup, transform.position);
        }
    }

    public void TargetReciveItemBackpack(NetworkConnection target, string itemdata)
    {
        if (SendTarget(nameof(TargetReciveItemBackpack), target, itemdata))
        {
            return;
        }

        // The text of a whole backpack is added in one call; an empty one changes nothing.
        if (inventory.IsAlive() && !string.IsNullOrEmpty(itemdata))
        {
            inventory.AddItemFromText(itemdata);
        }
    }

    public void TargetReciveStock(NetworkConnection target, NetworkIdentity objectid)
    {
        if (SendTarget(nameof(TargetReciveStock), target, objectid))
        {
            return;
        }

        // The box is checked again because this runs on the owner's client, which has its own
        // copies of the objects and may no longer have this one. The links must be set before
        // PickUpStock opens the box.
        if (objectid.IsAlive() && objectid.GetComponent<IItemStocker>() is { } stocker && inventory.IsAlive()
            && stocker.inventory is { } box && box.IsAlive())
        {
            inventory.PeerTrade = box;
            box.PeerTrade = inventory;
            stocker.PickUpStock(this);
        }
    }

    /// <summary>Sends "Pickup" to an object near the character (the inventory screens take from a box or the ground this way).</summary>
    public void CmdDirectObjectInteractive(NetworkIdentity objectid)
    {
        if (SendCommand(nameof(CmdDirectObjectInteractive), objectid))
        {
            return;
        }

        if (!objectid.IsAlive())
        {
            return;
        }

        if (!InReach(objectid.transform.position))
        {
            CommandRefusals.Refuse(this, nameof(CmdDirectObjectInteractive), $"cannot reach {objectid.gameObject.name}: farther than {InteractReach} m");
            return;
        }

        objectid.gameObject.SendMessage("Pickup", this, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>The server's interaction ray; it must start within reach of the character.</summary>
    public void CmdInteractive(Vector3 origin, Vector3 direction)
    {
        if (SendCommand(nameof(CmdInteractive), origin, direction))
        {
            return;
        }

        if (!InReach(origin))
        {
            CommandRefusals.Refuse(this, nameof(CmdInteractive), $"cannot interact from {origin}: farther than {InteractReach} m");
            return;
        }

        rayActive?.ActiveRay(origin, direction);
    }

    public void CmdRequestSpawnObject(Vector3 position, Quaternion rotation, string itemID, string itemData)
    {
        if (SendCommand(nameof(CmdRequestSpawnObject), position, rotation, itemID, itemData))
        {
            return;
        }

        // The placing area is checked before anything is taken, so a refused spot costs nothing.
        if (!PlacingRules.MayPlace(this, itemID, position, rotation, out string why))
        {
            Network.CommandRefusals.Refuse(this, nameof(CmdRequestSpawnObject), why);
            return;
        }

        if (!PlaceAllowed(position, itemID))
        {
            return;
        }

        if (commandSender != null)
        {
            // What a placed object holds is the server's to fill, never the client's.
            itemData = string.Empty;
        }

        GameObject? template = Korvo.itemManager?.GetItemDataByID(itemID)?.ItemFPS?.GetComponent<FPSItemPlacing>()?.Item;
        if (!template.IsAlive() || Korvo.gameNetwork?.RequestSpawnObject(template, position, rotation) is not { } placed)
        {
            return;
        }

        if (placed.GetComponent<ObjectPlacing>() is { } placing)
        {
            placing.SetItemUID(placing.GetUniqueID());
            placing.SetItemID(itemID);
            placing.SetItemData(itemData);
        }
    }

    public void CmdRequestThrowObject(Vector3 position, Quaternion rotation, string itemID, Vector3 force)
    {
        if (SendCommand(nameof(CmdRequestThrowObject), position, rotation, itemID, force))
        {
            return;
        }

        if (!ThrowAllowed(position, itemID, force))
        {
            return;
        }

        GameObject? template = Korvo.itemManager?.GetItemDataByID(itemID)?.ItemFPS?.GetComponent<FPSItemThrow>()?.Item;
        if (!template.IsAlive() || Korvo.gameNetwork?.RequestSpawnObject(template, position, rotation) is not { } thrown)
        {
            return;
        }

        if (thrown.GetComponent<DamageBase>() is { } dealer)
        {
            dealer.OwnerID = NetID;
            dealer.OwnerTeam = Team;
        }

        thrown.GetComponent<Rigidbody>()?.AddForce(force, ForceMode.Impulse);
    }

    /// <summary>A chat line from this character's owner; the server names the sender and cleans the text.</summary>
    public void CmdSendMessage(string text)
    {
        if (SendCommand(nameof(CmdSendMessage), text))
        {
            return;
        }

        if (!ChatAllowed())
        {
            return;
        }

        if (Network.ChatLog.ServerLine(this, text) is { } line)
        {
            RpcGotMessage(line);
        }
    }

    public void RpcGotMessage(string text)
    {
        if (SendRpc(nameof(RpcGotMessage), text))
        {
            return;
        }

        // A peer without a running round or chat log drops the line; it is not kept for later.
        if (Korvo.NetworkGameplay is { } round && round.IsAlive() && round.chatLog.IsAlive())
        {
            round.chatLog.AddLog(text);
        }
    }

    /// <summary>Every peer traces the same shot; hits only count on the server.</summary>
    public void doDamage(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float distance, byte penetrate, int id, byte team)
    {
        if (rayActive != null && rayActive.ShootRay(origin, direction, num, spread, seed, damage, distance, penetrate, id, team))
        {
            PlayDamageSound();
        }

        // On other peers the held equipment acts out the shot, with the same pellet count, spread
        // and seed. The owner is left out.
        if (!IsMine && inventory.IsAlive())
        {
            inventory.EquipmentOnAction(direction, num, spread, seed);
        }
    }

    public void doOverlapDamage(Vector3 origin, Vector3 direction, byte damage, float distance, float dot, int id, byte team)
    {
        if (rayActive != null && rayActive.Overlap(origin, direction, damage, distance, dot, id, team))
        {
            PlayDamageSound();
        }

        if (!IsMine && inventory.IsAlive())
        {
            // A sweep has no pellets, so the equipment is told of a single one with no spread and
            // seed 0.
            inventory.EquipmentOnAction(direction, 1, 0, 0);
        }
    }

    /// <summary>The connection of the client that owns this character; the host's own for a character no client owns.</summary>
    protected NetworkConnection? OwnerConnection =>
        connectionToClient ?? (isServer ? NetworkSystem.Of(CurrentWorld).server.localConnection : null);

    /// <summary>
    /// A coordinate that is NaN or infinite is refused before the distance is taken. A point
    /// exactly InteractReach away still counts as within reach.
    /// </summary>
    private bool InReach(Vector3 point) =>
        float.IsFinite(point.X) && float.IsFinite(point.Y) && float.IsFinite(point.Z)
        && Vector3.Distance(point, transform.position) <= InteractReach;
}
