/*
 * Plays a controller's states and writes the blended result to the bound properties. Step is the
 * core: it advances each layer's normalised time, gathers due events and finished states, follows
 * transitions, poses, and only then calls handlers. Two caches are built on demand: m_layers, the
 * running state with its parameter values, and m_bindings, the property slots with their rest
 * values. Setting either to null makes the next use rebuild it. Values are blended in flat arrays
 * indexed by slot, starting from rest.
 */
namespace Dreamdig.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on an object: each frame, after the per-frame hooks, every
/// layer advances its state, follows transitions, and the clips pose the object and its children
/// (or the skeleton under <c>m_root</c>). Clip events call methods on this object's components.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? m_controller;
    private float m_speed = 1f;
    private AnimatorUpdateMode m_updateMode = AnimatorUpdateMode.NORMAL;
    /// <summary>Where clip paths start (a puppet's target skeleton); this object when empty.</summary>
    private Transform? m_root;
    private bool m_keepStateOnDisable;

    /// <summary>
    /// Null until Layers() builds it. Rebuilding also resets m_floats and m_flags, so the three
    /// change together.
    /// </summary>
    [NonSerialized]
    private LayerPlayback[]? m_layers;
    [NonSerialized]
    private float[] m_floats = Array.Empty<float>();
    /// <summary>
    /// Holds triggers and bools at their index in the controller's parameter list. A float's entry
    /// stays false here, as a bool's or trigger's stays 0 in m_floats.
    /// </summary>
    [NonSerialized]
    private bool[] m_flags = Array.Empty<bool>();
    /// <summary>
    /// Null means the next Step binds again and resizes the three value buffers below.
    /// </summary>
    [NonSerialized]
    private AnimatorBindings? m_bindings;
    /// <summary>
    /// The pose being built up across layers; m_current and m_previous hold one layer's incoming
    /// and outgoing state while it is sampled.
    /// </summary>
    [NonSerialized]
    private float[] m_final = Array.Empty<float>();
    [NonSerialized]
    private float[] m_current = Array.Empty<float>();
    [NonSerialized]
    private float[] m_previous = Array.Empty<float>();
    [NonSerialized]
    private Dictionary<BlendTree, float[]>? m_blendWeights;
    [NonSerialized]
    private List<(AnimationEvent Event, int Layer)>? m_firing;
    [NonSerialized]
    private List<(string State, int Layer)>? m_finishing;
    [NonSerialized]
    private HashSet<string>? m_warned;
    [NonSerialized]
    private HashSet<string>? m_unreceivedEvents;
    [NonSerialized]
    private readonly List<Component> m_eventReceivers = new();
    [NonSerialized]
    private bool m_dispatching;
    [NonSerialized]
    private bool m_wasDisabled;

    /// <summary>Raised once when a state that does not loop has played to its end (state name, layer).</summary>
    public event Action<string, int>? StateFinished;

    /// <summary>
    /// Dropping the layers restarts the new controller at its default states with default
    /// parameters, and dropping the bindings makes the next Step look up the new clips' properties.
    /// Validation reports errors under the controller's name, as there is no file at hand.
    /// </summary>
    public AnimatorController? Controller
    {
        get => m_controller;
        set
        {
            m_controller = value;
            m_controller?.Validate(m_controller.Name);
            m_layers = null;
            m_bindings = null;
        }
    }

    /// <summary>Playback speed of every layer: 0 holds the pose, 0.25 plays at a quarter.</summary>
    public float Speed
    {
        get => m_speed;
        set => m_speed = value;
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => m_updateMode;
        set => m_updateMode = value;
    }

    /// <summary>The transform clip paths are resolved under.</summary>
    public Transform Root
    {
        get => m_root ?? Transform;
        set
        {
            // Only the bindings depend on the root, so m_layers is kept and playback continues
            // from the same time under the new root.
            m_root = value;
            m_bindings = null;
        }
    }

    /// <summary>When false (the default), switching the object off and on again starts the machine afresh.</summary>
    public bool KeepStateOnDisable
    {
        get => m_keepStateOnDisable;
        set => m_keepStateOnDisable = value;
    }

    public int LayerCount => m_controller?.Layers.Count ?? 0;

    public string GetLayerName(int layer) => Layers()[layer].Layer.Name;

    public float GetLayerWeight(int layer) => Layers()[layer].Weight;

    /// <summary>
    /// The weight lives in the layer's playback, so Rebind or a new controller discards it. At 0
    /// the layer stops posing but still advances, sends events and follows transitions.
    /// </summary>
    public void SetLayerWeight(int layer, float weight) => Layers()[layer].Weight = Mathf.Clamp01(weight);

    public bool HasState(int layer, string stateName)
        => m_controller != null && layer >= 0 && layer < m_controller.Layers.Count && m_controller.Layers[layer].FindState(stateName) != null;

    /// <summary>Whether any layer has a state of that name.</summary>
    public bool HasState(string stateName) => m_controller != null && m_controller.Layers.Any(l => l.FindState(stateName) != null);

    /// <summary>
    /// Jumps to a state, without a fade. Layer −1 means the first layer that has it. A normalised time of
    /// negative infinity keeps a state that is already playing where it is and starts any other from 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Enter(stateName, layer, normalizedTime, 0f);

    /// <summary>Fades to a state from its start over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1) => Enter(stateName, layer, 0f, MathF.Max(0f, duration));

    /// <summary>
    /// During a fade this describes the incoming state. Time counts cycles and is not wrapped: 2.5
    /// in a loop is halfway through the third cycle. A layer without a state gives an empty name
    /// and zero length.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        LayerPlayback l = Layers()[layer];
        if (l.State == null)
        {
            return new AnimatorStateInfo("", 0f, 0f, m_speed, false);
        }
        return new AnimatorStateInfo(l.State.Name, l.Time, StateLength(l.State), m_speed * l.State.Speed, l.State.Loop);
    }

    public bool IsInTransition(int layer) => Layers()[layer].InTransition;

    /// <summary>Whether <paramref name="stateName"/> is the layer's state and has played to its end (its first cycle, for a loop).</summary>
    public bool IsStateFinished(string stateName, int layer = 0)
    {
        LayerPlayback l = Layers()[layer];
        return l.State != null && l.State.Name == stateName && l.Time >= 1f;
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds and poses the object; the frame loop calls this.</summary>
    public void Step(float deltaTime)
    {
        if (m_controller == null)
        {
            return;
        }
        LayerPlayback[] layers = Layers();
        m_bindings ??= Bind(layers);
        m_firing ??= new();
        m_finishing ??= new();
        m_firing.Clear();
        m_finishing.Clear();
        // Layers advance in controller order and share the parameters, so a trigger used by an
        // earlier layer is already cleared when a later one looks for it.
        foreach (LayerPlayback l in layers)
        {
            AdvanceLayer(l, deltaTime);
        }
        // Posing comes before the handlers, so they see this frame's pose. A Play or CrossFade
        // from a handler therefore shows at the next Step.
        Pose(layers);
        foreach ((AnimationEvent e, int _) in m_firing)
        {
            Dispatch(e);
        }
        foreach ((string state, int layer) in m_finishing)
        {
            StateFinished?.Invoke(state, layer);
        }
    }

    /// <summary>Back to each layer's default state at time 0, with parameters at their defaults.</summary>
    public void Rebind()
    {
        // The bindings and their rest values are kept, and the object is not posed again until the
        // next Step.
        m_layers = null;
        Layers();
    }

    /// <summary>
    /// An animator on unscaled time keeps moving when game time is slowed or stopped.
    /// </summary>
    internal void Tick()
    {
        Step(m_updateMode == AnimatorUpdateMode.UNSCALED_TIME ? Dreamdig.Engine.Time.UnscaledDeltaTime : Dreamdig.Engine.Time.DeltaTime);
    }

    /// <summary>
    /// A controller placed directly in the field has not passed through the Controller setter, so
    /// it is checked here.
    /// </summary>
    protected internal override void Awake() => m_controller?.Validate(m_controller.Name);

    protected internal override void OnEnable()
    {
        // The first enable has no earlier run to discard. On later ones Rebind also resets
        // parameters, so values set while the object was off are lost unless m_keepStateOnDisable
        // is true.
        if (m_wasDisabled && !m_keepStateOnDisable)
        {
            Rebind();
        }
        AnimationSystem.Current.Register(this);
    }

    protected internal override void OnDisable()
    {
        m_wasDisabled = true;
        AnimationSystem.Current.Unregister(this);
    }

    /// <summary>
    /// Builds the playback and parameter values on first use, so parameters can be set before the
    /// first Step. Throws when there is no controller.
    /// </summary>
    private LayerPlayback[] Layers()
    {
        if (m_layers != null)
        {
            return m_layers;
        }
        if (m_controller == null)
        {
            throw new InvalidOperationException($"the animator on '{GameObject.HierarchyPath}' has no controller");
        }
        var layers = new LayerPlayback[m_controller.Layers.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i] = new LayerPlayback(m_controller.Layers[i], i);
            AnimatorState? start = layers[i].Layer.DefaultState;
            if (start != null)
            {
                layers[i].Enter(start, 0f, 0f);
            }
        }
        // Both arrays get one entry per parameter so that one index serves either. Triggers start
        // unset whatever their default; a bool starts true when its default is not 0.
        m_floats = m_controller.Parameters.Select(p => p.m_type == AnimatorParameterType.FLOAT ? p.m_default : 0f).ToArray();
        m_flags = m_controller.Parameters.Select(p => p.m_type == AnimatorParameterType.BOOL && p.m_default != 0f).ToArray();
        // The new playbacks have no slots yet. After a Rebind the bindings still exist and Bind
        // will not run again, so the slots are assigned here.
        if (m_bindings != null)
        {
            AssignSlots(layers, m_bindings);
        }
        m_layers = layers;
        return layers;
    }

    /// <summary>
    /// Shared by Play and CrossFade. A negative layer picks the first one with the state; an
    /// unknown state or a layer past the end warns once and changes nothing.
    /// </summary>
    private void Enter(string stateName, int layer, float normalizedTime, float fade)
    {
        LayerPlayback[] layers = Layers();
        LayerPlayback? target = null;
        AnimatorState? state = null;
        if (layer < 0)
        {
            foreach (LayerPlayback l in layers)
            {
                state = l.Layer.FindState(stateName);
                if (state != null)
                {
                    target = l;
                    break;
                }
            }
        }
        else if (layer < layers.Length)
        {
            target = layers[layer];
            state = target.Layer.FindState(stateName);
        }
        if (target == null || state == null)
        {
            WarnOnce($"state:{stateName}:{layer}", $"animator on '{GameObject.HierarchyPath}' has no state '{stateName}'{(layer >= 0 ? $" on layer {layer}" : "")}");
            return;
        }
        // Only Play's default time is negative infinity, so calling it each frame does not restart
        // the state. CrossFade passes 0 and does restart a state that is already playing.
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (target.State == state)
            {
                return;
            }
            normalizedTime = 0f;
        }
        target.Enter(state, normalizedTime, fade);
    }

    private AnimatorBindings Bind(LayerPlayback[] layers)
    {
        // Slot numbers come from these bindings, so the buffers and each layer's slots must be
        // remade along with them.
        var bindings = new AnimatorBindings(this, Root, m_controller!);
        m_final = new float[bindings.Count];
        m_current = new float[bindings.Count];
        m_previous = new float[bindings.Count];
        AssignSlots(layers, bindings);
        return bindings;
    }

    /// <summary>
    /// A layer's slots are those of the clips in all its states, not just the playing one. Pose
    /// writes only these, so properties the layer does not animate keep what earlier layers gave
    /// them. Negative slots, which have no target, are dropped.
    /// </summary>
    private static void AssignSlots(LayerPlayback[] layers, AnimatorBindings bindings)
    {
        foreach (LayerPlayback l in layers)
        {
            l.Slots = l.Layer.m_states.SelectMany(s => s.Clips).SelectMany(bindings.SlotsOf).Where(s => s >= 0).Distinct().ToArray();
        }
    }

    private void AdvanceLayer(LayerPlayback l, float dt)
    {
        if (l.State == null)
        {
            return;
        }
        float before = l.Time;
        // Time is in lengths of the state: 0.1 s at speed 1 in a 2 s state adds 0.05. It keeps
        // growing past 1, which the loop, exit and finish checks rely on.
        l.Time += dt * m_speed * l.State.Speed / StateLength(l.State);
        // Only the incoming state sends events; the one fading out is advanced just for its pose.
        CollectEvents(l.State, before, l.Time, l.Index);
        if (l.Previous != null)
        {
            l.PreviousTime += dt * m_speed * l.Previous.Speed / StateLength(l.Previous);
            // Fades run on plain dt, so a 0.2 s fade takes 0.2 s even when m_speed is 0.25.
            l.FadeElapsed += dt;
            if (l.FadeElapsed >= l.FadeDuration)
            {
                l.Previous = null;
            }
        }
        // Checked before transitions are followed, since one may replace the state on the very
        // frame it ends.
        if (!l.FinishedRaised && !l.State.Loop && l.Time >= 1f)
        {
            l.FinishedRaised = true;
            m_finishing!.Add((l.State.Name, l.Index));
        }
        if (!l.InTransition)
        {
            FollowTransitions(l, before);
        }
    }

    private void FollowTransitions(LayerPlayback l, float before)
    {
        // Any-state transitions are tried before those of the current state, and within each group
        // the first ready one in list order wins.
        AnimatorTransition? chosen = null;
        foreach (AnimatorTransition t in l.Layer.m_transitions)
        {
            if (t.FromAnyState && Ready(t, l, before))
            {
                chosen = t;
                break;
            }
        }
        if (chosen == null)
        {
            foreach (AnimatorTransition t in l.Layer.m_transitions)
            {
                if (!t.FromAnyState && t.m_from == l.State!.Name && Ready(t, l, before))
                {
                    chosen = t;
                    break;
                }
            }
        }
        if (chosen == null)
        {
            return;
        }
        // Only the chosen transition's trigger is used up. Others stay set, including those raised
        // during a fade, when no transitions are followed.
        if (chosen.HasTrigger)
        {
            m_flags[m_controller!.ParameterIndex(chosen.m_trigger!)] = false;
        }
        l.Enter(l.Layer.FindState(chosen.m_to)!, 0f, chosen.m_duration);
    }

    /// <summary>
    /// A transition with both a trigger and an exit time needs both at once; with neither it is
    /// ready immediately.
    /// </summary>
    private bool Ready(AnimatorTransition t, LayerPlayback l, float before)
    {
        if (t.HasTrigger && !m_flags[m_controller!.ParameterIndex(t.m_trigger!)])
        {
            return false;
        }
        if (!t.HasExitTime)
        {
            return true;
        }
        float exit = t.m_exitTime;
        if (l.State!.Loop && exit < 1f)
        {
            // In a loop the exit time comes round once a cycle.
            return MathF.Floor(before - exit) < MathF.Floor(l.Time - exit);
        }
        return l.Time >= exit;
    }

    /// <summary>
    /// A blend's length is the weighted sum of its clips: weights 0.25 and 0.75 on clips of 1 s and
    /// 2 s give 1.75 s. The result must be above 0 because AdvanceLayer divides by it, hence the
    /// fallback.
    /// </summary>
    private float StateLength(AnimatorState state)
    {
        if (state.m_clip != null)
        {
            return state.m_clip.Length;
        }
        float[] w = BlendWeights(state.m_blend!);
        float length = 0f;
        for (int i = 0; i < w.Length; i++)
        {
            length += w[i] * state.m_blend!.m_motions[i].m_clip!.Length;
        }
        return length > 0f ? length : AnimationClip.POSE_LENGTH;
    }

    /// <summary>
    /// Computes the weights from the parameter's present value on each call. The returned array is
    /// reused per tree, so the next call for that tree overwrites it.
    /// </summary>
    private float[] BlendWeights(BlendTree blend)
    {
        m_blendWeights ??= new(ReferenceEqualityComparer.Instance);
        if (!m_blendWeights.TryGetValue(blend, out float[]? w))
        {
            w = new float[blend.m_motions.Count];
            m_blendWeights[blend] = w;
        }
        blend.Weights(m_floats[m_controller!.ParameterIndex(blend.m_parameter)], w);
        return w;
    }

    /// <summary>Events of the state's leading clip whose times lie in [before, after) of normalised time, cycle by cycle.</summary>
    private void CollectEvents(AnimatorState state, float before, float after, int layer)
    {
        AnimationClip? clip = state.m_clip;
        if (clip == null)
        {
            // The heaviest motion leads, the earlier one on a tie, so a blend sends one clip's
            // events rather than those of each clip in it.
            float[] w = BlendWeights(state.m_blend!);
            int best = 0;
            for (int i = 1; i < w.Length; i++)
            {
                if (w[i] > w[best])
                {
                    best = i;
                }
            }
            clip = state.m_blend!.m_motions[best].m_clip!;
        }
        // A held or backward-running state sends no events.
        if (clip.Events.Count == 0 || after <= before)
        {
            return;
        }
        float length = clip.Length;
        // The range is in seconds of this clip. For a 2 s loop going from 0.9 to 1.1 it is 1.8 to
        // 2.2, covering cycles 0 and 1, so events at 1.9 and 0.1 both fire.
        float a = before * length, b = after * length;
        int firstCycle = state.Loop ? (int)MathF.Floor(a / length) : 0;
        int lastCycle = state.Loop ? (int)MathF.Floor(b / length) : 0;
        for (int cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            IReadOnlyList<AnimationEvent> events = clip.Events;
            // Indexed: enumerating the read-only list would box its enumerator every frame.
            for (int i = 0; i < events.Count; i++)
            {
                AnimationEvent e = events[i];
                float at = cycle * length + e.m_time;
                // The end is left out because the next step begins there; an event exactly on the
                // boundary would otherwise fire twice.
                if (at >= a && at < b)
                {
                    m_firing!.Add((e, layer));
                }
            }
        }
    }

    private void Pose(LayerPlayback[] layers)
    {
        AnimatorBindings bindings = m_bindings!;
        float[] rest = bindings.Rest;
        // Starting from rest keeps last frame's result out of the blend and leaves slots no layer
        // writes at their rest value.
        Array.Copy(rest, m_final, rest.Length);
        foreach (LayerPlayback l in layers)
        {
            if (l.State == null || l.Weight <= 0f)
            {
                continue;
            }
            Array.Copy(rest, m_current, rest.Length);
            Sample(l.State, l.Time, m_current);
            float fade = 1f;
            if (l.Previous != null)
            {
                Array.Copy(rest, m_previous, rest.Length);
                Sample(l.Previous, l.PreviousTime, m_previous);
                fade = Mathf.Clamp01(l.FadeElapsed / l.FadeDuration);
            }
            // The fade between states comes first, then the layer's weight over the layers below:
            // 10 below and 20 here at weight 0.5 give 15.
            foreach (int s in l.Slots)
            {
                float v = l.Previous != null ? m_previous[s] + (m_current[s] - m_previous[s]) * fade : m_current[s];
                m_final[s] += (v - m_final[s]) * l.Weight;
            }
        }
        bindings.Apply(m_final);
    }

    /// <summary>
    /// The target array must hold the rest values on entry, because SampleClip adds differences
    /// from rest.
    /// </summary>
    private void Sample(AnimatorState state, float normalizedTime, float[] into)
    {
        if (state.m_clip != null)
        {
            SampleClip(state.m_clip, normalizedTime, 1f, into);
            return;
        }
        float[] w = BlendWeights(state.m_blend!);
        for (int i = 0; i < w.Length; i++)
        {
            if (w[i] > 0f)
            {
                SampleClip(state.m_blend!.m_motions[i].m_clip!, normalizedTime, w[i], into);
            }
        }
    }

    private void SampleClip(AnimationClip clip, float normalizedTime, float weight, float[] into)
    {
        // The clip's own loop flag decides: 2.25 plays at 0.25 when looping, and otherwise holds
        // the end.
        float fraction = clip.Loop ? normalizedTime - MathF.Floor(normalizedTime) : Mathf.Clamp01(normalizedTime);
        float time = fraction * clip.Length;
        int[] slots = m_bindings!.SlotsOf(clip);
        float[] rest = m_bindings.Rest;
        for (int i = 0; i < slots.Length; i++)
        {
            int s = slots[i];
            if (s >= 0)
            {
                // Adding weighted offsets lets clips mix in any order: rest 1 with values 3 and 5
                // at weight 0.5 each gives 1 + 1 + 2 = 4. A clip lacking the property counts as
                // rest. Slots and curves share the index i.
                into[s] += weight * (clip.Curves[i].Curve.Evaluate(time) - rest[s]);
            }
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        // A handler that makes this animator send another event gets a list of its own.
        List<Component> receivers = m_dispatching ? new List<Component>() : m_eventReceivers;
        bool outer = !m_dispatching;
        m_dispatching = true;
        bool received;
        try
        {
            received = AnimationEventDispatcher.Send(GameObject, e.m_function, e.m_argument, receivers);
        }
        finally
        {
            // Only the outermost call clears the flag; a nested one leaves it set because the
            // outer walk still uses the shared list.
            m_dispatching = !outer;
        }
        // The warning's texts are made only the first time: an event nobody takes may come every loop of its clip.
        if (!received && (m_unreceivedEvents ??= new()).Add(e.m_function))
        {
            WarnOnce("event:" + e.m_function, $"animation event {e.m_function} on '{GameObject.HierarchyPath}' has no receiver");
        }
    }

    /// <summary>
    /// Keys are remembered per animator for its lifetime, and neither Rebind nor a new controller
    /// clears them.
    /// </summary>
    private void WarnOnce(string key, string message)
    {
        if ((m_warned ??= new()).Add(key))
        {
            DebugLog.LogWarning(message);
        }
    }
}
