/*
 * Checks the transform maths and hierarchy: Euler conversion, axis directions, reparenting,
 * sibling order, change versions and the copying of object trees. Poses are compared through Near,
 * because rotation and scaling leave small float errors, while references and indices are compared
 * exactly. No test runs a frame, so each result must be available straight after the call that
 * causes it.
 */
using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Engine.Tests.Core;

public sealed class TransformTests : EngineTestBase
{
    /// <summary>
    /// Passes only when the distance is strictly below the tolerance. A NaN coordinate fails as
    /// well, since comparing NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(0f, 180f, 0f)]
    public void Euler_angles_read_back_in_0_to_360_as_written(float x, float y, float z)
    {
        Quaternion q = Quat.Euler(x, y, z);
        Vector3 back = Quat.ToEuler(q);
        // Compares the rotations and not the three numbers, because different angles can describe
        // one rotation: (0, 180, 0) turns an object the same way as (180, 0, 180).
        Assert.True(Quat.Angle(q, Quat.Euler(back)) < 0.1f, $"{back} does not give the same rotation");
        // An input of 350 must not come back as -10, and a full turn has to read as 0, not 360.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.999f));
    }

    [Fact]
    public void Rotation_about_z_is_counter_clockwise_and_forward_is_plus_z()
    {
        var go = new GameObject("t");
        Assert.Equal(Vector3.UnitZ, go.Transform.Forward);
        // A quarter turn about z carries +X onto +Y; the one about y below carries +Z onto +X.
        go.Transform.Rotation = Quat.Euler(0, 0, 90);
        Near(Vector3.UnitY, go.Transform.Right);
        go.Transform.Rotation = Quat.Euler(0, 90, 0);
        Near(Vector3.UnitX, go.Transform.Forward);
    }

    [Fact]
    public void Reparenting_keeps_or_drops_the_world_pose_under_a_scaled_rotated_parent()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(5, 1, 0);
        parent.Transform.Rotation = Quat.Euler(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);

        // Keeps the world pose by default, so the local values must absorb the parent's: the world
        // scale stays 1 under a parent scaled by 2, and the new local position maps back to (1, 2,
        // 3).
        child.Transform.SetParent(parent.Transform);
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        Near(Vector3.One, child.Transform.LossyScale);
        Near(new Vector3(1, 2, 3), parent.Transform.TransformPoint(child.Transform.LocalPosition));

        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Keeps the local position instead. The parent doubles (1, 0, 0) to (2, 0, 0), turns it to
        // (0, 2, 0) and adds its own (5, 1, 0), giving (5, 3, 0).
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(5, 3, 0), other.Transform.Position);
    }

    [Fact]
    public void Sibling_indices_order_children_and_scene_roots()
    {
        var parent = new GameObject("p");
        var a = new GameObject("a");
        var b = new GameObject("b");
        a.Transform.SetParent(parent.Transform);
        b.Transform.SetParent(parent.Transform);
        // Puts b in front, which pushes a from index 0 to 1.
        b.Transform.SetSiblingIndex(0);
        Assert.Same(b.Transform, parent.Transform.GetChild(0));
        Assert.Equal(1, a.Transform.GetSiblingIndex());

        var r1 = new GameObject("r1");
        var r2 = new GameObject("r2");
        // Only the order is checked, since p is a scene root too and takes up an index of its own.
        Assert.True(r2.Transform.GetSiblingIndex() > r1.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Moving_a_parent_bumps_the_version_of_its_children()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        int v = child.Transform.Version;
        parent.Transform.Position = new Vector3(1, 0, 0);
        // The child's local values were not touched, so a new version here means the parent's move
        // reached it. Only the change counts, not its size.
        Assert.NotEqual(v, child.Transform.Version);
        Near(new Vector3(1, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Instantiate_copies_the_hierarchy_and_remaps_references_inside_it()
    {
        var root = new GameObject("template");
        var child = new GameObject("bone");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var holder = root.AddComponent<Holder>();
        // The fields set from here on reach an object directly, through a list, inside a class and
        // inside an array of structs, because copying has to remap references in each of these
        // shapes.
        holder.m_bone = child.Transform;
        holder.m_self = holder;
        holder.m_outside = new GameObject("elsewhere");
        holder.m_list = new List<Transform> { child.Transform };
        holder.m_record = new Holder.Record { m_target = child };
        holder.m_pairs = [new Holder.Pair { m_id = 3, m_node = child.Transform }];

        // Copies the whole tree although only a component is passed, and returns the matching
        // component of the copy.
        Holder copy = EngineObject.Instantiate(holder, new Vector3(10, 0, 0), Quaternion.Identity);

        Assert.NotSame(holder, copy);
        Assert.Same(copy.Transform.GetChild(0), copy.m_bone);
        Assert.Same(copy, copy.m_self);
        // The target lies outside the copied tree, so the copy keeps pointing at the same object.
        Assert.Same(holder.m_outside, copy.m_outside);
        Assert.Same(copy.Transform.GetChild(0), copy.m_list[0]);
        Assert.Same(copy.Transform.GetChild(0).GameObject, copy.m_record.m_target);
        Assert.NotSame(holder.m_record, copy.m_record);
        Assert.Same(copy.Transform.GetChild(0), copy.m_pairs[0].m_node);
        Assert.Equal(3, copy.m_pairs[0].m_id);
        // Guards the template: remapping the copy's array must not write into the array it was
        // copied from.
        Assert.Same(child.Transform, holder.m_pairs[0].m_node);
        // The copied root stands at (10, 0, 0) and the bone keeps its local (0, 1, 0).
        Near(new Vector3(10, 1, 0), copy.m_bone!.Position);
        Assert.Equal(1, copy.m_awakes);
    }

    public sealed class Holder : Component
    {
        public Transform? m_bone;
        public Holder? m_self;
        public GameObject? m_outside;
        public List<Transform> m_list = new();
        public Record m_record = new();
        public Pair[] m_pairs = [];
        /// <summary>
        /// Left out of the copy by NonSerialized, so the expected 1 comes from the copy's own Awake
        /// and not from the template's count.
        /// </summary>
        [NonSerialized] public int m_awakes;

        protected internal override void Awake() => m_awakes++;

        [Serializable]
        public struct Pair
        {
            public int m_id;
            public Transform? m_node;
        }

        [Serializable]
        public sealed class Record
        {
            public GameObject? m_target;
        }
    }
}
