using System.Collections.Generic;
using Korvo.Engine.Core;

namespace Korvo.Game.AI;

/// <summary>The scene's lists of targets by tag for computer-controlled shooters (refreshing comes with the shooters).</summary>
public class AIManager : Behaviour
{
    [System.NonSerialized]
    public Dictionary<string, TargetCollector?> TargetList = new();
    public int TargetTypeCount;
    public float UpdateInterval = 0.1f;
    public float timeTmp;
    public string PlayerTag = "Player";
}
