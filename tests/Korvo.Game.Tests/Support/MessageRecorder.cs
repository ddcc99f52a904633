/*
 * Appends a message's name to one shared list when the method of that name is called, so a test
 * reads order from Heard and repeats from Count.
 */
using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Game.Tests.Support;

/// <summary>Records the named messages an object receives.</summary>
internal sealed class MessageRecorder : Behaviour
{
    public readonly List<string> Heard = new();

    public void PickupLocal() => Heard.Add("PickupLocal");

    public void Pickup() => Heard.Add("Pickup");

    public void GetInfo() => Heard.Add("GetInfo");

    public void OnViewChanged() => Heard.Add("OnViewChanged");

    public int Count(string message) => Heard.FindAll(h => h == message).Count;
}
