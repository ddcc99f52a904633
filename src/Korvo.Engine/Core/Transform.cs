/*
 * Stores a local pose and derives world values from it on demand. Setters write the local fields
 * and call Changed, which takes a new stamp and marks the subtree dirty; the matrix and rotation
 * getters call Refresh, which brings the parent up to date first. World-space setters convert
 * through the parent and end in the local setters. Code that writes the local fields or _parent
 * directly must call Changed afterwards, or cached matrices and version go stale. A link is held
 * on both sides, in _parent and in the parent's _children, so the two must change together; a
 * transform without a parent is listed in its scene's roots instead.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Maths;

namespace Korvo.Engine.Core;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, with ordered children.
/// World matrices are cached and invalidated down the subtree when anything above changes.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    /// <summary>
    /// Kept apart from _dirty so that the inversion is done only when worldToLocalMatrix is read
    /// after a change, not on each refresh.
    /// </summary>
    private bool _inverseDirty = true;

    // Every change takes the next stamp of one counter for the whole process, so the newest stamp on a transform
    // and its ancestors only grows: a change need not visit descendants to change their version.
    private static long s_lastStamp;
    private long _stamp;

    /// <summary>Changes whenever this transform's world pose may have changed (its own or an ancestor's).</summary>
    public int version
    {
        get
        {
            // Takes the largest stamp on the way up to the root: own 5, parent 9, grandparent 7
            // gives 9. Only the low 32 bits are returned, so compare versions for equality, not
            // for order.
            long newest = _stamp;
            for (Transform? t = _parent; t is not null; t = t._parent)
            {
                if (t._stamp > newest)
                {
                    newest = t._stamp;
                }
            }
            return unchecked((int)newest);
        }
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    public int childCount => _children.Count;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            // A NaN or infinity would spread into the matrices of the whole subtree, so the value
            // is reported and dropped, leaving the old position and version in place.
            if (!Vec3.IsFinite(value))
            {
                ReportNonFinite(nameof(localPosition));
                return;
            }
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quat.SafeNormalize(value);
            Changed();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (!Vec3.IsFinite(value))
            {
                ReportNonFinite(nameof(localScale));
                return;
            }
            _localScale = value;
            Changed();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            if (_parent is null)
            {
                return _localPosition;
            }
            return localToWorldMatrix.Translation;
        }
        set
        {
            if (!Vec3.IsFinite(value))
            {
                ReportNonFinite(nameof(position));
                return;
            }
            // The parent's inverse matrix turns the world point into a local one, so the parent's
            // scale counts: under an unrotated parent at (10,0,0) with scale 2, world (14,0,0) is
            // stored as (2,0,0).
            localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (_parent is null)
            {
                return _localRotation;
            }
            Refresh();
            return _worldRotation;
        }
        // World rotation is parent times local, so the local part is the parent's inverse times
        // the wanted rotation. The multiplication order matters.
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * Quat.SafeNormalize(value);
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                // A matrix with a zero scale on some axis has no inverse. Identity is used then,
                // so InverseTransformPoint returns its input unchanged.
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal))
                {
                    _worldToLocal = Matrix4x4.Identity;
                }
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 newLocalPosition, Quaternion newLocalRotation)
    {
        if (!Vec3.IsFinite(newLocalPosition))
        {
            ReportNonFinite(nameof(localPosition));
            return;
        }
        _localPosition = newLocalPosition;
        _localRotation = Quat.SafeNormalize(newLocalRotation);
        Changed();
    }

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> children => _children;

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string childName)
    {
        if (string.IsNullOrEmpty(childName))
        {
            return null;
        }
        Transform current = this;
        // Each part is matched against direct children only, and the first live child with that
        // name is taken without going back to try a later one. An empty part, as in "a//b",
        // matches only a child with an empty name.
        foreach (string part in childName.Split('/'))
        {
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                if (!child.IsDestroyed && child.gameObject.name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string childName)
    {
        // Checks a child, then everything below it, before the next sibling, so a deep match under
        // the first child wins over a direct second child. This transform itself is not tested.
        foreach (Transform child in _children)
        {
            if (child.gameObject.name == childName)
            {
                return child;
            }
            Transform? found = child.FindDeep(childName);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Also true for the transform itself, which SetParent relies on to refuse parenting an object
    /// to itself.
    /// </summary>
    public bool IsChildOf(Transform? other)
    {
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector into world space with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    /// <summary>
    /// A Self translation is turned by the rotation but not scaled, so its length is in world
    /// units.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self) => Rotate(Quat.Euler(eulerDegrees), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self) => Rotate(Quat.AngleAxis(degrees, axis), relativeTo);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quat.AngleAxis(degrees, axis);
        // Turns the offset from the pivot, then the object by the same rotation. With pivot
        // (1,0,0), an object at (3,0,0) turned 180 degrees about Y ends at (-1,0,0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 direction = worldPosition - position;
        // A target closer than about 1E-6 units gives no usable direction, so the rotation is left
        // as it is.
        if (direction.LengthSquared() > 1E-12f)
        {
            rotation = Quat.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void SetParent(Transform? newParent) => SetParent(newParent, worldPositionStays: true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == _parent)
        {
            return;
        }
        if (newParent is not null)
        {
            // Parenting to a descendant would close a loop, and the walks up to the root, such as
            // version and root, would never end.
            if (newParent.IsChildOf(this))
            {
                gameObject.ReportError($"SetParent: '{gameObject.name}' cannot be parented to its own child '{newParent.gameObject.name}'");
                return;
            }
            if (newParent.gameObject.isTemplate != gameObject.isTemplate || newParent.gameObject.world != gameObject.world)
            {
                gameObject.ReportError($"SetParent: '{gameObject.name}' and '{newParent.gameObject.name}' belong to different worlds or templates");
                return;
            }
            if (newParent.IsDestroyed)
            {
                return;
            }
        }
        // The active state, world pose and scene are read before detaching, because they can
        // depend on the parent that is about to be dropped.
        bool wasActive = gameObject.activeInHierarchy;
        Vector3 worldPosition = position;
        Quaternion worldRotation = rotation;
        Vector3 worldScale = lossyScale;

        Scene? currentScene = gameObject.scene;
        DetachFromParent();
        if (newParent is null)
        {
            currentScene?.AddRoot(gameObject);
        }
        else
        {
            _parent = newParent;
            newParent._children.Add(this);
        }

        // Without this step the local values stay as they were and the object moves along with its
        // new parent. The fields are written directly so that the single Changed call below covers
        // the whole move.
        if (worldPositionStays)
        {
            if (_parent is null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = _parent.InverseTransformPoint(worldPosition);
                _localRotation = Quat.SafeNormalize(Quaternion.Inverse(_parent.rotation) * worldRotation);
                Vector3 parentScale = _parent.lossyScale;
                // Divides the parent's scale out again: world scale 6 under a parent of 2 gives 3.
                // A zero parent axis can't be divided by, so the world value is kept for that
                // axis.
                _localScale = new Vector3(
                    parentScale.X != 0f ? worldScale.X / parentScale.X : worldScale.X,
                    parentScale.Y != 0f ? worldScale.Y / parentScale.Y : worldScale.Y,
                    parentScale.Z != 0f ? worldScale.Z / parentScale.Z : worldScale.Z);
            }
        }
        Changed();
        // Needs the state from before the move, since the new parent may change whether the object
        // is active in the hierarchy.
        gameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null)
        {
            return _parent._children.IndexOf(this);
        }
        return gameObject.scene?.IndexOfRoot(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            gameObject.scene?.MoveRoot(gameObject, index);
            return;
        }
        List<Transform> siblings = _parent._children;
        siblings.Remove(this);
        // The count is read after removal, so int.MaxValue from SetAsLastSibling lands at the end:
        // with three siblings it clamps to 2.
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        // Goes backwards because each SetParent call removes the child from this list, which would
        // shift the ones still to come.
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].SetParent(null, worldPositionStays: true);
        }
    }

    internal override World? OwnerWorld => gameObject?.world;

    /// <summary>Removes this transform from its parent's or scene's child list without any pose fix-up.</summary>
    internal void DetachFromParent()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            gameObject.scene?.RemoveRoot(gameObject);
        }
    }

    /// <summary>
    /// Skips SetParent's checks and pose conversion. The child must not already be in another
    /// parent's or a scene's list, since it isn't removed from there.
    /// </summary>
    internal void AttachChildUnchecked(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.Changed();
    }

    internal void CopyLocalPoseFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        Changed();
    }

    private void Rotate(Quaternion q, Space relativeTo)
    {
        if (relativeTo == Space.Self)
        {
            // The right-hand rotation applies first, so local times q turns about the object's own
            // axes, while q times the world rotation turns about the world's.
            localRotation = _localRotation * q;
        }
        else
        {
            rotation = q * rotation;
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }
        // System.Numerics treats vectors as rows, so products read left to right: scale, rotate,
        // translate, then the parent's matrix.
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            // Built from the rotations rather than taken from the matrix, which also carries
            // scale. Normalizing at each level keeps rounding errors from growing down a deep
            // chain.
            _worldRotation = Quat.SafeNormalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
        _inverseDirty = true;
    }

    private void Changed()
    {
        // The stamp is taken even when the transform is already dirty, because MarkDirty returns
        // early then and version must still change. The increment is atomic because the counter is
        // shared by the whole process.
        _stamp = System.Threading.Interlocked.Increment(ref s_lastStamp);
        MarkDirty();
    }

    private void MarkDirty()
    {
        // A transform waiting to recompute its matrix has every descendant waiting too (a matrix is only ever
        // recomputed after its parent's), so a subtree is walked once however often its root moves in a frame.
        if (_dirty)
        {
            return;
        }
        _dirty = true;
        _inverseDirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void ReportNonFinite(string what) =>
        gameObject?.ReportError($"Transform: ignored a non-finite {what} for '{gameObject.name}'");
}
