/*
 * Binds the curves of a controller's clips to live objects and later writes sampled values onto
 * them. The constructor gives each path and property pair a slot, an index into one flat float
 * array, and records its starting value in Rest. SlotsOf tells a caller which slot each curve of a
 * clip feeds; the caller fills an array indexed by slot and hands it to Apply. Apply then writes
 * transforms, colours, active flags and component members in that order. Slot numbers are fixed
 * once construction ends, and −1 marks a curve that could not be bound.
 */
using System.Numerics;

namespace Dreamdig.Engine.Animation;

/// <summary>
/// The properties an animator's clips drive, resolved once against its hierarchy. Every property that
/// any state animates gets a slot and the value it had when bound; a state that does not animate a
/// property puts that value back, so switching states never leaves a pose half-applied.
/// </summary>
internal sealed class AnimatorBindings
{
    private sealed class TransformSlots
    {
        public required Transform Target;
        /// <summary>
        /// Three groups of three channels: 0 to 2 position, 3 to 5 Euler angles, 6 to 8 scale, each
        /// in X, Y, Z order. −1 means no clip animates that channel.
        /// </summary>
        public readonly int[] Slots = { -1, -1, -1, -1, -1, -1, -1, -1, -1 };
        /// <summary>
        /// Signed angles read when the transform was first bound. They fill in for unanimated
        /// rotation channels, because Apply has to build a whole quaternion from three angles.
        /// </summary>
        public Vector3 RestEuler;
    }

    private sealed class ColorSlots
    {
        public required IColorTarget Target;
        /// <summary>
        /// Red, green, blue and alpha in that order, with −1 for a channel that no clip animates.
        /// </summary>
        public readonly int[] Slots = { -1, -1, -1, -1 };
    }

    private readonly record struct ActiveSlot(GameObject Target, int Slot);

    private readonly record struct MemberSlot(Component Target, MemberAccessor Accessor, int Slot);

    /// <summary>
    /// Keyed by the text of path and property, so clips that animate the same pair share a slot.
    /// Failed lookups are kept as −1 too.
    /// </summary>
    private readonly Dictionary<(string Path, string Property), int> m_slotOf = new();
    private readonly Dictionary<AnimationClip, int[]> m_clipSlots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Transform, TransformSlots> m_transforms = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IColorTarget, ColorSlots> m_colors = new(ReferenceEqualityComparer.Instance);
    private readonly List<ActiveSlot> m_actives = new();
    private readonly List<MemberSlot> m_members = new();
    /// <summary>
    /// Grows by one entry per slot during construction, then is copied into Rest.
    /// </summary>
    private readonly List<float> m_rest = new();
    private readonly Animator m_owner;
    private readonly Transform m_root;

    public AnimatorBindings(Animator owner, Transform root, AnimatorController controller)
    {
        m_owner = owner;
        m_root = root;
        foreach (AnimationClip clip in controller.AllClips)
        {
            // Runs parallel to the clip's curves: entry i is the slot that curve i writes to.
            var slots = new int[clip.Curves.Count];
            for (int i = 0; i < slots.Length; i++)
            {
                slots[i] = SlotFor(clip, i);
            }
            m_clipSlots[clip] = slots;
        }
        Rest = m_rest.ToArray();
    }

    /// <summary>The value of each slot when it was bound.</summary>
    public float[] Rest { get; }

    /// <summary>
    /// Slots run from 0 to Count − 1, so an array passed to Apply needs at least this many entries.
    /// </summary>
    public int Count => Rest.Length;

    /// <summary>For each curve of <paramref name="clip"/>, its slot, or −1 where its target was not found.</summary>
    public int[] SlotsOf(AnimationClip clip) => m_clipSlots.TryGetValue(clip, out int[]? s) ? s : Array.Empty<int>();

