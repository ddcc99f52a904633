/*
 * Gives the tests networked components whose behaviour can be read back from plain properties and
 * lists. A remote method first offers its own name and arguments to a Send method: true means the
 * call has gone out and the method returns, false means the body runs on this side. The bodies and
 * the start and stop overrides append text to an event list, so a test can check what ran, where
 * and in which order. The last type adds a hand-written list to the generated state, and its write
 * and read methods must agree on layout.
 */
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Net;

namespace Korvo.Engine.Tests.Net;

/// <summary>A networked thing with hit points, a team and a name, shaped like the game's damageable objects.</summary>
public class TestUnit : NetworkBehaviour
{
    [SyncVar(1, Hook = nameof(OnHPChanged))]
    public byte HP { get; set => SetSyncVar(ref field, value); } = 100;

    [SyncVar(2)]
    public int Team { get; set => SetSyncVar(ref field, value); }

    [SyncVar(4)]
    public string UserName { get; set => SetSyncVar(ref field, value); } = string.Empty;

    [SyncVar(8)]
    public Vector3 Spot { get; set => SetSyncVar(ref field, value); }

    public List<string> Events { get; } = new();

    public void OnHPChanged(byte hp)
    {
        // Logged before the assignment below, because HP still holds the earlier value here. With
        // HP at 100 and hp at 90 the entry reads "hook 100->90".
        Events.Add($"hook {HP}->{hp}");
        HP = hp;
    }

    public void CmdSetName(string name)
    {
        if (SendCommand(nameof(CmdSetName), name))
        {
            return;
        }

        UserName = name;
        Events.Add("cmd " + name);
    }

    public void CmdHit(byte damage, int attacker, Vector3 where)
    {
        if (SendCommand(nameof(CmdHit), damage, attacker, where))
        {
            return;
        }

        // The subtraction is done as int and cast back, so the comparison keeps it from wrapping.
        // HP 100 with damage 10 gives 90; HP 5 with damage 10 gives 0, where a bare cast of -5
        // would give 251.
        HP = (byte)(HP > damage ? HP - damage : 0);
        RpcHit(damage, attacker, where);
    }

    public void RpcHit(byte damage, int attacker, Vector3 where)
    {
        if (SendRpc(nameof(RpcHit), damage, attacker, where))
        {
            return;
        }

        Events.Add($"rpc hit {damage} by {attacker} at {where.X}");
    }

    [Command(RequiresAuthority = false)]
    public void CmdPoke(string who)
    {
        if (SendCommand(nameof(CmdPoke), who))
        {
            return;
        }

        Events.Add("poke " + who);
    }

    [ClientRpc(Channel = Channels.DefaultUnreliable)]
    public void RpcPing(uint sequence)
    {
        if (SendRpc(nameof(RpcPing), sequence))
        {
            return;
        }

        Events.Add("ping " + sequence);
    }

    public void TargetSecret(NetworkConnection target, string secret)
    {
        if (SendTarget(nameof(TargetSecret), target, secret))
        {
            return;
        }

        Events.Add("secret " + secret);
    }

    public void CmdTouch(GameObject other)
    {
        if (SendCommand(nameof(CmdTouch), other))
        {
            return;
        }

        // A null reference is recorded as "nothing", so a test can tell it from a call that did
        // not arrive.
        Events.Add("touch " + (other == null ? "nothing" : other.name));
    }

    public override void OnStartServer() => Events.Add("start-server");

    /// <summary>
    /// Captures the values as they stand when the callback runs, which shows whether spawn state
    /// was applied before it.
    /// </summary>
    public override void OnStartClient() => Events.Add($"start-client HP={HP} name={UserName}");

    public override void OnStartLocalPlayer() => Events.Add("start-local-player");

    public override void OnStartAuthority() => Events.Add("start-authority");

    public override void OnStopAuthority() => Events.Add("stop-authority");

    public override void OnNetworkDestroy() => Events.Add("network-destroy");
}

/// <summary>A subclass with fields of its own after the base's, one sharing the base's first change bit.</summary>
public class TestHero : TestUnit
{
    [SyncVar(16)]
    public string CharacterKey { get; set => SetSyncVar(ref field, value); } = string.Empty;

    [SyncVar(1)]
    public byte Armour { get; set => SetSyncVar(ref field, value); }
}

/// <summary>Custom state written by hand after the synchronised fields.</summary>
public class TestCustomState : NetworkBehaviour
{
    public const ulong PathBit = 1UL << 20;

    public List<int> Path { get; } = new();

    /// <summary>
    /// Path is a plain list, so adding to it marks nothing. Steps have to go through here, or a
    /// later incremental write finds PathBit clear and leaves them out.
    /// </summary>
    public void AddStep(int step)
    {
        Path.Add(step);
        SetDirtyBit(PathBit);
    }

    public override bool OnSerialize(NetworkWriter writer, bool initialState)
    {
        bool changed = base.OnSerialize(writer, initialState);
        // Writes the full list, count first, not just the new steps; the reader clears its copy
        // and refills it. The base state goes first on both sides, and swapping that order on one
        // side alone would misread the stream.
        if (initialState || (syncVarDirtyBits & PathBit) != 0)
        {
            writer.WritePackedUInt32((uint)Path.Count);
            foreach (int step in Path)
            {
                writer.WritePackedInt32(step);
            }

            // Reports that data was written even when the base class found no changed field.
            changed = true;
        }

        return changed;
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        base.OnDeserialize(reader, initialState);
        if ((receivedDirtyBits & PathBit) == 0)
        {
            return;
        }

        uint count = reader.ReadPackedUInt32();
        // Checked before Path is cleared and before any step is read, so a refused count leaves
        // the old list in place. 1000 is accepted, 1001 fails the reader.
        if (count > 1000)
        {
            reader.Fail("path too long");
            return;
        }

        Path.Clear();
        for (int i = 0; i < count; i++)
        {
            Path.Add(reader.ReadPackedInt32());
        }
    }
}
