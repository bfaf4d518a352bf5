/*
 * Keeps a tree of local positions, scales and rotations and derives world matrices from it on
 * demand. Setters and tree changes go through MarkDirty, which flags the node and its descendants,
 * raises their Version and tells World. The next read of localToWorldMatrix rebuilds the flagged
 * matrices up the parent chain and caches them. SetParent also keeps World's root list and the
 * active state of the object in step with the tree.
 */
using System.Numerics;

namespace Velloran.Engine;

/// <summary>Position, scale and rotation of a scene object relative to its parent.</summary>
public sealed class Transform : Component
{
    private Vector3 m_LocalPosition;
    private Vector3 m_LocalScale = Vector3.One;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Transform? m_Parent;
    private readonly List<Transform> m_Children = new();
    private Matrix4x4 m_World = Matrix4x4.Identity;
    /// <summary>
    /// While true, m_World is stale. Computing a matrix first computes the parent's, so a clean
    /// node has clean ancestors, and dirtying a node must therefore dirty its whole subtree.
    /// </summary>
    private bool m_WorldDirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches notice.</summary>
    public int Version { get; private set; }

    public Transform? parent => m_Parent;
    public int childCount => m_Children.Count;
    public IReadOnlyList<Transform> Children => m_Children;
    public Transform GetChild(int index) => m_Children[index];

    public Vector3 localPosition
    {
        get => m_LocalPosition;
        set { if (m_LocalPosition != value) { m_LocalPosition = value; MarkDirty(); } }
    }

    public Vector3 localScale
    {
        get => m_LocalScale;
        set { if (m_LocalScale != value) { m_LocalScale = value; MarkDirty(); } }
    }

    public Quaternion localRotation
    {
        get => m_LocalRotation;
        set { if (m_LocalRotation != value) { m_LocalRotation = value; MarkDirty(); } }
    }

    /// <summary>Rotation about the view axis in degrees (the common 2D case).</summary>
    public float localEulerZ
    {
        get
        {
            var q = m_LocalRotation;
            // Reads the z angle out of the quaternion. For a 90 degree turn W = Z = 0.7071, giving
            // Atan2(1, 0) = 90. Results stay within -180..180, so a value set as 270 reads back as
            // -90.
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * Mathf.Rad2Deg;
        }
        set => localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathf.Deg2Rad);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (m_WorldDirty)
            {
                // System.Numerics multiplies row vectors from the left, so scale applies first,
                // then rotation, then translation, and the parent's matrix last.
                var local = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(m_LocalPosition);
                m_World = m_Parent is null ? local : local * m_Parent.localToWorldMatrix;
                m_WorldDirty = false;
            }
            return m_World;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (m_Parent is null) { localPosition = value; return; }
            // The stored value is relative to the parent, so the world point is taken back through
            // the parent's matrix.
            var inv = InverseOnPlane(m_Parent.localToWorldMatrix);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>Uniform-ish world scale along x (the UI root's scale, for instance).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var m = localToWorldMatrix;
            return new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inv = InverseOnPlane(localToWorldMatrix);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// The inverse, or when the depth scale is 0 (layout helpers flatten it) the inverse of the
    /// plane's part, which is all the UI needs; a singular matrix would turn positions into NaN.
    /// </summary>
    internal static Matrix4x4 InverseOnPlane(Matrix4x4 m)
    {
        if (Matrix4x4.Invert(m, out var inv)) return inv;
        // Cuts z loose from x and y, so a scale of (2, 4, 0) inverts as (0.5, 0.25, 1) and z
        // passes through unchanged. If x or y is flattened too, the identity is returned.
        m.M13 = m.M23 = m.M31 = m.M32 = m.M34 = m.M43 = 0f;
        m.M33 = 1f;
        return Matrix4x4.Invert(m, out inv) ? inv : Matrix4x4.Identity;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == m_Parent) return;
        // Checked before anything is changed, because a cycle would make the parent walks and the
        // matrix recursion endless.
        for (var p = newParent; p is not null; p = p.m_Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under itself");
        // Both the world matrix and the active state depend on the old parent, so they are read
        // before the links change.
        var world = worldPositionStays ? localToWorldMatrix : Matrix4x4.Identity;
        bool wasActive = gameObject.activeInHierarchy;
        m_Parent?.m_Children.Remove(this);
        m_Parent = newParent;
        newParent?.m_Children.Add(this);
        World.OnReparented(gameObject, newParent is null);
        if (worldPositionStays)
        {
            var parentWorld = newParent?.localToWorldMatrix ?? Matrix4x4.Identity;
            var inv = InverseOnPlane(parentWorld);
            var local = world * inv;
            // A matrix that cannot be decomposed leaves the local values as they were, so the
            // object may then move in the world.
            if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
            {
                m_LocalScale = s; m_LocalRotation = r; m_LocalPosition = t;
            }
        }
        // The fields above were written past their setters, so this one call covers them and the
        // new parent.
        MarkDirty();
        gameObject.OnHierarchyActiveChanged(wasActive);
    }

    public void SetAsLastSibling()
    {
        // A root has no sibling list here, so the call does nothing.
        if (m_Parent is null) return;
        m_Parent.m_Children.Remove(this);
        m_Parent.m_Children.Add(this);
        MarkDirty();
    }

    public void SetAsFirstSibling()
    {
        if (m_Parent is null) return;
        m_Parent.m_Children.Remove(this);
        m_Parent.m_Children.Insert(0, this);
        MarkDirty();
    }

    /// <summary>
    /// Position in the parent's list; a root gives 0.
    /// </summary>
    public int GetSiblingIndex() => m_Parent?.m_Children.IndexOf(this) ?? 0;

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Among children of the same name the first in sibling order wins, and inactive ones
            // are found too.
            foreach (var c in cur!.m_Children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>
    /// Also true for the transform itself, as the walk starts there.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.m_Parent)
            if (p == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        Version++;
        World.TransformChanged();
        // Descendants are visited even when this node is already dirty, since their Version must
        // count this change as well.
        if (m_WorldDirty) { MarkChildrenDirty(); return; }
        m_WorldDirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        foreach (var c in m_Children)
        {
            c.Version++;
            c.m_WorldDirty = true;
            c.MarkChildrenDirty();
        }
    }

    /// <summary>
    /// Leaves the child's own parent link in place and marks nothing dirty.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => m_Children.Remove(child);
}
