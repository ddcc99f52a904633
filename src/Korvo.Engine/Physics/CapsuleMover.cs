using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvo.Engine.Physics;

/// <summary>Shape and limits of an upright capsule moved by <see cref="CapsuleMover"/>.</summary>
internal struct MoverSettings
{
    public float Radius;
    public float Height;
    public Vector3 Center;      // capsule centre relative to the position being moved
    public float StepOffset;
    public float SlopeLimit;    // degrees
    public float SkinWidth;
    public float MinMoveDistance;
}

/// <summary>One contact met during a move.</summary>
internal struct MoverHit
{
    public int Item;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 MoveDirection;
    public float MoveLength;
}

/// <summary>
/// Sweep-and-slide for an upright capsule: push out of overlaps, then an up pass (rising motion plus the step
/// lift), a side pass that slides along walls and walkable slopes, and a down pass that lands on walkable ground
/// or slides down ground that is too steep. Every sweep is continuous, so a fast capsule cannot pass through a
/// thin wall. The capsule used for sweeps is grown by the skin width, so it rests that far from surfaces.
/// </summary>
internal sealed class CapsuleMover
{
    private const int MaxSlides = 4;
    private const float BackOff = 1e-3f;
    private const float Tiny = 1e-5f;

    private readonly CollisionScene scene;
    private readonly List<ConvexPiece> pieces = [];
    private readonly List<MoverHit> passHits = [];
    private readonly List<MoverHit> liftedHits = [];
    private MoverSettings s;
    private float cosLimit;
    private float halfSegment;
    private List<MoverHit>? hits;
    private CollisionFlags flags;
    private bool landedNonWalkable;
    private float feetY;
    private bool stepping;

    public CapsuleMover(CollisionScene scene) => this.scene = scene;

