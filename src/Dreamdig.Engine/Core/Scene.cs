namespace Dreamdig.Engine;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> m_roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build list, or -1 for scenes that are not in it (the persistent scene).</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public bool IsValid => IsLoaded;

    public int RootCount => m_roots.Count;

    public GameObject[] GetRootGameObjects() => m_roots.Where(r => !r.IsDestroyed).ToArray();

    internal void AddRoot(GameObject go)
    {
        if (!m_roots.Contains(go))
        {
            m_roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => m_roots.Remove(go);

    internal int RootIndexOf(GameObject go) => m_roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        m_roots.Remove(go);
        m_roots.Insert(Math.Clamp(index, 0, m_roots.Count), go);
    }

    public override string ToString() => Name;
}
