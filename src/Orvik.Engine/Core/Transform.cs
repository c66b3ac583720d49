/*
 * Keeps a tree of transforms whose stored state is local position, rotation and scale, while the
 * world matrix and world rotation are derived from it and cached. Local setters write a field and
 * call MarkDirty, which passes the flag down to the children; the next world read goes through
 * Refresh, which pulls the parent's values first and recomputes. World setters convert through the
 * parent and store local values. SetParent relinks nodes and keeps ParentInternal, the parent's
 * ChildList and, for transforms without a parent, the scene's root list in step.
 */
using System.Collections;
using System.Numerics;

namespace Orvik.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered list of children.
/// Subclassed for rectangle transforms (UI); a subclass keeps its authored state in fields and may react to
/// <see cref="OnParentChanged"/> and <see cref="OnChildrenChanged"/>.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    /// <summary>
    /// List order is sibling order; each entry's ParentInternal must point back here, so change
    /// both together.
    /// </summary>
    internal readonly List<Transform> ChildList = [];
    internal Transform? ParentInternal;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Valid only while _dirty is false, so read it through LocalToWorldMatrix.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Cached apart from the matrix, because the matrix has scale mixed in and the rotation cannot
    /// be read off it directly.
    /// </summary>
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first world read computes the caches.
    /// </summary>
    private bool _dirty = true;

    /// <summary>Set whenever placement or hierarchy changes; readers clear it.</summary>
    public bool HasChanged { get; set; } = true;

    public Transform? Parent
    {
        get => ParentInternal;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform Root
    {
        get
        {
            // Climbs until a transform has no parent; this ends only because SetParent refuses
            // cycles.
            Transform t = this;
            while (t.ParentInternal is { } p)
            {
                t = p;
            }
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index)
    {
        // The unsigned cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison covers both ends.
        if ((uint)index >= (uint)ChildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {ChildList.Count} children.");
        }
        return ChildList[index];
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalised on every write, so rounding errors from repeated Rotate calls do not
            // build up.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Degrees; applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        // Angles are computed from the quaternion, not remembered: writing (-30, 0, 0) reads back
        // as about (330, 0, 0).
        get => Mathf.ToEuler(_localRotation);
        set => LocalRotation = Mathf.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Matrix4x4 m = LocalToWorldMatrix;
            // With row vectors the translation sits in the fourth row of the matrix.
            return new Vector3(m.M41, m.M42, m.M43);
        }
        // Takes the world point into the parent's space. With an unrotated parent at (10, 0, 0)
        // and scale 2, setting (14, 0, 0) stores a local position of (2, 0, 0).
        set => LocalPosition = ParentInternal is null ? value : Vector3.Transform(value, ParentInternal.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        // Undoes the parent's rotation on the left, the mirror of Refresh, which builds world
        // rotation as parent times local.
        set => LocalRotation = ParentInternal is null ? value : Quaternion.Inverse(ParentInternal.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.Euler(value);
    }

    /// <summary>World scale as the product of local scales (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => ParentInternal is null ? _localScale : ParentInternal.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix without an inverse, such as one with a zero scale axis,
    /// yields identity instead of failing.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathf.LookRotation(value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Mathf.Up, Rotation);
        // Builds the rotation afresh from world up, so any earlier turn about the up axis is lost.
        set => Rotation = Mathf.FromToRotation(Mathf.Up, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Mathf.FromToRotation(Vector3.UnitX, value);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        // Both setters convert through the parent alone, so neither disturbs the value the other
        // stored.
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale but without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>
    /// Self follows the object's axes but ignores its scale: moving by (0, 0, 1) covers one world
    /// unit even at scale 2.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by Euler angles about the object's own axes (Self) or the world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Mathf.Euler(eulers);
        if (relativeTo == Space.Self)
        {
            // The right-hand factor acts first, so q turns about the object's own axes before the
            // existing rotation applies.
            LocalRotation = _localRotation * q;
        }
        else
        {
            // Here q acts after the whole world rotation, hence about world axes; the Rotation
            // setter then converts to local.
            Rotation = q * Rotation;
        }
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * Mathf.Deg2Rad);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    /// <summary>
    /// Orbits the position about the point, then turns the object by the same angle so it keeps its
    /// facing relative to the point. With the point at the origin, axis +Y and 90 degrees, (1, 0,
    /// 0) moves to (0, 0, -1). The axis must have a length, since it is normalised.
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * Mathf.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns +Z towards the point; the up hint decides the roll.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - Position;
        // Compares squared length, so a target within about 1e-6 units gives no usable direction
        // and the rotation stays as it was.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Mathf.LookRotation(dir, worldUp);
        }
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Mathf.Up);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    public void LookAt(Transform target) => LookAt(target.Position, Mathf.Up);

    /// <summary>
    /// Re-parents. With <paramref name="worldPositionStays"/> the world placement is kept; without, the local
    /// values are kept and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        SceneObject self = SceneObject;
        self.EngineInstance.AssertMainThread();
        ObjectDestroyedException.ThrowIfDestroyed(this);
        // Setting the current parent again returns here, with no callbacks and no change of
        // sibling order.
        if (parent == ParentInternal)
        {
            return;
        }
        if (parent is not null)
        {
            ObjectDestroyedException.ThrowIfDestroyed(parent);
            // Walks from the new parent up to its root, starting with the parent itself, so a
            // transform cannot become its own parent either. For a chain A, B, C, making C the
            // parent of A visits C, B, A and throws. A cycle would make Root loop forever. The
            // check comes before any list is touched, so a throw leaves the tree as it was.
            for (Transform? t = parent; t is not null; t = t.ParentInternal)
            {
                if (t == this)
                {
                    throw new InvalidOperationException($"Failed to set the parent of '{Name}': '{parent.Name}' is its descendant.");
                }
            }
        }
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // World values must be captured now: the getters work through ParentInternal, which is
        // about to change.
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        Scene scene = self.Scene;
        Transform? oldParent = ParentInternal;
        if (oldParent is not null)
        {
            oldParent.ChildList.Remove(this);
            oldParent.HasChanged = true;
            // At this point the child has left the list but its ParentInternal still names the old
            // parent.
            oldParent.OnChildrenChanged();
        }
        else
        {
            // A transform without a parent is listed among the scene's roots instead, so that
            // entry has to go before it gains a parent.
            self.RootScene?.RemoveRoot(self);
        }
        ParentInternal = parent;
        if (parent is not null)
        {
            parent.ChildList.Add(this);
            parent.HasChanged = true;
        }
        else
        {
            scene.AddRoot(self);
        }
        if (worldPositionStays)
        {
            // Re-expresses the captured world values relative to the new parent. A world scale of
            // 6 under a parent scale of 2 becomes 3; a parent scale of zero gives 0 through
            // SafeDiv.
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDiv(scale.X, parentScale.X), SafeDiv(scale.Y, parentScale.Y), SafeDiv(scale.Z, parentScale.Z));
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            _localPosition = parent is null ? pos : Vector3.Transform(pos, parent.WorldToLocalMatrix);
        }
        // Needed even when the local values were kept, since the cached matrix was built from the
        // old parent.
        MarkDirty();
        // Callbacks run after links and placement are final, so an override sees the finished
        // state; the activity refresh comes last.
        OnParentChanged();
        parent?.OnChildrenChanged();
        self.RefreshActivity();
    }

    public int GetSiblingIndex()
    {
        if (ParentInternal is { } p)
        {
            return p.ChildList.IndexOf(this);
        }
        // Roots are counted in the scene's root list; without a root scene the answer is 0.
        return SceneObject.RootScene?.RootList.IndexOf(SceneObject) ?? 0;
    }

    /// <summary>Moves this transform to a position among its siblings; out-of-range indices are clamped.</summary>
    public void SetSiblingIndex(int index)
    {
        if (ParentInternal is { } p)
        {
            MoveWithin(p.ChildList, this, index);
            p.HasChanged = true;
            p.OnChildrenChanged();
        }
        else if (SceneObject.RootScene is { } scene)
        {
            MoveWithin(scene.RootList, SceneObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// The oversized index is clamped in MoveWithin to the end of the list.
    /// </summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private static void MoveWithin<T>(List<T> list, T item, int index)
    {
        int old = list.IndexOf(item);
        if (old < 0)
        {
            return;
        }
        // Removing first makes the index the final position. Moving A to 2 in A, B, C, D leaves B,
        // C, D, then inserts to give B, C, A, D. The clamp must use the shortened count, where an
        // index equal to Count appends.
        list.RemoveAt(old);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // An empty path has no parts and returns this transform itself.
        Transform? current = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (Transform c in current!.ChildList)
            {
                // The first sibling with the exact name wins and there is no backtracking: with
                // two children named Arm, "Arm/Hand" searches only the first.
                if (c.Name == part)
                {
                    next = c;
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

    public bool IsChildOf(Transform parent)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (Transform? t = this; t is not null; t = t.ParentInternal)
        {
            if (t == parent)
            {
                return true;
            }
        }
        return false;
    }

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes each child from ChildList during the
        // loop.
        foreach (Transform c in ChildList.ToArray())
        {
            c.SetParent(null, worldPositionStays: true);
        }
    }

    /// <summary>
    /// Enumerates a snapshot, so a loop body may re-parent or reorder children without invalidating
    /// the enumerator.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => ChildList.ToList().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Called after the parent changed (the new parent is already set).</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>Called after a child was added, removed or reordered.</summary>
    protected virtual void OnChildrenChanged()
    {
    }

    /// <summary>Called when this transform's world placement may have changed.</summary>
    protected virtual void OnTransformChanged()
    {
    }

    /// <summary>
    /// Bare unlink: unlike SetParent it does not convert placement, call OnParentChanged or add the
    /// child to the scene's roots.
    /// </summary>
    internal void RemoveChild(Transform child)
    {
        ChildList.Remove(child);
        child.ParentInternal = null;
        HasChanged = true;
        OnChildrenChanged();
    }

    /// <summary>Takes placement and hierarchy from a plain transform that this one replaces.</summary>
    internal void TakeOver(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        ParentInternal = old.ParentInternal;
        if (ParentInternal is not null)
        {
            int i = ParentInternal.ChildList.IndexOf(old);
            // Replaces the old entry in place so that the sibling order survives; the old
            // transform must still be in its parent's list.
            ParentInternal.ChildList[i] = this;
        }
        ChildList.AddRange(old.ChildList);
        foreach (Transform c in ChildList)
        {
            c.ParentInternal = this;
        }
        // Emptied so that the children are not listed under two transforms.
        old.ChildList.Clear();
        MarkDirty();
    }

    internal void MarkReplaced() => IsDestroyed = true;

    /// <summary>
    /// Copies local values only; the parent and children of both transforms stay as they are.
    /// </summary>
    internal void CopyPlacementFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    internal void MarkDirty()
    {
        // Set before the early exit, so a reader that cleared the flag still notices a write made
        // while the caches are stale.
        HasChanged = true;
        // Stopping here relies on descendants of a dirty transform being dirty already. It also
        // means that several writes between two world reads raise OnTransformChanged once.
        if (_dirty)
        {
            return;
        }
        _dirty = true;
        OnTransformChanged();
        List<Transform> children = ChildList;
        // An index loop tolerates an override of OnTransformChanged changing the list, where
        // foreach would throw.
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }
        // Scale applies first, then rotation; writing the fourth row adds the translation without
        // another matrix product.
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.M41 = _localPosition.X;
        local.M42 = _localPosition.Y;
        local.M43 = _localPosition.Z;
        if (ParentInternal is { } p)
        {
            // Reading the parent's matrix refreshes it first, up to the root if needed. Matrices
            // multiply child first because row vectors pass left to right; quaternions multiply
            // parent first because their right factor acts first.
            _localToWorld = local * p.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(p.Rotation * _localRotation);
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
    }

    /// <summary>
    /// Returns 0 for a near-zero divisor, keeping infinity and NaN out of the local scale.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-20f ? 0f : a / b;
}
