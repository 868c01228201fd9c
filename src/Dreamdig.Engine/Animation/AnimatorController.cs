/*
 * Holds a controller's parameters and layers and checks that they are consistent. Create copies
 * the given lists and runs Validate before returning the controller. Validate collects the
 * parameter types first, because the layer checks look up blend parameters and triggers in them,
 * and it throws a ContentException at the first problem. It also sorts each blend's motions by
 * threshold, which BlendTree relies on when it computes weights. ParameterIndex and AllClips are
 * lookups over the same lists.
 */
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Animation;

/// <summary>
/// The state machines an <see cref="Animator"/> runs: parameters and layers of states and transitions.
/// Content: {"type": "AnimatorController", "fields": {"m_parameters": [...], "m_layers": [...]}}.
/// The asset is never changed by playing it; each animator keeps its own state.
/// </summary>
public sealed class AnimatorController : ScriptableAsset
{
    // Content names it by path: Resources runs this before the type's first load.
    static AnimatorController() => Resources.RegisterLoader(AnimationContent.LoadController);

    private List<AnimatorParameter> m_parameters = new();
    private List<AnimatorLayer> m_layers = new();
    /// <summary>
    /// Set only after every check has passed, so a failed validation runs again on the next call.
    /// Once set, later edits to the lists are not checked.
    /// </summary>
    private bool m_validated;

    public IReadOnlyList<AnimatorParameter> Parameters => m_parameters;

    public IReadOnlyList<AnimatorLayer> Layers => m_layers;

    /// <summary>Builds a controller in code; the same checks as a content file apply.</summary>
    public static AnimatorController Create(string name, IEnumerable<AnimatorParameter> parameters, params AnimatorLayer[] layers)
    {
        // ToList copies the lists but not their elements: parameters, layers and states remain the
        // caller's objects, and validation may reorder the motions of a blend in them.
        var controller = new AnimatorController { Name = name, m_parameters = parameters.ToList(), m_layers = layers.ToList() };
        // There is no file here, so the controller's name takes its place in error messages.
        controller.Validate(name);
        return controller;
    }

