/*
 * Reads and writes the controller's parameters by name, for transitions and blend trees to use
 * when the animator next steps. Calls with a name go through Parameter, except HasParameter, which
 * answers false where the others would throw. Triggers and bools share m_flags, and floats live in
 * m_floats, both indexed by the parameter's place in the controller.
 */
namespace Dreamdig.Engine.Animation;

public sealed partial class Animator
{
    public bool HasParameter(string name) => m_controller != null && m_controller.ParameterIndex(name) >= 0;

    // The index is found first: finding it may build the parameter arrays.
    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.TRIGGER);
        m_flags[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.TRIGGER);
        m_flags[i] = false;
    }

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, AnimatorParameterType.FLOAT);
        m_floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, AnimatorParameterType.FLOAT);
        return m_floats[i];
    }

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorParameterType.BOOL);
        m_flags[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorParameterType.BOOL);
        return m_flags[i];
    }

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Parameter(name, AnimatorParameterType.TRIGGER);
        return m_flags[i];
    }

    /// <summary>
    /// Layers() runs first because it sizes the value arrays and throws when there is no
    /// controller. A name that exists with another type is refused like an unknown one, so SetBool
    /// cannot raise a trigger.
    /// </summary>
    private int Parameter(string name, AnimatorParameterType type)
    {
        Layers();
        int i = m_controller!.ParameterIndex(name);
        if (i < 0 || m_controller.Parameters[i].Type != type)
        {
            throw new ArgumentException($"the controller {m_controller.Name} of '{GameObject.HierarchyPath}' has no {type.ToString().ToLowerInvariant()} parameter '{name}'", nameof(name));
        }
        return i;
    }
}