    public void Apply(float[] values)
    {
        foreach (TransformSlots t in m_transforms.Values)
        {
            ApplyTransform(t, values);
        }
        foreach (ColorSlots c in m_colors.Values)
        {
            // Starting from the current colour keeps channels without a slot as they are. If only
            // alpha is animated, red, green and blue keep what other code last set.
            Color color = c.Target.AnimatedColor;
            Color next = color;
            if (c.Slots[0] >= 0) next.R = values[c.Slots[0]];
            if (c.Slots[1] >= 0) next.G = values[c.Slots[1]];
            if (c.Slots[2] >= 0) next.B = values[c.Slots[2]];
            if (c.Slots[3] >= 0) next.A = values[c.Slots[3]];
            // Writes only on a real change. A target that is an engine object must also still
            // convert to true; other implementations of the interface have no such test.
            if (next != color && (c.Target is not EngineObject eo || eo))
            {
                c.Target.AnimatedColor = next;
            }
        }
        foreach (ActiveSlot a in m_actives)
        {
            // A blended flag can lie between 0 and 1, so it is cut at one half: 0.6 counts as
            // active, exactly 0.5 as inactive.
            bool active = values[a.Slot] > 0.5f;
            if (a.Target && a.Target.ActiveSelf != active)
            {
                a.Target.SetActive(active);
            }
        }
        foreach (MemberSlot m in m_members)
        {
            if (m.Target)
            {
                // Unlike the colours and transforms above, members are written on each call
                // without comparing to the current value.
                m.Accessor.Write(m.Target, values[m.Slot]);
            }
        }
    }

    private static void ApplyTransform(TransformSlots t, float[] values)
    {
        if (!t.Target.GameObject)
        {
            return;
        }
        int[] s = t.Slots;
        if (s[0] >= 0 || s[1] >= 0 || s[2] >= 0)
        {
            Vector3 p = t.Target.LocalPosition;
            // Channels without a slot take the current position, not the rest one, so other code
            // can move Y while a clip drives X.
            Vector3 next = new(s[0] >= 0 ? values[s[0]] : p.X, s[1] >= 0 ? values[s[1]] : p.Y, s[2] >= 0 ? values[s[2]] : p.Z);
            if (next != p)
            {
                t.Target.LocalPosition = next;
            }
        }
        if (s[3] >= 0 || s[4] >= 0 || s[5] >= 0)
        {
            // Rotation falls back to the rest angles rather than live ones, since angles read back
            // from a quaternion may be a different triple for the same rotation. With rest (10, 0,
            // 0) and only Y animated to 90, the result is Euler(10, 90, 0).
            Vector3 e = t.RestEuler;
            Quaternion q = Quat.Euler(s[3] >= 0 ? values[s[3]] : e.X, s[4] >= 0 ? values[s[4]] : e.Y, s[5] >= 0 ? values[s[5]] : e.Z);
            if (q != t.Target.LocalRotation)
            {
                t.Target.LocalRotation = q;
            }
        }
        if (s[6] >= 0 || s[7] >= 0 || s[8] >= 0)
        {
            Vector3 k = t.Target.LocalScale;
            Vector3 next = new(s[6] >= 0 ? values[s[6]] : k.X, s[7] >= 0 ? values[s[7]] : k.Y, s[8] >= 0 ? values[s[8]] : k.Z);
            if (next != k)
            {
                t.Target.LocalScale = next;
            }
        }
    }

    private int SlotFor(AnimationClip clip, int curve)
    {
        ClipCurve c = clip.Curves[curve];
        // A stored −1 counts as a hit, so a property that failed to bind warns once and not again
        // for each clip that uses it.
        if (m_slotOf.TryGetValue((c.Path, c.Property), out int existing))
        {
            return existing;
        }
        int slot = Resolve(clip, c, clip.PropertyOf(curve));
        m_slotOf[(c.Path, c.Property)] = slot;
        return slot;
    }

