namespace Korvo.Engine.Physics;

/// <summary>A collider as the collision scene stores it.</summary>
internal struct SceneItem
{
    public ShapeData Shape;
    public Aabb Bounds;
    public int Layer;
    public int Group;
    public bool IsTrigger;
    public bool Enabled;
    public bool Alive;
    public bool Mobile;
    public bool Dynamic;    // part of a simulated (non-kinematic) body: controllers do not push themselves out of it
    public int TreeEpoch;   // matches the scene's epoch while the item sits in the static tree
    public int ListSlot;    // position in the loose or mobile list, -1 otherwise
    public object? Owner;

    public readonly bool Passes(in QueryFilter f) =>
        Alive && Enabled && (f.LayerMask & (1 << Layer)) != 0 && (f.HitTriggers || !IsTrigger) &&
        (f.IgnoreGroup == 0 || Group != f.IgnoreGroup);
}
