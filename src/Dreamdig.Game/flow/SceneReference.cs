namespace HXGameplay;

/// <summary>A scene named by an authored list; the name is the scene file's name without extension.</summary>
public sealed class SceneReference
{
    public string? m_name;

    public SceneReference()
    {
    }

    public SceneReference(string? name)
    {
        m_name = name;
    }

    public string? GetName() => m_name;

    public bool Exists() => !string.IsNullOrEmpty(m_name);

    public override string ToString() => m_name ?? "";
}
