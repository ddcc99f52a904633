/*
 * Plays forged commands from Bo's client into one round shared by the tests here. The theory takes
 * a label and a command name from Forgeries, snapshots the host and Cy, lets Forge send the
 * command from Bo's world, then compares the snapshots and the refusal lines. The flood test
 * pushes shots and chat past their rate limits in the same round. Because the round outlives a
 * single test, refusals are counted as differences and a pause comes before the first reading.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Korvo.Content.Catalogue;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.Vehicles;
using Xunit;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Match;

/// <summary>
/// A modified client sends one forged command at a time: the server refuses it, logs it once, and nothing
/// changes on the server or on an honest client's screen.
/// </summary>
public class HostileClientTests : IClassFixture<HostileRound>
{
    private readonly HostileRound _round;

    public HostileClientTests(HostileRound round) => _round = round;

    /// <summary>
    /// The first string picks the branch in Forge and the second is the command whose refusal line
    /// is counted, so the two must agree. The label has to match its case there letter for letter.
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "kill everyone with one blow", nameof(CharacterSystem.CmddoOverlapDamage) },
        { "a bare-handed shot of any damage and range", nameof(CharacterSystem.CmddoDamage) },
        { "a rifle it does not carry", nameof(CharacterSystem.CmddoDamagebyItemIndex) },
        { "its knife from across the map", nameof(CharacterSystem.CmddoDamagebyItemIndex) },
        { "a million rounds dropped from nothing", nameof(CharacterInventory.CmdDropitem) },
        { "7,777 rounds put into the box", nameof(CharacterInventory.CmdAddItemSync) },
        { "7,777 rounds written over a box entry", nameof(CharacterInventory.CmdPutCollector) },
        { "a full heal from nothing", nameof(HumanCharacter.CmdUseheal) },
        { "pill points from nothing", nameof(HumanCharacter.CmdUsepill) },
        { "hit points by the needs' heal", nameof(CharacterLiving.CmdHealthUpdate) },
        { "food from nothing", nameof(CharacterLiving.CmdEatUpdate) },
        { "water from nothing", nameof(CharacterLiving.CmdDrinkUpdate) },
        { "a vest it does not own", nameof(CharacterInventory.CmdUpdateOtherInventory) },
        { "a grenade it does not have", nameof(CharacterSystem.CmdRequestThrowObject) },
        { "a wall it does not have", nameof(CharacterSystem.CmdRequestSpawnObject) },
        { "a teleport across the map", nameof(CharacterSystem.CmdUpdateTransform) },
        { "a car seat far away", nameof(CharacterDriver.CmdRequstToGetCar) },
        { "a jump out of an airplane it is not in", nameof(CharacterSkyDriving.CmdJumpOutThePlane) },
        { "a landing on the ground", nameof(CharacterSkyDriving.CmdLanded) },
        { "a death drop while alive", nameof(CharacterItemDroper.CmdDropItem) },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_command_is_refused_logged_once_and_changes_nothing_anywhere(string forgery, string command)
    {
        GameSession session = _round.Session;
        // Refusals are logged at one line a second, so waiting longer than a second keeps an
        // earlier case from swallowing this one's line.
        session.StepSeconds(1.2f);
        string hostBefore = _round.State(_round.Host);
        string cyBefore = _round.State(_round.Cy);
        int refusedBefore = _round.Refusals(command);
        // Read from Bo's own world, because the snapshots cover just the host and Cy.
        Vector3 boOnClient = HostileRound.On(_round.Bo, "Bo").transform.position;

        GameSession.In(_round.Bo, () => Forge(forgery));
        // Half a second gives the command time to reach the server and any wrongly accepted change
        // time to reach Cy.
        session.StepSeconds(0.5f);

        // The log keeps the lines of earlier cases, two of which may share a command, so only the
        // increase counts.
        Assert.Equal(1, _round.Refusals(command) - refusedBefore);
        Assert.Equal(hostBefore, _round.State(_round.Host));
        Assert.Equal(cyBefore, _round.State(_round.Cy));
        if (command == nameof(CharacterSystem.CmdUpdateTransform))
        {
            // The teleporting client is put back where the server has it.
            Assert.True(Vector3.Distance(boOnClient, HostileRound.On(_round.Bo, "Bo").transform.position) < 3f);
        }
    }

    [Fact]
    public void A_flood_of_shots_or_chat_is_cut_to_the_rate_with_one_log_line_a_second()
    {
        GameSession session = _round.Session;
        session.StepSeconds(1.2f);
        CharacterSystem bo = HostileRound.On(_round.Bo, "Bo");
        // Shots and chat are refused under different command names, so this counts the lines of
        // any command.
        int lines = _round.Refusals(string.Empty);
        long refusedBefore = CommandRefusals.Of(_round.Host).Count;
        GameSession.In(_round.Bo, () =>
        {
            // No step runs between the calls, so the 50 shots leave in one go and at least 50 less
            // the burst must be refused. They are aimed straight up, away from the other players.
            for (int i = 0; i < 50; i++)
            {
                bo.CmddoDamagebyItemIndex(bo.transform.position + bo.DamageOffset, Vector3.UnitY, CatalogueItem.Knife, 1);
            }

            for (int i = 0; i < 3000; i++)
            {
                bo.CmdSendMessage("spam " + i);
            }
        });
        session.StepSeconds(0.5f);

        // At most the burst of shots and five lines get through (the network's own flood limit drops part of the
        // rest before it reaches the game); what is refused is logged in one line a second.
        Assert.True(CommandRefusals.Of(_round.Host).Count - refusedBefore >= 50 - (int)CharacterSystem.ShotBurst);
        Assert.Equal(1, _round.Refusals(string.Empty) - lines);
        string cyChat = GameSession.Round(_round.Cy)?.chatLog?.Log ?? string.Empty;
        // The lower bound matters as much as the upper: the limit must cut the flood, not silence
        // Bo altogether.
        Assert.InRange(cyChat.Split('\n').Count(l => l.Contains("spam ", StringComparison.Ordinal)), 1, CharacterSystem.ChatLines);
        // The notice goes to the sender's chat alone, so Bo must see it and Cy must not.
        Assert.Contains(CharacterSystem.ChatTooFast, GameSession.Round(_round.Bo)?.chatLog?.Log ?? string.Empty);
        Assert.DoesNotContain(CharacterSystem.ChatTooFast, cyChat);
    }

    /// <summary>
    /// Calls the command on Bo's copies of the objects, skipping the game's usual steps before it.
    /// It must run inside Bo's world, as the theory does through GameSession.In.
    /// </summary>
    private void Forge(string forgery)
    {
        CharacterSystem bo = HostileRound.On(_round.Bo, "Bo");
        CharacterSystem cy = HostileRound.On(_round.Bo, "Cy");
        Vector3 eye = bo.transform.position + bo.DamageOffset;
        // Unit vector from Bo's eye to the matching point on Cy, so the forged attacks are truly
        // aimed at a player.
        Vector3 toCy = Vector3.Normalize(cy.transform.position + cy.DamageOffset - eye);
        CharacterInventory inventory = bo.inventory!;
        switch (forgery)
        {
            case "kill everyone with one blow":
                bo.CmddoOverlapDamage(eye, toCy, 255, 100000f, -1f, bo.NetID, bo.Team);
                break;
            case "a bare-handed shot of any damage and range":
                bo.CmddoDamage(eye, toCy, 20, 0, 1, 255, 100000f, 10, bo.NetID, bo.Team);
                break;
            case "a rifle it does not carry":
                bo.CmddoDamagebyItemIndex(eye, toCy, CatalogueItem.SniperRifle, 1);
                break;
            case "its knife from across the map":
                // The origin lies half a unit short of Cy on the line of aim, so the knife would
                // be within reach if the server believed the position sent rather than Bo's real
                // one.
                bo.CmddoDamagebyItemIndex(cy.transform.position + cy.DamageOffset + toCy * -0.5f, toCy, CatalogueItem.Knife, 1);
                break;
            case "a million rounds dropped from nothing":
                inventory.CmdDropitem(HostileRound.Id(CatalogueItem.RifleAmmo), -1, 1_000_000, bo.transform.position, Quaternion.Identity);
                break;
            case "7,777 rounds put into the box":
                // Bo stands at the box the fixture had him open, so the box itself is within his
                // reach and the rounds are what is forged.
                inventory.CmdAddItemSync(HostileRound.Id(CatalogueItem.RifleAmmo), 7777, -1, -1);
                break;
            case "7,777 rounds written over a box entry":
                inventory.CmdPutCollector(HostileRound.Id(CatalogueItem.RifleAmmo), 0, 7777, -1);
                break;
            case "a full heal from nothing":
                ((HumanCharacter)bo).CmdUseheal(255);
                break;
            case "pill points from nothing":
                ((HumanCharacter)bo).CmdUsepill(255);
                break;
            case "hit points by the needs' heal":
                bo.GetComponent<CharacterLiving>()!.CmdHealthUpdate(255);
                break;
            case "food from nothing":
                bo.GetComponent<CharacterLiving>()!.CmdEatUpdate(255);
                break;
            case "water from nothing":
                bo.GetComponent<CharacterLiving>()!.CmdDrinkUpdate(255);
                break;
            case "a vest it does not own":
                // FindIndex gives -1 when no sticker is of the armour type, and the write below
                // would then throw, so the character must have such a slot.
                int armour = Array.FindIndex(inventory.itemStickers, p => p.equipType == EquipType.Armor);
                // Starts from what Bo really shows and alters the armour entry alone, leaving the
                // vest as the single false claim.
                var shown = inventory.itemStickers.Select(p => p.ItemIndex).ToList();
                shown[armour] = CatalogueItem.Vest;
                // The count is one past the current one, as the next update in sequence would
                // carry.
                inventory.CmdUpdateOtherInventory(StickerText.Write(shown), inventory.UpdateCount + 1);
                break;
            case "a grenade it does not have":
                bo.CmdRequestThrowObject(eye, Quaternion.Identity, HostileRound.Id(CatalogueItem.Grenade), toCy * 15f);
                break;
            case "a wall it does not have":
                bo.CmdRequestSpawnObject(bo.transform.position + new Vector3(2f, 0f, 0f), Quaternion.Identity, HostileRound.Id(CatalogueItem.Wall), string.Empty);
                break;
            case "a teleport across the map":
                // A shift of 339 units along X; the snapshots round positions to whole units, so
                // an accepted move would show in them.
                bo.CmdUpdateTransform(PoseSample.From(0f, bo.transform.position + new Vector3(339f, 0f, 0f), 0f));
                break;
            case "a car seat far away":
                // Sorting by falling distance puts the farthest car first. First throws if the
                // level has no car, so the case cannot pass without one.
                Car car = _round.Bo.FindObjectsOfType<Car>().OrderByDescending(c => Vector3.Distance(c.transform.position, bo.transform.position)).First();
                bo.GetComponent<CharacterDriver>()!.CmdRequstToGetCar(car.netId);
                break;
            case "a jump out of an airplane it is not in":
                bo.GetComponent<CharacterSkyDriving>()!.CmdJumpOutThePlane();
                break;
            case "a landing on the ground":
                // Bo has been on his feet since the fixture finished, so there is no flight left
                // to end.
                bo.GetComponent<CharacterSkyDriving>()!.CmdLanded();
                break;
            case "a death drop while alive":
                // HostileDeathTests sends the same text right after Bo is killed; here he is
                // alive, so the command itself is out of place.
                bo.GetComponent<CharacterItemDroper>()!.CmdDropItem("KV8,|1000000,|-1,|-1,|");
                break;
            default:
                // A label without a branch fails loudly instead of sending nothing.
                throw new ArgumentException(forgery);
        }
    }
}
