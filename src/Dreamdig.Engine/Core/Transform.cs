/*
 * Keeps a tree of poses in which only local position, rotation and scale are stored as truth,
 * while the world matrix and rotation are derived from them. Writes go to the local values,
 * world-space setters converting through the parent first, and then MarkDirty flags the subtree.
 * World reads call Refresh, which rebuilds a flagged pose from the parent's, climbing as far as
 * needed. The parent field, the parent's child list and the scene's root list describe the same
 * links, so SetParent and SetParentDormant change them together.
 */
using System.Numerics;

namespace Dreamdig.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered children.
/// The world matrix is cached and recomputed lazily; moving a transform marks its whole subtree dirty.
/// </summary>
public sealed class Transform
{
    private readonly GameObject m_gameObject;
    private Transform? m_parent;
    private readonly List<Transform> m_children = new();
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    private Matrix4x4 m_localToWorld = Matrix4x4.Identity;
    private Quaternion m_worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so the first world read builds the matrix from the local values.
    /// </summary>
    private bool m_dirty = true;
    private int m_version;

    internal Transform(GameObject gameObject)
    {
        m_gameObject = gameObject;
    }

    public GameObject GameObject => m_gameObject;

    public string Name => m_gameObject.Name;

    public Transform? Parent => m_parent;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.m_parent != null)
            {
                t = t.m_parent;
            }
            return t;
        }
    }

    /// <summary>Number of ancestors; a root has depth 0.</summary>
    public int Depth
    {
        get
        {
            int d = 0;
            for (Transform? t = m_parent; t != null; t = t.m_parent)
            {
                d++;
            }
            return d;
        }
    }

    /// <summary>Changes whenever this transform's world pose may have changed (its own or an ancestor's move).</summary>
    public int Version => m_version;

    public int ChildCount => m_children.Count;

    public Transform GetChild(int index) => m_children[index];

    internal List<Transform> ChildList => m_children;

    /// <summary>
    /// Enumerates the live list, so reparenting or reordering a child inside a foreach makes the
    /// enumerator throw; copy the list first.
    /// </summary>
    public IEnumerable<Transform> Children => m_children;

    public int GetSiblingIndex()
    {
        if (m_parent != null)
        {
            return m_parent.m_children.IndexOf(this);
        }
        return m_gameObject.Scene?.RootIndexOf(m_gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (m_parent != null)
        {
            List<Transform> list = m_parent.m_children;
            list.Remove(this);
            // The clamp uses the count after removal, so with three children int.MaxValue becomes
            // 2 and appends.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else
        {
            m_gameObject.Scene?.SetRootIndex(m_gameObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform itself, so it counts as its own child; SetParent relies on that
        // to refuse self-parenting.
        for (Transform? t = this; t != null; t = t.m_parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Searches direct children only, in sibling order, and returns the first exact match or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (Transform child in m_children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_parent)
        {
            return;
        }
        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{parent.Name}'");
        }
        // The world pose must be read before relinking, since afterwards the same getters would
        // answer relative to the new parent.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        // Read while the old parent is still linked, so the call at the end can compare activity
        // before and after the move.
        bool wasActive = m_gameObject.ActiveInHierarchy;
        if (m_parent != null)
        {
            m_parent.m_children.Remove(this);
        }
        else
        {
            m_gameObject.Scene?.RemoveRoot(m_gameObject);
        }
        m_parent = parent;
        if (parent != null)
        {
            parent.m_children.Add(this);
            m_gameObject.SetSceneRecursive(parent.m_gameObject.Scene);
        }
        else
        {
            // A detached object stays in its present scene as a root; one without a scene joins
            // the active scene.
            Scene? scene = m_gameObject.Scene ?? EngineRuntime.Current.Scenes.ActiveScene;
            m_gameObject.SetSceneRecursive(scene);
            scene?.AddRoot(m_gameObject);
        }
        if (worldPositionStays)
        {
            // These setters already convert through the new parent, because m_parent was replaced
            // above.
            Position = worldPos;
            Rotation = worldRot;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides per axis: a world scale of 2 under a parent scale of 4 becomes a local 0.5.
            // The field is written directly, so the MarkDirty below has to follow.
            m_localScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
        }
        // Needed even when the local values are kept, because the new parent alone changes the
        // world pose.
        MarkDirty();
        m_gameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>Parents an object that is still being built: no pose keeping, no hooks.</summary>
    internal void SetParentDormant(Transform parent)
    {
        // Expects a transform that has no parent yet: only the scene's root list is cleaned here,
        // not a former parent's child list.
        m_gameObject.Scene?.RemoveRoot(m_gameObject);
        m_parent = parent;
        parent.m_children.Add(this);
        m_gameObject.SetSceneRecursive(parent.m_gameObject.Scene);
        MarkDirty();
    }

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            m_localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set
        {
            // The matrix built in Refresh assumes a unit quaternion; another length would distort
            // the axes.
            m_localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            m_localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        // Only the quaternion is stored, so the angles read back can differ from those written
        // while meaning the same rotation.
        get => Quat.ToEuler(m_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return m_localToWorld.Translation;
        }
        set
        {
            LocalPosition = m_parent == null ? value : m_parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return m_worldRotation;
        }
        set
        {
            // Undoes the parent's rotation on the left, mirroring Refresh, where world is parent
            // times local.
            LocalRotation = m_parent == null ? value : Quaternion.Inverse(m_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>Approximate world scale: the product of the local scales up the chain (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = m_localScale;
            for (Transform? t = m_parent; t != null; t = t.m_parent)
            {
                s *= t.m_localScale;
            }
            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return m_localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Inverted anew on each read and not cached, so setting Position on a parented
            // transform costs one inversion.
            FusedMath.Invert(LocalToWorldMatrix, out Matrix4x4 inv);
            return inv;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each assignment marks the subtree dirty, so Version advances twice here; compare
        // versions for inequality, not for a number of moves.
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => FusedMath.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => FusedMath.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => FusedMath.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world) => FusedMath.TransformNormal(world, WorldToLocalMatrix);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 dir = worldPoint - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it was.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Quat.LookRotation(dir, worldUp);
        }
    }

    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        Quaternion q = Quat.Euler(eulerDegrees);
        if (inWorldSpace)
        {
            // Multiplying on the left turns about the world axes; the other branch multiplies on
            // the right and turns about the object's own axes.
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = m_localRotation * q;
        }
    }

    /// <summary>
    /// Own-space deltas are rotated but not scaled: (0, 0, 1) moves one world unit along Forward
    /// even at scale 5.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false)
        => Position += inWorldSpace ? delta : TransformDirection(delta);

    private void MarkDirty()
    {
        // Children of an already dirty transform are dirty too, but their versions must still move,
        // so physics sees a moved parent's children as teleported.
        m_version++;
        m_dirty = true;
        foreach (Transform child in m_children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!m_dirty)
        {
            return;
        }
        // Row-vector order: scale, rotation, translation, then the parent. A local x of 1 under an
        // unrotated parent at x 10 with scale 2 lands at 1 * 2 + 10 = 12.
        Matrix4x4 local = FusedMath.Multiply(FusedMath.Multiply(Matrix4x4.CreateScale(m_localScale), Matrix4x4.CreateFromQuaternion(m_localRotation)),
            Matrix4x4.CreateTranslation(m_localPosition));
        if (m_parent == null)
        {
            m_localToWorld = local;
            m_worldRotation = m_localRotation;
        }
        else
        {
            // Reading the parent's properties refreshes it first, so a clean transform has clean
            // ancestors.
            m_localToWorld = FusedMath.Multiply(local, m_parent.LocalToWorldMatrix);
            m_worldRotation = Quaternion.Normalize(m_parent.Rotation * m_localRotation);
        }
        m_dirty = false;
    }

    /// <summary>
    /// A near-zero divisor returns the dividend unchanged, so a parent scale of 0 yields no
    /// infinity or NaN: 2 over 0 stays 2.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
