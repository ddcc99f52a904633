using System.Collections.Generic;
using Korvo.Game.Items;

namespace Korvo.Game.Tests.Support;

/// <summary>A held item that records what the controller asks of it.</summary>
internal sealed class RecordingItem : FPSItemEquipment
{
    public readonly List<string> Calls = new();

    public override void Trigger() => Calls.Add("Trigger");

    public override void OnTriggerRelease() => Calls.Add("Release");

    public override void Trigger2() => Calls.Add("Trigger2");

    public override void OnTrigger2Release() => Calls.Add("Release2");

    public override void Reload() => Calls.Add("Reload");
}
