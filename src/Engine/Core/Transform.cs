using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place among its
/// siblings. Every object has exactly one; a layout rectangle is a transform too.
/// </summary>
public class Transform : Component
{
    // Made with the first child: most objects never have one, and a move of a childless transform
    // then reads nothing beyond the transform itself.
    private List<Transform>? children;

    // Most transforms have none and a sprite's or a graphic's has one, held in a field of its own so
    // telling it takes no walk through a list.
    private IWorldWatcher? watcher;
    private List<IWorldWatcher>? moreWatchers;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld;
    private bool worldStale = true;
    private int worldVersion;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => (IReadOnlyList<Transform>?)children ?? [];

    public int ChildCount => children?.Count ?? 0;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition != value)
            {
                localPosition = value;
                InvalidateWorld();
            }

            OnTransformChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (localRotation != normalized)
            {
                localRotation = normalized;
                InvalidateWorld();
            }

            OnTransformChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value)
            {
                localScale = value;
                InvalidateWorld();
            }

            OnTransformChanged();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring the skew that rotated, non-uniformly scaled parents would add.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>
    /// Local space to world space as one matrix (row vectors, as <see cref="Vector3.Transform(Vector3, Matrix4x4)"/>
    /// takes them), worked out when first asked for after this transform or one above it changed and
    /// kept until the next change. Drawing reads it for every sprite and interface quad each frame;
    /// the point conversions keep their own step-by-step arithmetic.
    /// </summary>
    internal ref readonly Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldStale)
            {
                RefreshWorld();
            }

            return ref localToWorld;
        }
    }

    /// <summary>Moves on whenever <see cref="LocalToWorld"/> is worked out anew, so what was derived from it can be kept while it holds.</summary>
    internal int WorldVersion
    {
        get
        {
            if (worldStale)
            {
                RefreshWorld();
            }

            return worldVersion;
        }
    }

    /// <summary>Local point to world space.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        var local = localPosition + Vector3.Transform(point * localScale, localRotation);
        return Parent is null ? local : Parent.TransformPoint(local);
    }

    /// <summary>World point to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var inParent = Parent is null ? point : Parent.InverseTransformPoint(point);
        var unrotated = Vector3.Transform(inParent - localPosition, Quaternion.Inverse(localRotation));
        return SafeDivide(unrotated, localScale);
    }

    /// <summary>Local direction to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>Turns the transform so its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() > 0)
        {
            Rotation = MathEx.LookRotation(direction, worldUp);
        }
    }

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)ChildCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {ChildCount} children");
        }

        return children![index];
    }

    /// <summary>Finds a descendant by a path of child names such as "a/b"; null when any step is missing.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            Transform? next = null;
            for (var i = 0; i < current.ChildCount && next is null; i++)
            {
                var child = current.GetChild(i);
                if (child.Name == part)
                {
                    next = child;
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

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public int GetSiblingIndex()
    {
        if (Parent is not null)
        {
            return Parent.children!.IndexOf(this);
        }

        return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is not null)
        {
            var list = Parent.children!;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            Parent.OnChildrenChanged();
        }
        else
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
        }

        SceneObject.Context.NoteHierarchyChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? parent) => SetParent(parent, worldPositionStays: true);

    /// <summary>
    /// Moves the transform under <paramref name="parent"/> (last among its children), or to its scene's
    /// root when null. With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new ArgumentException($"'{parent.Name}' is '{Name}' or one of its descendants", nameof(parent));
        }

        var obj = SceneObject;
        obj.ThrowIfDestroyed();
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        if (Parent is not null)
        {
            Parent.RemoveChild(this);
        }
        else
        {
            obj.Scene?.RemoveRoot(obj);
        }

        Parent = parent;
        InvalidateWorld();
        if (parent is not null)
        {
            parent.OwnChildren.Add(this);
            if (obj.Scene != parent.SceneObject.Scene)
            {
                obj.SetSceneRecursive(parent.SceneObject.Scene);
            }

            parent.OnChildrenChanged();
        }
        else
        {
            if (obj.Scene is null && !obj.IsTemplate)
            {
                obj.SetSceneRecursive(obj.Context.Scenes.SceneForNewObjects);
            }

            obj.Scene?.AddRoot(obj);
        }

        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = SafeDivide(worldScale, parentScale);
        }

        OnParentChanged();
        obj.Context.NoteHierarchyChanged();
        obj.RefreshActivation();
    }

    internal void RemoveChild(Transform child)
    {
        children?.Remove(child);
        child.Parent = null;
        child.InvalidateWorld();
        OnChildrenChanged();
        SceneObject.Context.NoteHierarchyChanged();
    }

    /// <summary>Takes the hierarchy place and pose of the transform this one replaces on its object.</summary>
    internal virtual void TakeOverFrom(Transform old)
    {
        localPosition = old.localPosition;
        localRotation = old.localRotation;
        localScale = old.localScale;
        Parent = old.Parent;
        if (Parent is not null)
        {
            var siblings = Parent.children!;
            siblings[siblings.IndexOf(old)] = this;
        }

        foreach (var child in old.Children)
        {
            OwnChildren.Add(child);
            child.Parent = this;
            child.InvalidateWorld();
        }

        (watcher, moreWatchers) = (old.watcher, old.moreWatchers);
        (old.watcher, old.moreWatchers) = (null, null);
        old.children = null;
        old.Parent = null;
        NotifyWatchers();
    }

    internal override void CopyStateTo(Component copy, CloneMap map)
    {
        var target = (Transform)copy;
        target.localPosition = localPosition;
        target.localRotation = localRotation;
        target.localScale = localScale;
        target.InvalidateWorld();
        FieldCopier.Copy(this, copy, map);
    }

    /// <summary>Places a freshly cloned transform under its cloned parent without moving it.</summary>
    internal void AdoptClonedChild(Transform child)
    {
        child.Parent = this;
        child.InvalidateWorld();
        OwnChildren.Add(child);
    }

    /// <summary>Tells <paramref name="added"/> about every later change of this transform's world matrix (see <see cref="IWorldWatcher"/>).</summary>
    internal void Watch(IWorldWatcher added)
    {
        if (watcher is null)
        {
            watcher = added;
        }
        else
        {
            (moreWatchers ??= new()).Add(added);
        }
    }

    internal void Unwatch(IWorldWatcher removed)
    {
        if (ReferenceEquals(watcher, removed))
        {
            watcher = null;
            if (moreWatchers is { Count: > 0 })
            {
                watcher = moreWatchers[0];
                moreWatchers.RemoveAt(0);
            }
        }
        else
        {
            moreWatchers?.Remove(removed);
        }
    }

    /// <summary>Tells this transform's own watchers that what they derived from it may no longer hold.</summary>
    internal void NotifyWatchers()
    {
        watcher?.WorldChanged();
        var more = moreWatchers;
        if (more is null)
        {
            return;
        }

        for (var i = 0; i < more.Count; i++)
        {
            more[i].WorldChanged();
        }
    }

    /// <summary>Hook for transforms whose layout depends on their pose (layout rectangles).</summary>
    protected virtual void OnTransformChanged()
    {
    }

    /// <summary>Hook run after the parent changed.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>Hook run after children were added, removed or reordered.</summary>
    protected virtual void OnChildrenChanged()
    {
    }

    private List<Transform> OwnChildren => children ??= new();

    /// <summary>
    /// Marks the world matrix of this transform and of everything under it as stale. A matrix is only
    /// worked out after its parent's, so below a stale transform all are stale already and the walk
    /// stops there: a thousand moves of one object in a frame cost one walk of its subtree. The
    /// watchers hear as their matrix goes stale; one that is stale already was told when it went, and
    /// a watcher reads the matrix again before it counts on it.
    /// </summary>
    private void InvalidateWorld()
    {
        if (worldStale)
        {
            return;
        }

        worldStale = true;
        NotifyWatchers();
        var below = children;
        if (below is null)
        {
            return;
        }

        for (var i = 0; i < below.Count; i++)
        {
            below[i].InvalidateWorld();
        }
    }

    private void RefreshWorld()
    {
        if (Parent is null)
        {
            // Straight into the kept matrix, the same arithmetic as below without the copies.
            WriteLocal(ref localToWorld);
        }
        else
        {
            var local = default(Matrix4x4);
            WriteLocal(ref local);
            localToWorld = local * Parent.LocalToWorld;
        }

        worldStale = false;
        worldVersion++;
    }

    /// <summary>
    /// Scale, then rotation, then position, as a local point goes through them: the quaternion's
    /// rotation rows (worked out as <see cref="Matrix4x4.CreateFromQuaternion"/> does), each scaled by
    /// its axis, and the position as the last row.
    /// </summary>
    private void WriteLocal(ref Matrix4x4 m)
    {
        var q = localRotation;
        var xx = q.X * q.X;
        var yy = q.Y * q.Y;
        var zz = q.Z * q.Z;
        var xy = q.X * q.Y;
        var wz = q.Z * q.W;
        var xz = q.Z * q.X;
        var wy = q.Y * q.W;
        var yz = q.Y * q.Z;
        var wx = q.X * q.W;
        var scale = localScale;
        m.M11 = (1f - 2f * (yy + zz)) * scale.X;
        m.M12 = 2f * (xy + wz) * scale.X;
        m.M13 = 2f * (xz - wy) * scale.X;
        m.M14 = 0f;
        m.M21 = 2f * (xy - wz) * scale.Y;
        m.M22 = (1f - 2f * (zz + xx)) * scale.Y;
        m.M23 = 2f * (yz + wx) * scale.Y;
        m.M24 = 0f;
        m.M31 = 2f * (xz + wy) * scale.Z;
        m.M32 = 2f * (yz - wx) * scale.Z;
        m.M33 = (1f - 2f * (yy + xx)) * scale.Z;
        m.M34 = 0f;
        m.M41 = localPosition.X;
        m.M42 = localPosition.Y;
        m.M43 = localPosition.Z;
        m.M44 = 1f;
    }

    private static Vector3 SafeDivide(Vector3 value, Vector3 by) => new(
        by.X == 0 ? 0 : value.X / by.X,
        by.Y == 0 ? 0 : value.Y / by.Y,
        by.Z == 0 ? 0 : value.Z / by.Z);
}
