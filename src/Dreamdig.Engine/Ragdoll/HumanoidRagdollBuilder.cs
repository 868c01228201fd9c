/*
 * Turns a table of body proportions into two parallel hierarchies: plain transforms to pose, and
 * simulated bodies that a RagdollPuppet drives after them. Build walks BONES once, and for each
 * name Plan supplies the proportions from which the bone, body, collider, joint and muscle are
 * made in that order. Two dictionaries keyed by bone name let a child find the parent made earlier
 * in the walk. The table is written for a height of 1, so its lengths are multiplied by the height
 * as they are used.
 */
using System.Numerics;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Engine.Ragdoll;

/// <summary>
/// Builds a standard humanoid: a target skeleton ("Target": hips, spine, head, upper and lower arms and
/// legs) in a standing pose, and beside it a puppet ("Puppet") of one body per bone with its collider
/// and joint, nested like the bones, on the layer "Ragdoll". The figure stands on its root's origin,
/// faces -z (the camera) and is <paramref name="height"/> units tall.
/// </summary>
public static class HumanoidRagdollBuilder
{
    public const string TARGET_NAME = "Target";
    public const string PUPPET_NAME = "Puppet";

    /// <summary>
    /// Split by each plan's MassShare. The shares add up to 1 (0.52 for hips, spine and head, 0.17
    /// for the arms, 0.31 for the legs), so the figure has this mass at any height.
    /// </summary>
    private const float TOTAL_MASS = 15f;

    // The upper body stands a little forward of the feet, as people do: held by its pins the figure
    // stands, let go it tips over instead of balancing forever like a statue.
    private const float LEAN = 0.03f;

    /// <summary>Bone names in build order (parents before children).</summary>
    public static readonly string[] BONES =
    {
        "Hips", "Spine", "Head",
        "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R",
        "UpperLeg.L", "LowerLeg.L", "UpperLeg.R", "LowerLeg.R",
    };

    public static RagdollPuppet Build(Transform root, float height = 1f)
    {
        // The negated comparison also refuses NaN, which a plain height <= 0 test would let
        // through.
        if (!(height > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "a ragdoll needs a positive height");
        }
        var targetRoot = new GameObject(TARGET_NAME);
        targetRoot.Transform.SetParent(root, false);
        var puppetRoot = new GameObject(PUPPET_NAME);
        puppetRoot.Transform.SetParent(root, false);
        RagdollPuppet puppet = puppetRoot.AddComponent<RagdollPuppet>();
        int layer = Layers.NameToLayer("Ragdoll");

        var bones = new Dictionary<string, Transform>();
        var bodies = new Dictionary<string, Rigidbody>();
        foreach (string name in BONES)
        {
            BonePlan plan = Plan(name, height);
            // The lookup throws if a parent has not been built yet, which is why BONES must list
            // it before its children.
            Transform boneParent = plan.Parent == null ? targetRoot.Transform : bones[plan.Parent];
            Transform bodyParent = plan.Parent == null ? puppetRoot.Transform : bodies[plan.Parent].Transform;

            var bone = new GameObject(name);
            bone.Transform.SetParent(boneParent, false);
            // Plan positions are measured from the root, not from the parent bone, so the world
            // pose is set after parenting. At height 1 the spine's 0.67 is taken from the root's
            // origin, not added to the hips' 0.50.
            bone.Transform.Position = root.TransformPoint(plan.Position);
            bone.Transform.Rotation = root.Rotation;
            bones[name] = bone.Transform;

            var bodyObject = new GameObject(name);
            // A negative index means the project has no such layer; the body then goes on layer 0.
            bodyObject.Layer = layer >= 0 ? layer : 0;
            bodyObject.Transform.SetParent(bodyParent, false);
            bodyObject.Transform.Position = bone.Transform.Position;
            bodyObject.Transform.Rotation = bone.Transform.Rotation;
            AddCollider(bodyObject, plan, height);
            Rigidbody rb = bodyObject.AddComponent<Rigidbody>();
            rb.Mass = plan.MassShare * TOTAL_MASS;
            rb.AngularDrag = 0.5f;
            bodies[name] = rb;

            if (plan.Parent != null)
            {
                AddJoint(bodyObject, bodies[plan.Parent], plan, root, height);
            }
            // Must come last: AddMuscle records the body's pose relative to the bone and reads the
            // connected body from the joint. Without the joint in place, the muscle would be
            // treated as a root and get no parent.
            puppet.AddMuscle(rb, bone.Transform);
        }
        return puppet;
    }

    /// <summary>
    /// The meaning of Size depends on the shape: full edge lengths for a box, X as the radius of a
    /// sphere, X as radius and Y as height for a capsule.
    /// </summary>
    private static void AddCollider(GameObject body, BonePlan plan, float h)
    {
        switch (plan.Shape)
        {
            case ShapeKind.BOX:
                BoxCollider box = body.AddComponent<BoxCollider>();
                box.Size = plan.Size * h;
                break;
            case ShapeKind.SPHERE:
                SphereCollider sphere = body.AddComponent<SphereCollider>();
                sphere.Radius = plan.Size.X * h;
                break;
            default:
                CapsuleCollider capsule = body.AddComponent<CapsuleCollider>();
                capsule.Radius = plan.Size.X * h;
                capsule.Height = plan.Size.Y * h;
                capsule.Direction = 1;
                break;
        }
        // The object is new and holds just the collider added above, so a lookup by base type
        // finds it whatever its shape.
        Collider collider = body.GetComponent<Collider>()!;
        collider.Friction = 0.8f;
    }