    /// <summary>
    /// Moves <paramref name="position"/> by <paramref name="offset"/>. <paramref name="wasGrounded"/> enables the
    /// step lift (a character only steps up from the ground). Contacts are appended to <paramref name="contacts"/>.
    /// </summary>
    public CollisionFlags Move(ref Vector3 position, Vector3 offset, in MoverSettings settings, in QueryFilter filter, bool wasGrounded, List<MoverHit>? contacts)
    {
        s = settings;
        s.Radius = MathF.Max(s.Radius, 1e-3f);
        s.SkinWidth = Math.Clamp(s.SkinWidth, 1e-4f, s.Radius);
        s.StepOffset = MathF.Max(0f, s.StepOffset);
        halfSegment = MathF.Max(0f, s.Height * 0.5f - s.Radius);
        cosLimit = MathF.Cos(Math.Clamp(s.SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        hits = contacts;
        flags = CollisionFlags.None;
        if (offset.Length() < s.MinMoveDistance) return CollisionFlags.None;

        Vector3 center = position + s.Center;
        Vector3 horizontal = new(offset.X, 0f, offset.Z);
        float lift = wasGrounded && horizontal.LengthSquared() > Tiny * Tiny ? s.StepOffset + s.SkinWidth : 0f;
        float rise = MathF.Max(offset.Y, 0f);
        float fall = MathF.Max(-offset.Y, 0f);

        // Everything this move can touch, gathered once.
        var start = new CastShape(center, Quaternion.Identity, s.Radius + s.SkinWidth, halfSegment).Bounds;
        Aabb region = Aabb.Union(start, start.Swept(offset)).Expanded(new Vector3(s.SkinWidth + 0.05f, lift + s.SkinWidth + 0.05f, s.SkinWidth + 0.05f));
        pieces.Clear();
        scene.GatherPieces(region, filter, pieces);

        Depenetrate(ref center);
        feetY = center.Y - halfSegment - s.Radius;
        Vector3 before = center;
        passHits.Clear();
        CollisionFlags passFlags = Passes(ref center, rise, lift, horizontal, fall);
        if (lift > 0f && landedNonWalkable)
        {
            // Stepping up put the feet on ground too steep to stand on: do the move again without the step.
            center = before;
            passHits.Clear();
            passFlags = Passes(ref center, rise, 0f, horizontal, fall);
        }
        else if (lift > 0f && Progress(before, center, horizontal) < 0.5f)
        {
            // Lifted for a step, the head met something (a low lintel, the edge of a stairwell) that the body
            // walking on the level passes under: keep whichever move got farther.
            Vector3 lifted = center;
            CollisionFlags liftedFlags = passFlags;
            liftedHits.Clear();
            liftedHits.AddRange(passHits);
            center = before;
            passHits.Clear();
            passFlags = Passes(ref center, rise, 0f, horizontal, fall);
            if (Progress(before, center, horizontal) <= Progress(before, lifted, horizontal))
            {
                center = lifted;
                passFlags = liftedFlags;
                passHits.Clear();
                passHits.AddRange(liftedHits);
            }
        }
        flags = passFlags;
        if (hits != null) hits.AddRange(passHits);
        position = center - s.Center;
        return flags;
    }

    private CollisionFlags Passes(ref Vector3 center, float rise, float lift, Vector3 horizontal, float fall)
    {
        flags = CollisionFlags.None;
        landedNonWalkable = false;
        stepping = lift > 0f;
        float risen = 0f;
        if (rise + lift > 0f)
        {
            float y0 = center.Y;
            MoveStraight(ref center, Vector3.UnitY * (rise + lift));
            risen = center.Y - y0;
        }
        if (horizontal != Vector3.Zero) Slide(ref center, horizontal, sidePass: true);
        float liftUsed = MathF.Max(0f, MathF.Min(lift, risen - rise));
        float down = fall + liftUsed;
        if (down > 0f) Slide(ref center, -Vector3.UnitY * down, sidePass: false);
        return flags;
    }

    /// <summary>How much of the wanted horizontal move was made, 0 to 1.</summary>
    private static float Progress(Vector3 from, Vector3 to, Vector3 horizontal)
    {
        float wanted = horizontal.LengthSquared();
        return wanted > Tiny * Tiny ? Vector3.Dot(new Vector3(to.X - from.X, 0f, to.Z - from.Z), horizontal) / wanted : 1f;
    }

    private CastShape Capsule(Vector3 center) => new(center, Quaternion.Identity, s.Radius + s.SkinWidth, halfSegment);

    /// <summary>Pushes the capsule out of anything its true shape (without skin) overlaps.</summary>
    private void Depenetrate(ref Vector3 center)
    {
        for (int iteration = 0; iteration < 3; iteration++)
        {
            bool moved = false;
            Aabb box = Capsule(center).Bounds;
            foreach (ConvexPiece p in pieces)
            {
                // Simulated bodies are solid to the moves but never shove the capsule out of their way.
                if (p.Dynamic || !p.Bounds.Overlaps(box)) continue;
                if (!PieceContacts.Separation(p, center - Vector3.UnitY * halfSegment, center + Vector3.UnitY * halfSegment, Quaternion.Identity, s.Radius + s.SkinWidth, out float distance, out Vector3 n, out _)) continue;
                float overlap = s.Radius - distance;
                if (p.Type == ShapeType.Terrain)
                {
                    // Terrain is solid below its surface: always push up out of it, however deep.
                    Vector3 up = TriangleNormal(p);
                    float above = Vector3.Dot(center - Vector3.UnitY * halfSegment - p.Position, up);
                    if (above < distance)
                    {
                        n = up;
                        overlap = MathF.Max(overlap, s.Radius - above);
                    }
                }
                if (overlap <= BackOff) continue;
                center += n * overlap;
                moved = true;
            }
            if (!moved) break;
        }
    }

    private void MoveStraight(ref Vector3 center, Vector3 displacement)
    {
        if (!Sweep(center, displacement, out float f, out Vector3 n, out Vector3 point, out ConvexPiece piece))
        {
            center += displacement;
            return;
        }
        float length = displacement.Length();
        center += displacement / length * MathF.Max(0f, f * length - BackOff);
        Report(center, point, n, displacement / length, f * length, piece);
    }

    private void Slide(ref Vector3 center, Vector3 displacement, bool sidePass)
    {
        Vector3 intent = displacement;
        Vector3 remaining = displacement;
        Vector3 firstPlane = Vector3.Zero;
        for (int i = 0; i < MaxSlides; i++)
        {
            float length = remaining.Length();
            if (length < Tiny) return;
            Vector3 dir = remaining / length;
            if (!Sweep(center, remaining, out float f, out Vector3 n, out Vector3 point, out ConvexPiece piece))
            {
                center += remaining;
                return;
            }
            center += dir * MathF.Max(0f, f * length - BackOff);
            Report(center, point, n, dir, f * length, piece);
            Vector3 plane = n;
            if (sidePass)
            {
                // Only walkable slopes met at the feet are climbed; steep ground, overhangs and anything higher
                // than a step (the rounded bottom meeting an edge looks like a ramp) act as walls.
                bool climbable = n.Y >= cosLimit - 1e-4f && point.Y <= feetY + s.StepOffset + s.SkinWidth;
                if (!climbable) plane = Flatten(n);
            }
            else if (n.Y > 0f)
            {
                if (stepping && point.Y > feetY + s.StepOffset + s.SkinWidth)
                {
                    // The lift carried the feet onto something higher than a step (the round bottom caught an edge).
                    landedNonWalkable = true;
                    return;
                }
                // Judge the ground by the surface itself, so standing on a box's edge counts as its top.
                if (SurfaceNormal(piece, point, n).Y >= cosLimit - 1e-4f) return;
                landedNonWalkable = true;
            }
            remaining *= 1f - f;
            remaining -= plane * Vector3.Dot(remaining, plane);
            if (firstPlane != Vector3.Zero && Vector3.Dot(remaining, firstPlane) < 0f)
            {
                // Wedged between two surfaces: follow their crease.
                Vector3 crease = Vector3.Cross(firstPlane, plane);
                float c2 = crease.LengthSquared();
                if (c2 < 1e-8f) return;
                crease /= MathF.Sqrt(c2);
                remaining = crease * Vector3.Dot(remaining, crease);
            }
            if (Vector3.Dot(remaining, intent) <= 0f) return;
            if (firstPlane == Vector3.Zero) firstPlane = plane;
        }
    }

    private static Vector3 Flatten(Vector3 n)
    {
        var h = new Vector3(n.X, 0f, n.Z);
        float len = h.Length();
        return len > 1e-4f ? h / len : n;
    }

    /// <summary>Earliest blocking contact of the skin capsule moved by <paramref name="displacement"/>.</summary>
    private bool Sweep(Vector3 center, Vector3 displacement, out float fraction, out Vector3 normal, out Vector3 point, out ConvexPiece hitPiece)
    {
        fraction = float.MaxValue;
        normal = default;
        point = default;
        hitPiece = default;
        CastShape shape = Capsule(center);
        Aabb swept = shape.Bounds;
        swept = Aabb.Union(swept, swept.Swept(displacement));
        float grown = shape.Radius;
        Vector3 a = center - Vector3.UnitY * halfSegment, b = center + Vector3.UnitY * halfSegment;
        bool any = false;
        foreach (ConvexPiece p in pieces)
        {
            if (!p.Bounds.Overlaps(swept)) continue;
            float f;
            Vector3 n, pt;
            if (!PieceContacts.Separation(p, a, b, Quaternion.Identity, grown, out float distance, out n, out pt)) continue;
            if (distance <= grown + 1e-4f)
            {
                // Already within the skin: it blocks only if the move heads into it.
                if (Vector3.Dot(displacement, n) >= -1e-6f) continue;
                f = 0f;
            }
            else if (!PieceContacts.Sweep(p, a, b, grown, displacement, out f, out n, out pt))
            {
                continue;
            }
            if (f < fraction)
            {
                fraction = f;
                normal = n;
                point = pt;
                hitPiece = p;
                any = true;
            }
        }
        return any;
    }

    private void Report(Vector3 center, Vector3 point, Vector3 normal, Vector3 direction, float length, in ConvexPiece piece)
    {
        float bottom = center.Y - halfSegment;
        float top = center.Y + halfSegment;
        if (point.Y < bottom - 1e-3f) flags |= CollisionFlags.Below;
        else if (point.Y > top + 1e-3f) flags |= CollisionFlags.Above;
        else flags |= CollisionFlags.Sides;
        passHits.Add(new MoverHit { Item = piece.Item, Point = point, Normal = normal, MoveDirection = direction, MoveLength = length });
    }

    internal static Vector3 TriangleNormal(in ConvexPiece p)
    {
        Vector3 n = Vector3.Cross(p.B - p.Position, p.C - p.Position);
        float len = n.Length();
        if (len < 1e-12f) return Vector3.UnitY;
        n /= len;
        // Terrain is seen from above; a mesh triangle from whichever side the capsule is on.
        return p.Type == ShapeType.Terrain && n.Y < 0f ? -n : n;
    }

    /// <summary>
    /// Normal of the surface itself at a contact, used to judge whether it can be stood on: the face of a
    /// triangle, or for a box the most upward face the point lies on (so a box edge counts as its top).
    /// </summary>
    private static Vector3 SurfaceNormal(in ConvexPiece p, Vector3 point, Vector3 contactNormal)
    {
        switch (p.Type)
        {
            case ShapeType.Box:
                {
                    Vector3 local = Vector3.Transform(point - p.Position, Quaternion.Conjugate(p.Rotation));
                    Vector3 best = contactNormal;
                    float bestY = float.MinValue;
                    for (int axis = 0; axis < 3; axis++)
                    {
                        float c = RayTests.Component(local, axis);
                        float h = RayTests.Component(p.HalfExtents, axis);
                        if (MathF.Abs(c) < h - 1e-3f) continue;
                        Vector3 face = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
                        face = Vector3.Transform(face * MathF.Sign(c), p.Rotation);
                        if (face.Y > bestY)
                        {
                            bestY = face.Y;
                            best = face;
                        }
                    }
                    return best;
                }
            case ShapeType.Mesh:
            case ShapeType.Terrain:
                {
                    Vector3 n = TriangleNormal(p);
                    return Vector3.Dot(n, contactNormal) < 0f ? -n : n;
                }
            default:
                return contactNormal;
        }
    }
}
