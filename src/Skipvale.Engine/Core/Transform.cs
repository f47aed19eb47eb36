using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are cached and
/// recomputed only after a change to this transform or an ancestor.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> m_children = new(0);
    private Transform? m_parent;
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;

    private bool m_worldDirty = true;
    private Vector3 m_position;
    private Quaternion m_rotation = Quaternion.Identity;
    private Vector3 m_lossyScale = Vector3.One;
    private int m_version;

    // Colliders and rigid bodies of this object that a physics world holds; while there are any, every
    // change of the world pose puts the transform once on the moved list, which the physics reads.
    internal int m_physicsUsers;
    private bool m_onMovedList;

    // Set once this transform and its whole subtree are marked and nothing has looked at them since
    // (no world pose taken, no version read, no physics user): marking again can stop here.
    private bool m_markedUnread;

    private static int s_globalVersion;
    private static readonly List<Transform> s_moved = new(256);

    internal Transform() { }

    /// <summary>Changes whenever this transform's world pose may have changed.</summary>
    public int version
    {
        get
        {
            if (m_markedUnread) NoteRead();
            return m_version;
        }
    }

    /// <summary>Changes whenever any transform's world pose may have changed.</summary>
    public static int globalVersion => s_globalVersion;

    public Transform? parent
    {
        get => m_parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.m_parent is not null) t = t.m_parent;
            return t;
        }
    }

    public int childCount => m_children.Count;

    public Transform GetChild(int index) => m_children[index];

    public int GetSiblingIndex() => m_parent?.m_children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (m_parent is null) return;
        m_parent.m_children.Remove(this);
        m_parent.m_children.Add(this);
    }

    /// <summary>A child by name, or a descendant by a slash-separated path ("Body/Head").</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform child in current.m_children)
            {
                if (child.name == part && !child.m_destroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.m_parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents this transform, keeping its world pose or its local pose.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, m_parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {name} under its own descendant {newParent.name}.");

        Vector3 worldPosition = position;
        Quaternion worldRotation = rotation;
        Vector3 worldScale = lossyScale;

        World world = World.current;
        if (m_parent is null) world.RemoveRoot(gameObject);
        else m_parent.m_children.Remove(this);

        m_parent = newParent;
        if (newParent is null) world.AddRoot(gameObject, gameObject.m_scene);
        else
        {
            newParent.m_children.Add(this);
            newParent.NoteRead();
            if (newParent.gameObject.m_scene is { } scene) SetSceneRecursive(scene);
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                m_localPosition = worldPosition;
                m_localRotation = worldRotation;
                m_localScale = worldScale;
            }
            else
            {
                m_localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRotation);
                m_localPosition = newParent.InverseTransformPoint(worldPosition);
                Vector3 parentScale = newParent.lossyScale;
                m_localScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y),
                    SafeDivide(worldScale.Z, parentScale.Z));
            }
        }
        MarkDirty();
        world.RefreshActive(gameObject);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        gameObject.m_scene = scene;
        foreach (Transform child in m_children) child.SetSceneRecursive(scene);
    }

    internal void DetachFromParentForDestroy()
    {
        if (m_parent is not null) m_parent.m_children.Remove(this);
        else World.current.RemoveRoot(gameObject);
    }

    public Vector3 localPosition
    {
        get => m_localPosition;
        set => SetLocalPosition(value);
    }

    public Quaternion localRotation
    {
        get => m_localRotation;
        set => SetLocalRotation(Quaternion.Normalize(value));
    }

    public Vector3 localScale
    {
        get => m_localScale;
        set
        {
            if (Same(m_localScale, value)) return;
            m_localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionExtensions.ToEuler(m_localRotation);
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return m_position;
        }
        set => SetLocalPosition(m_parent is null ? value : m_parent.InverseTransformPoint(value));
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return m_rotation;
        }
        set
        {
            Quaternion q = Quaternion.Normalize(value);
            SetLocalRotation(m_parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(m_parent.rotation) * q));
        }
    }

    public Vector3 eulerAngles
    {
        get => QuaternionExtensions.ToEuler(rotation);
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale, the product of the local scales along the chain (shear is ignored).</summary>
    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            return m_lossyScale;
        }
    }

    public Vector3 forward
    {
        get => rotation * Vector3.UnitZ;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.UnitX;
        set => rotation = Quaternion.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.UnitY;
        set => rotation = Quaternion.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 local, Quaternion localRot)
    {
        Quaternion normalized = Quaternion.Normalize(localRot);
        if (Same(m_localPosition, local) && Same(m_localRotation, normalized)) return;
        m_localPosition = local;
        m_localRotation = normalized;
        MarkDirty();
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(m_lossyScale) * Matrix4x4.CreateFromQuaternion(m_rotation) *
                   Matrix4x4.CreateTranslation(m_position);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return m_position + m_rotation * (local * m_lossyScale);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        Vector3 local = Quaternion.Inverse(m_rotation) * (world - m_position);
        return new Vector3(SafeDivide(local.X, m_lossyScale.X), SafeDivide(local.Y, m_lossyScale.Y),
            SafeDivide(local.Z, m_lossyScale.Z));
    }

    /// <summary>Rotates a local direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 local) => rotation * local;

    public Vector3 InverseTransformDirection(Vector3 world) => Quaternion.Inverse(rotation) * world;

    /// <summary>Rotates and scales a local vector into world space; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 local) => rotation * (local * lossyScale);

    public Vector3 InverseTransformVector(Vector3 world)
    {
        Vector3 local = Quaternion.Inverse(rotation) * world;
        Vector3 s = lossyScale;
        return new Vector3(SafeDivide(local.X, s.X), SafeDivide(local.Y, s.Y), SafeDivide(local.Z, s.Z));
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.World ? translation : TransformDirection(translation);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion delta = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = m_localRotation * delta;
        else rotation = delta * rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        Quaternion delta = Quaternion.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = m_localRotation * delta;
        else rotation = delta * rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion delta = Quaternion.AngleAxis(angle, axis);
        position = point + delta * (position - point);
        rotation = delta * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 direction = worldPosition - position;
        if (direction.LengthSquared() > 1e-12f) rotation = Quaternion.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    // A write of the very value a transform holds (bit for bit) changes nothing, so it marks nothing:
    // its version, its subtree and the moved list stay as they are.
    private void SetLocalPosition(Vector3 value)
    {
        if (Same(m_localPosition, value)) return;
        m_localPosition = value;
        MarkDirty();
    }

    private void SetLocalRotation(Quaternion normalized)
    {
        if (Same(m_localRotation, normalized)) return;
        m_localRotation = normalized;
        MarkDirty();
    }

    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private void MarkDirty()
    {
        s_globalVersion++;
        MarkDirtyRecursive();
    }

    /// <summary>
    /// Transforms with physics users whose world pose may have changed since the physics last took
    /// them, each once, in the order they first changed.
    /// </summary>
    internal static int movedCount => s_moved.Count;

    /// <summary>The <paramref name="index"/>th moved transform, taken off the list's bookkeeping (see <see cref="ClearMoved"/>).</summary>
    internal static Transform TakeMoved(int index)
    {
        Transform t = s_moved[index];
        t.m_onMovedList = false;
        return t;
    }

    /// <summary>Empties the moved list once every entry has been taken (or, with <paramref name="all"/>, drops them untaken).</summary>
    internal static void ClearMoved(bool all = false)
    {
        if (all)
            for (int i = 0; i < s_moved.Count; i++) s_moved[i].m_onMovedList = false;
        s_moved.Clear();
    }

    private void MarkDirtyRecursive()
    {
        if (m_markedUnread) return;
        m_version++;
        m_worldDirty = true;
        bool unread = m_physicsUsers == 0;
        if (!unread && !m_onMovedList)
        {
            m_onMovedList = true;
            s_moved.Add(this);
        }
        List<Transform> children = m_children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            child.MarkDirtyRecursive();
            unread &= child.m_markedUnread;
        }
        m_markedUnread = unread;
    }

    /// <summary>
    /// Something looks at this transform (or gains a stake in its changes): the next change must mark
    /// it and its ancestors again.
    /// </summary>
    internal void NoteRead()
    {
        for (Transform? t = this; t is not null && t.m_markedUnread; t = t.m_parent) t.m_markedUnread = false;
    }

    private void Refresh()
    {
        if (!m_worldDirty) return;
        if (m_parent is null)
        {
            m_position = m_localPosition;
            m_rotation = m_localRotation;
            m_lossyScale = m_localScale;
        }
        else
        {
            m_parent.Refresh();
            m_position = m_parent.m_position + m_parent.m_rotation * (m_localPosition * m_parent.m_lossyScale);
            m_rotation = Quaternion.Normalize(m_parent.m_rotation * m_localRotation);
            m_lossyScale = m_parent.m_lossyScale * m_localScale;
        }
        m_worldDirty = false;
        m_markedUnread = false;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}

public enum Space
{
    World,
    Self,
}