    /// <summary>The parameter's index, or -1; asked every frame by animators, so a plain loop (a lambda would capture the name).</summary>
    public int ParameterIndex(string name)
    {
        // Validation rejects duplicate names, so the first match is the only one.
        for (int i = 0; i < m_parameters.Count; i++)
        {
            if (m_parameters[i].m_name == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Every clip any state plays, each once.</summary>
    public IEnumerable<AnimationClip> AllClips
        => m_layers.SelectMany(l => l.m_states).SelectMany(s => s.Clips).Distinct();

    /// <summary>Checks names and references; errors name <paramref name="file"/> and the field.</summary>
    internal void Validate(string file)
    {
        if (m_validated)
        {
            return;
        }
        var parameterTypes = new Dictionary<string, AnimatorParameterType>(StringComparer.Ordinal);
        for (int i = 0; i < m_parameters.Count; i++)
        {
            AnimatorParameter p = m_parameters[i];
            // TryAdd both detects a duplicate and records the type for the layer checks. The empty
            // test must come first, since a null key would make TryAdd throw its own exception.
            // Names are compared by ordinal, so "Speed" and "speed" are two parameters.
            if (string.IsNullOrEmpty(p.m_name) || !parameterTypes.TryAdd(p.m_name, p.m_type))
            {
                throw new ContentException(file, null, $"m_parameters[{i}].m_name", string.IsNullOrEmpty(p.m_name) ? "a parameter needs a name" : $"the parameter '{p.m_name}' is declared twice");
            }
            // An enum field can hold a number with no named value; 0 and 4, for example, fail
            // here.
            if (!Enum.IsDefined(p.m_type))
            {
                throw new ContentException(file, null, $"m_parameters[{i}].m_type", $"unknown parameter type {(int)p.m_type}");
            }
        }
        if (m_layers.Count == 0)
        {
            throw new ContentException(file, null, "m_layers", "a controller needs at least one layer");
        }
        for (int l = 0; l < m_layers.Count; l++)
        {
            // The prefix grows as the checks go deeper, giving field names such as
            // m_layers[0].m_states[2].m_speed.
            ValidateLayer(file, $"m_layers[{l}]", m_layers[l], parameterTypes);
        }
        m_validated = true;
    }

    private static void ValidateLayer(string file, string at, AnimatorLayer layer, Dictionary<string, AnimatorParameterType> parameterTypes)
    {
        if (layer.m_states.Count == 0)
        {
            throw new ContentException(file, null, at + ".m_states", "a layer needs at least one state");
        }
        // State names are unique per layer, so two layers may both have an "Idle". The set is
        // complete before transitions are checked, so the order of states does not matter to them.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int s = 0; s < layer.m_states.Count; s++)
        {
            AnimatorState state = layer.m_states[s];
            string field = $"{at}.m_states[{s}]";
            if (string.IsNullOrEmpty(state.m_name) || !names.Add(state.m_name))
            {
                throw new ContentException(file, null, field + ".m_name", string.IsNullOrEmpty(state.m_name) ? "a state needs a name" : $"the state '{state.m_name}' is declared twice");
            }
            // The two null tests are equal when both fields are set or both are missing, and
            // either case is an error.
            if ((state.m_clip == null) == (state.m_blend == null))
            {
                throw new ContentException(file, null, field, "a state plays either one clip (m_clip) or a blend (m_blend)");
            }
            if (state.m_blend != null)
            {
                BlendTree blend = state.m_blend;
                if (!parameterTypes.TryGetValue(blend.m_parameter, out AnimatorParameterType type) || type != AnimatorParameterType.FLOAT)
                {
                    throw new ContentException(file, null, field + ".m_blend.m_parameter", $"'{blend.m_parameter}' is not a float parameter of this controller");
                }
                // The ?. catches a null entry in the list as well as a motion without a clip.
                // SortByThreshold below reads each motion, so this has to come first.
                if (blend.m_motions.Count == 0 || blend.m_motions.Any(m => m?.m_clip == null))
                {
                    throw new ContentException(file, null, field + ".m_blend.m_motions", "a blend needs one or more motions, each with a clip");
                }
                // Weights treats the first and last motions as the ends of the range. With
                // thresholds left as 1, 0 a value of 0.5 would be at or below the first and play
                // that clip alone. Motions with equal thresholds keep their authored order.
                blend.SortByThreshold();
            }
            // Written as a negated comparison so that NaN fails too; a plain "less than 0" test
            // would let it through. Zero is accepted.
            if (!(state.m_speed >= 0f) || float.IsInfinity(state.m_speed))
            {
                throw new ContentException(file, null, field + ".m_speed", $"a speed is 0 or more, found {state.m_speed}");
            }
        }
        // An empty default is allowed because DefaultState then takes the first state, which the
        // check at the top guarantees exists.
        if (!string.IsNullOrEmpty(layer.m_defaultState) && !names.Contains(layer.m_defaultState))
        {
            throw new ContentException(file, null, at + ".m_defaultState", $"no state '{layer.m_defaultState}' in this layer");
        }
        for (int t = 0; t < layer.m_transitions.Count; t++)
        {
            AnimatorTransition tr = layer.m_transitions[t];
            string field = $"{at}.m_transitions[{t}]";
            // A null, empty or "Any" source skips the lookup, so m_from is not null when it
            // reaches Contains.
            if (!tr.FromAnyState && !names.Contains(tr.m_from!))
            {
                throw new ContentException(file, null, field + ".m_from", $"no state '{tr.m_from}' in this layer");
            }
            if (!names.Contains(tr.m_to))
            {
                throw new ContentException(file, null, field + ".m_to", $"no state '{tr.m_to}' in this layer");
            }
            // The name must exist and be of type TRIGGER; a BOOL parameter of that name is
            // rejected.
            if (tr.HasTrigger && (!parameterTypes.TryGetValue(tr.m_trigger!, out AnimatorParameterType type) || type != AnimatorParameterType.TRIGGER))
            {
                throw new ContentException(file, null, field + ".m_trigger", $"'{tr.m_trigger}' is not a trigger parameter of this controller");
            }
            if (!tr.HasTrigger && !tr.HasExitTime)
            {
                throw new ContentException(file, null, field, "a transition needs a trigger, an exit time or both");
            }
            // A transition from any state with only an exit time, say 1, passes the check above
            // and is stopped here.
            if (tr.FromAnyState && !tr.HasTrigger)
            {
                throw new ContentException(file, null, field + ".m_trigger", "a transition from any state needs a trigger");
            }
            // Negated for the same reason as the speed check: NaN fails. Zero, the field's
            // default, passes.
            if (!(tr.m_duration >= 0f))
            {
                throw new ContentException(file, null, field + ".m_duration", $"a duration is 0 or more, found {tr.m_duration}");
            }
        }
    }
}
