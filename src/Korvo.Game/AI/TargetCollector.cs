using System;
using Korvo.Engine.Core;

namespace Korvo.Game.AI;

/// <summary>The objects carrying one tag, as found at the last refresh.</summary>
public sealed class TargetCollector
{
    public GameObject[]? Targets;
    public bool IsActive;

    public void SetTarget(string tag) => Targets = World.Current?.FindGameObjectsWithTag(tag) ?? Array.Empty<GameObject>();

    public void Clear() => Targets = null;
}
