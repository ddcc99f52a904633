/*
 * Create converts one world shape into engine shapes and appends them to the caller's list, while
 * CentreOf estimates where the combined mass of several shapes lies. Both work in a frame given by
 * position and rotation, and bring world points into it by subtracting the position and then
 * applying the inverse rotation. A shape type without a case, such as terrain, yields nothing in
 * either method.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvo.Engine.Physics;

/// <summary>Builds Jitter2 shapes for a collider's world shape, placed in a body's frame.</summary>
internal static class JitterShapes
{
    internal const float MinSize = 1e-3f;

    /// <summary>
    /// Shapes for <paramref name="world"/> expressed in the frame (<paramref name="framePosition"/>,
    /// <paramref name="frameRotation"/>). A mesh on a moving body becomes the convex hull of its vertices,
    /// because a triangle soup has no volume to simulate.
    /// </summary>
    public static void Create(in ShapeData world, Vector3 framePosition, Quaternion frameRotation, bool moving, List<RigidBodyShape> output)
    {
        // The conjugate equals the inverse only for a unit quaternion, so frameRotation must be
        // normalised.
        Quaternion inv = Quaternion.Conjugate(frameRotation);
        switch (world.Type)
        {
            case ShapeType.Box:
                // BoxShape takes full sizes, so half extents are floored at half of MinSize and
                // doubled: (1, 0, 0.5) becomes (2, 0.001, 1).
                output.Add(Place(new BoxShape((Vector3.Max(world.HalfExtents, new Vector3(MinSize / 2)) * 2f).ToJ()), world, framePosition, inv));
                break;
            case ShapeType.Sphere:
                output.Add(Place(new SphereShape(MathF.Max(world.Radius, MinSize)), world, framePosition, inv));
                break;
            case ShapeType.Capsule:
                output.Add(Place(new CapsuleShape(MathF.Max(world.Radius, MinSize), MathF.Max(0f, world.HalfHeight * 2f)), world, framePosition, inv));
                break;
            case ShapeType.Mesh:
                {
                    CollisionMesh mesh = world.Mesh!;
                    if (mesh.TriangleCount == 0) break;
                    // With row vectors the leftmost matrix applies first: local to world, then the
                    // shift, then the turn. Turning before shifting would rotate about the world
                    // origin rather than the frame's.
                    Matrix4x4 toFrame = world.LocalToWorld * Matrix4x4.CreateTranslation(-framePosition) * Matrix4x4.CreateFromQuaternion(inv);
                    ReadOnlySpan<Vector3> src = mesh.VertexSpan;
                    var vertices = new JVector[src.Length];
                    for (int i = 0; i < src.Length; i++) vertices[i] = Vector3.Transform(src[i], toFrame).ToJ();
                    if (moving)
                    {
                        output.Add(new PointCloudShape(vertices));
                        break;
                    }
                    // A body that does not move keeps the exact surface, as one shape per
                    // triangle.
                    var triangles = new TriangleMesh(vertices, mesh.IndexSpan, true);
                    foreach (TriangleShape t in TriangleShape.CreateAllShapes(triangles)) output.Add(t);
                    break;
                }
        }
    }

    private static RigidBodyShape Place(RigidBodyShape shape, in ShapeData world, Vector3 framePosition, Quaternion inverseFrame)
    {
        // For a frame at (10, 0, 0) turned 90 degrees about Y, a centre at (12, 0, 0) gives the
        // offset (0, 0, 2).
        Vector3 offset = Vector3.Transform(world.Center - framePosition, inverseFrame);
        Quaternion relative = Quaternion.Normalize(inverseFrame * world.Rotation);
        bool moved = offset.LengthSquared() > 1e-12f;
        // The absolute value is needed because q and -q are the same rotation. The limit ignores
        // turns below about 0.16 degrees, and an unmoved, unturned shape is returned without a
        // wrapper.
        bool turned = MathF.Abs(relative.W) < 0.999999f;
        if (!moved && !turned) return shape;
        JMatrix rotation = JMatrix.CreateFromQuaternion(relative.ToJ());
        return new TransformedShape(shape, offset.ToJ(), rotation);
    }

    /// <summary>Volume-weighted centre of a set of world shapes, in a frame (for a body's centre of mass).</summary>
    public static Vector3 CentreOf(IReadOnlyList<ShapeData> shapes, Vector3 framePosition, Quaternion frameRotation)
    {
        Quaternion inv = Quaternion.Conjugate(frameRotation);
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (ShapeData s in shapes)
        {
            float v;
            Vector3 c = s.Center;
            switch (s.Type)
            {
                case ShapeType.Box:
                    v = 8f * MathF.Max(s.HalfExtents.X, MinSize) * MathF.Max(s.HalfExtents.Y, MinSize) * MathF.Max(s.HalfExtents.Z, MinSize);
                    break;
                case ShapeType.Sphere:
                    v = 4.18879f * MathF.Pow(MathF.Max(s.Radius, MinSize), 3);
                    break;
                case ShapeType.Capsule:
                    {
                        float r = MathF.Max(s.Radius, MinSize);
                        // A full sphere for the two caps plus a cylinder: radius 0.5 and half
                        // height 0.5 give 0.524 + 0.785 = 1.309.
                        v = 4.18879f * r * r * r + MathF.PI * r * r * 2f * s.HalfHeight;
                        break;
                    }
                case ShapeType.Mesh:
                    {
                        // A mesh is weighed as its world bounding box, so its share is approximate
                        // and changes with its orientation.
                        Aabb b = s.ComputeBounds();
                        c = b.Center;
                        Vector3 d = Vector3.Max(b.Size, new Vector3(MinSize));
                        v = d.X * d.Y * d.Z;
                        break;
                    }
                default:
                    continue;
            }
            sum += Vector3.Transform(c - framePosition, inv) * v;
            total += v;
        }
        // Volumes 1 at x = 0 and 3 at x = 4 give 12 / 4 = 3. With nothing to weigh, the result is
        // the frame's origin.
        return total > 0f ? sum / total : Vector3.Zero;
    }
}