    /// <summary>
    /// Finds the object, then reads the property's present value as its rest value and records
    /// where Apply must write. Each branch calls NewSlot only after its lookups succeed, so a
    /// failure returns −1 and leaves no unused slot behind.
    /// </summary>
    private int Resolve(AnimationClip clip, ClipCurve c, ClipProperty p)
    {
        Transform? target = FindPath(m_root, c.Path);
        if (target == null)
        {
            return Unresolved(clip, c, $"there is no object '{c.Path}' under '{m_root.GameObject.HierarchyPath}'");
        }
        switch (p.Kind)
        {
            case ClipPropertyKind.POSITION:
            case ClipPropertyKind.EULER:
            case ClipPropertyKind.SCALE:
            {
                // One entry serves all nine channels of a transform, which lets Apply combine them
                // into a single write per group.
                if (!m_transforms.TryGetValue(target, out TransformSlots? ts))
                {
                    ts = new TransformSlots { Target = target, RestEuler = SignedEuler(target.LocalEulerAngles) };
                    m_transforms[target] = ts;
                }
                // Offset of the group inside Slots: Euler channel 1 (Y) lands at 3 + 1 = 4. The
                // channel must be 0 to 2, or the index would run into the next group.
                int group = p.Kind == ClipPropertyKind.POSITION ? 0 : p.Kind == ClipPropertyKind.EULER ? 3 : 6;
                Vector3 rest = p.Kind == ClipPropertyKind.POSITION ? target.LocalPosition : p.Kind == ClipPropertyKind.EULER ? ts.RestEuler : target.LocalScale;
                int slot = NewSlot(p.Channel switch { 0 => rest.X, 1 => rest.Y, _ => rest.Z });
                ts.Slots[group + p.Channel] = slot;
                return slot;
            }
            case ClipPropertyKind.ACTIVE:
            {
                // Stored as 1 or 0 so that it can be mixed like other values and cut at one half
                // in Apply.
                int slot = NewSlot(target.GameObject.ActiveSelf ? 1f : 0f);
                m_actives.Add(new ActiveSlot(target.GameObject, slot));
                return slot;
            }
            case ClipPropertyKind.COLOR:
            {
                IColorTarget? colorTarget = target.GameObject.GetComponent<IColorTarget>();
                if (colorTarget == null)
                {
                    return Unresolved(clip, c, $"'{target.GameObject.HierarchyPath}' has nothing whose colour can be animated");
                }
                if (!m_colors.TryGetValue(colorTarget, out ColorSlots? cs))
                {
                    cs = new ColorSlots { Target = colorTarget };
                    m_colors[colorTarget] = cs;
                }
                Color rest = colorTarget.AnimatedColor;
                int slot = NewSlot(p.Channel switch { 0 => rest.R, 1 => rest.G, 2 => rest.B, _ => rest.A });
                cs.Slots[p.Channel] = slot;
                return slot;
            }
            default:
            {
                // Remaining kinds name a component and one of its members; the accessor found here
                // reads the rest value now and writes during Apply.
                Component? component = target.GameObject.GetComponent(p.ComponentKind!);
                if (component == null)
                {
                    return Unresolved(clip, c, $"'{target.GameObject.HierarchyPath}' has no {p.ComponentKind}");
                }
                MemberAccessor? accessor = MemberAccessor.Find(component.GetType(), p.Member!, p.Channel, out string error);
                if (accessor == null)
                {
                    return Unresolved(clip, c, error);
                }
                int slot = NewSlot(accessor.Read(component));
                m_members.Add(new MemberSlot(component, accessor, slot));
                return slot;
            }
        }
    }

    private int NewSlot(float rest)
    {
        // The slot is the index of the value just added, so entries must not be removed or
        // reordered while binding.
        m_rest.Add(rest);
        return m_rest.Count - 1;
    }

    private int Unresolved(AnimationClip clip, ClipCurve c, string why)
    {
        DebugLog.LogWarning($"animator on '{m_owner.GameObject.HierarchyPath}': clip {clip.Name} animates {c.Path}:{c.Property}, but {why}");
        return -1;
    }

    /// <summary>"A/B" walks children by name; a single name may also be any descendant, as bones are found.</summary>
    internal static Transform? FindPath(Transform root, string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return root;
        }
        Transform? t = root;
        foreach (string part in path.Split('/'))
        {
            // Each part is looked up under the object found for the previous one, and the first
            // miss ends the walk with null.
            t = t.Find(part);
            if (t == null)
            {
                break;
            }
        }
        // A path with a slash must match exactly. Only a single name such as "Hand" goes on to the
        // search through all descendants.
        if (t != null || path.Contains('/'))
        {
            return t;
        }
        return FindDescendant(root, path);
    }

    private static Transform? FindDescendant(Transform t, string name)
    {
        // Depth first: a child's whole subtree is searched before its next sibling, so with
        // duplicate names the first in that order wins.
        foreach (Transform child in t.Children)
        {
            if (child.Name == name)
            {
                return child;
            }
            Transform? found = FindDescendant(child, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private static Vector3 SignedEuler(Vector3 e)
    {
        // Maps angles above 180 to their negative equivalent, so 350 becomes −10 while 180 stays.
        // Mixing evenly with 10 then gives 0, where 350 would give 180 and swing the object the
        // long way round.
        static float Signed(float a) => a > 180f ? a - 360f : a;
        return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
    }
}
