namespace Dreamdig.Engine;

/// <summary>The services of one type across the loaded scenes; see <see cref="SceneManager.Services{T}"/>.</summary>
public readonly struct LoadedServices<T> where T : SceneService
{
    private readonly List<Scene> m_loaded;
    private readonly Scene m_persistent;

    internal LoadedServices(List<Scene> loaded, Scene persistent)
    {
        m_loaded = loaded;
        m_persistent = persistent;
    }

    public Enumerator GetEnumerator() => new(m_loaded, m_persistent);

    /// <summary>Walks the loaded scenes by index, then the persistent scene, yielding those that have the service.</summary>
    public struct Enumerator
    {
        private readonly List<Scene> m_loaded;
        private readonly Scene m_persistent;
        private int m_index;
        private T? m_current;

        internal Enumerator(List<Scene> loaded, Scene persistent)
        {
            m_loaded = loaded;
            m_persistent = persistent;
            m_index = -1;
            m_current = null;
        }

        public readonly T Current => m_current!;

        public bool MoveNext()
        {
            while (++m_index <= m_loaded.Count)
            {
                Scene scene = m_index < m_loaded.Count ? m_loaded[m_index] : m_persistent;
                m_current = scene.FindService<T>();
                if (m_current != null)
                {
                    return true;
                }
            }
            return false;
        }
    }
}
