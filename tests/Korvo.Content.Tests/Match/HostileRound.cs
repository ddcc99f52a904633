using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using System.Text;
using Korvo.Content.Catalogue;
using Korvo.Content.Art.Buildings;
using Korvo.Content.Levels;
using Korvo.Content.Tests.Support;
using Korvo.Engine.Core;
using Korvo.Game.Characters;
using Korvo.Game.Items;
using Korvo.Game.Match;
using Korvo.Game.Network;
using Korvo.Game.UI;
using Registry = Korvo.Game.Korvo;

namespace Korvo.Content.Tests.Match;

/// <summary>
/// A round on Stonecross served by Ana's game, with Bo playing a modified client and Cy an honest one: all three
/// are on their feet in the battle, and Bo stands at a storage box it has opened.
/// </summary>
public class HostileRound : IDisposable
{
    public HostileRound()
        : this(udp: false)
    {
    }

    protected HostileRound(bool udp)
    {
        Session = new GameSession(udp: udp) { SleepMilliseconds = udp ? 5 : 0 };
        World[] worlds = Session.StartLobbyRound(StonecrossPlan.SceneName, 0, "Ana", "Bo", "Cy");
        (Host, Bo, Cy) = (worlds[0], worlds[1], worlds[2]);
        try
        {
            Session.StepUntil(() => Session.Worlds.All(w => w.Scenes.activeScene.name == StonecrossPlan.SceneName && Players(w).Count == 3), 60f);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException(string.Join(";", Session.Worlds.Select(w => w.Scenes.activeScene.name + " " + string.Join(",", w.FindObjectsOfType<CharacterSystem>().Select(c => c.UserName + ":" + c.NetID)))), e);
        }
        Session.StepUntil(() => Players(Host).All(OnFoot) && Session.Worlds.All(w => GameSession.Round(w)?.IsBattleStart == true), 240f);
        Session.StepSeconds(2f);

        // The server walks Bo to a storage box (a server move, as a spawn is), and Bo's client opens it.
        Box = Host.FindObjectsOfType<ItemStocker>().First(b => b.IsAlive() && b.inventory != null);
        CharacterSystem boOnHost = On(Host, "Bo");
        // Boxes stand by a room's wall: Bo is put a metre from it on the room's side.
        Vector3 box = Box.transform.position;
        RoomInfo room = LevelGenerator.Get(StonecrossPlan.Create()).layout.buildings.SelectMany(b => b.rooms)
            .OrderBy(r => Vector3.Distance(r.floorCenter, box)).First();
        Vector3 at = box + (Vector3.Normalize((room.floorCenter - box) with { Y = 0f }) * 1f);
        GameSession.In(Host, () => boOnHost.ServerTeleport(at));
        Session.StepSeconds(1f);
        CharacterSystem bo = On(Bo, "Bo");
        GameSession.In(Bo, () => bo.Interactive(GameSession.In(Bo, () => Bo.FindObjectsOfType<ItemStocker>().First(b => b.netId == Box.netId)).gameObject));
        Session.StepSeconds(1f);
        if (!Box.IsUsedBy(boOnHost))
        {
            throw new InvalidOperationException("Bo could not open the box:\n" + Session.Logs());
        }

        // Hurt Bo a little, so a forged heal would show.
        GameSession.In(Host, () => boOnHost.ApplyDamage(30, Vector3.UnitZ, -1, 0));
        Session.StepSeconds(1.5f);
    }

    internal GameSession Session { get; }

    public World Host { get; }

    public World Bo { get; }

    public World Cy { get; }

    /// <summary>The server's copy of the box Bo has open.</summary>
    public ItemStocker Box { get; }

    public static string Id(int index) => ItemManager.DefaultSuffix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static List<CharacterSystem> Players(World world) =>
        world.FindObjectsOfType<CharacterSystem>().Where(c => c.NetID >= 0).OrderBy(c => c.NetID).ToList();

    public static CharacterSystem On(World world, string name) => Players(world).Single(p => p.UserName == name);

    /// <summary>What a forged command must not change, as one device sees it.</summary>
    public string State(World world) => GameSession.In(world, () =>
    {
        var text = new StringBuilder();
        foreach (CharacterSystem c in Players(world))
        {
            // Where the clients stand (nobody moves them); the host's own player may settle on its own.
            Vector3 p = c.transform.position;
            string at = c.UserName == "Ana" ? string.Empty : $" at {MathF.Round(p.X)},{MathF.Round(p.Y)},{MathF.Round(p.Z)}";
            text.Append($"{c.UserName} hp {c.HP} team {c.Team}{at} stickers {c.inventory?.StickerTextData}");
            if (c.GetComponent<HumanCharacter>() is { } human)
            {
                text.Append($" pill {human.Pill}");
            }

            if (c.inventory?.ServerCopy is { } copy)
            {
                text.Append(" carries " + string.Join(",", copy.Pieces.OrderBy(k => k.Key).Select(k => $"{k.Key}x{k.Value}")));
            }

            text.AppendLine();
        }

        foreach (GameObject item in world.FindGameObjectsWithTag(ItemData.WorldItemTag).OrderBy(g => g.name, StringComparer.Ordinal))
        {
            text.AppendLine($"item {item.name} x{item.GetComponent<ItemData>()?.Quantity}");
        }

        foreach (ItemStocker box in world.FindObjectsOfType<ItemStocker>().OrderBy(b => b.netId.Value))
        {
            text.AppendLine($"box {box.netId.Value}: {box.DataText}");
        }

        text.AppendLine("chat " + (GameSession.Round(world)?.chatLog?.Log ?? string.Empty));
        text.AppendLine("feed " + string.Join("/", world.FindObjectOfType<GUIKillBadgeManager>()?.badgeList.Select(b => b.Line) ?? []));
        text.AppendLine("spawned " + world.FindObjectsOfType<DamageBase>().Length + " " + world.FindObjectsOfType<ObjectPlacing>().Length);
        return text.ToString();
    });

    /// <summary>Refusal lines in the host's log, of one command or (empty) of any.</summary>
    public int Refusals(string command) =>
        Host.Log.Lines.Count(l => l.Text.StartsWith(command.Length == 0 ? "Refused " : "Refused " + command + " ", StringComparison.Ordinal));

    public void Dispose()
    {
        Session.Dispose();
        GC.SuppressFinalize(this);
    }

    private static bool OnFoot(CharacterSystem character) =>
        character.transform.parent == null && character.GetComponent<CharacterSkyDriving>() is not { isJumpped: true, isGrounded: false };
}
