namespace Korvo.Engine.Physics;

/// <summary>Which scene items a query may report.</summary>
internal readonly struct QueryFilter(int layerMask, bool hitTriggers, int ignoreGroup = 0)
{
    public readonly int LayerMask = layerMask;
    public readonly bool HitTriggers = hitTriggers;

    /// <summary>Items of this group are skipped (0: none), e.g. a controller's own capsule or a car's body.</summary>
    public readonly int IgnoreGroup = ignoreGroup;
}
