namespace Korvo.Engine.Physics;

/// <summary>Kinds of collision shape.</summary>
internal enum ShapeType : byte
{
    Box,
    Sphere,
    Capsule,
    Mesh,
    Terrain,
}
