namespace Dreamdig.Engine.Animation;

/// <summary>A controller parameter: {"m_name": "IdleBlend", "m_type": "FLOAT", "m_default": 0}.</summary>
[Serializable]
public sealed class AnimatorParameter
{
    public string m_name = "";
    public AnimatorParameterType m_type = AnimatorParameterType.FLOAT;
    /// <summary>Starting value of a float; a bool starts true when this is not 0.</summary>
    public float m_default;

    public AnimatorParameter()
    {
    }

    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        m_name = name;
        m_type = type;
        m_default = defaultValue;
    }

    public string Name => m_name;

    public AnimatorParameterType Type => m_type;
}