    private static void AddJoint(GameObject body, Rigidbody parent, BonePlan plan, Transform root, float h)
    {
        // JointAt is still unscaled and relative to the root, so it goes through world space into
        // the body's frame. For LowerLeg.L at height 2 under an unscaled root, the joint is at
        // 0.43 and the centre at 0.22, giving a local anchor 0.21 above the centre.
        Vector3 anchorWorld = root.TransformPoint(plan.JointAt * h);
        Vector3 anchorLocal = body.Transform.InverseTransformPoint(anchorWorld);
        if (plan.Hinge)
        {
            HingeJoint hinge = body.AddComponent<HingeJoint>();
            hinge.ConnectedBody = parent;
            hinge.Anchor = anchorLocal;
            hinge.Axis = Vector3.UnitX;
            hinge.UseLimits = true;
            // Elbows use 0 to 140 and knees -130 to 0 about the same X axis, so they bend in
            // opposite directions and neither passes straight.
            hinge.Limits = plan.Twist;
            return;
        }
        BallSocketJoint joint = body.AddComponent<BallSocketJoint>();
        joint.ConnectedBody = parent;
        joint.Anchor = anchorLocal;
        // The twist axis runs along the bone away from its parent: up for spine and head, down for
        // upper arms and legs. X is perpendicular to both, as the swing axis needs.
        joint.Axis = plan.Axis;
        joint.SwingAxis = Vector3.UnitX;
        joint.TwistLimits = plan.Twist;
        joint.Swing1Limit = plan.Swing1;
        joint.Swing2Limit = plan.Swing2;
    }

    private enum ShapeKind
    {
        BOX,
        SPHERE,
        CAPSULE,
    }

    /// <summary>Proportions for a figure one unit tall; positions are body centres and joint points above the feet.</summary>
    private sealed record BonePlan(string? Parent, ShapeKind Shape, Vector3 Size, Vector3 CentreAt, Vector3 JointAt, float MassShare,
        bool Hinge, Vector3 Axis, JointLimits Twist, float Swing1, float Swing2)
    {
        /// <summary>
        /// CentreAt times the height, filled in by Plan; Size and JointAt stay unscaled.
        /// </summary>
        public Vector3 Position { get; init; }
    }

    private static BonePlan Plan(string name, float h)
    {
        // The last case takes LowerLeg.R and any unlisted name, so a bone added to BONES needs its
        // own case here.
        BonePlan plan = name switch
        {
            "Hips" => new BonePlan(null, ShapeKind.BOX, new(0.22f, 0.12f, 0.13f), new(0, 0.50f, 0), default, 0.20f, false, default, default, 0, 0),
            "Spine" => new BonePlan("Hips", ShapeKind.BOX, new(0.24f, 0.2f, 0.13f), new(0, 0.67f, -LEAN), new(0, 0.565f, 0), 0.22f, false, Vector3.UnitY, new(-15, 15), 25, 20),
            "Head" => new BonePlan("Spine", ShapeKind.SPHERE, new(0.085f, 0, 0), new(0, 0.87f, -2f * LEAN), new(0, 0.775f, -1.5f * LEAN), 0.10f, false, Vector3.UnitY, new(-40, 40), 35, 30),
            // Facing the camera (-z), the figure's left is the world's +x.
            "UpperArm.L" => Arm(1, upper: true),
            "LowerArm.L" => Arm(1, upper: false),
            "UpperArm.R" => Arm(-1, upper: true),
            "LowerArm.R" => Arm(-1, upper: false),
            "UpperLeg.L" => Leg(1, upper: true),
            "LowerLeg.L" => Leg(1, upper: false),
            "UpperLeg.R" => Leg(-1, upper: true),
            _ => Leg(-1, upper: false),
        };
        return plan with { Position = plan.CentreAt * h };
    }

    /// <summary>
    /// The side is 1 for left and -1 for right; it mirrors x and also picks the parent, so a lower
    /// arm hangs from the upper arm of its own side.
    /// </summary>
    private static BonePlan Arm(int side, bool upper)
    {
        float x = side * 0.165f;
        return upper
            ? new BonePlan("Spine", ShapeKind.CAPSULE, new(0.04f, 0.2f, 0), new(x, 0.655f, -LEAN), new(x, 0.745f, -LEAN), 0.05f, false, -Vector3.UnitY, new(-40, 40), 80, 70)
            : new BonePlan("UpperArm." + Side(side), ShapeKind.CAPSULE, new(0.035f, 0.19f, 0), new(x, 0.465f, -LEAN), new(x, 0.555f, -LEAN), 0.035f, true, default, new(0, 140), 0, 0);
    }

    private static BonePlan Leg(int side, bool upper)
    {
        float x = side * 0.065f;
        return upper
            ? new BonePlan("Hips", ShapeKind.CAPSULE, new(0.055f, 0.24f, 0), new(x, 0.33f, 0), new(x, 0.445f, 0), 0.10f, false, -Vector3.UnitY, new(-20, 20), 70, 30)
            : new BonePlan("UpperLeg." + Side(side), ShapeKind.CAPSULE, new(0.048f, 0.22f, 0), new(x, 0.11f, 0), new(x, 0.215f, 0), 0.055f, true, default, new(-130, 0), 0, 0);
    }

    private static string Side(int side) => side > 0 ? "L" : "R";
}
