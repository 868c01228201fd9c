using Dreamdig.Engine;

namespace Dreamdig.Game.Util;

/// <summary>
/// Idle copies of a template kept switched off under a parent and handed out oldest first. A dynamic pool
/// makes another copy when it runs dry; a fixed one then hands out nothing.
/// </summary>
public sealed class Pool<T> where T : Component
{
    private readonly Queue<T> m_elements = new();
    private readonly T m_template;
    private readonly bool m_dynamicSize;
    private readonly Transform? m_defaultParent;

    public Pool(bool dynamicSize, T template, int initialSize, Transform? defaultParent)
    {
        m_dynamicSize = dynamicSize;
        m_template = template;
        m_defaultParent = defaultParent;
        for (int i = 0; i < initialSize; i++)
        {
            T element = Create();
            element.GameObject.SetActive(false);
            m_elements.Enqueue(element);
        }
    }

    public int IdleCount => m_elements.Count;

    public T? GetElement() => GetElement(m_defaultParent, true);

    /// <summary>The oldest idle element (or a new one in a dynamic pool), moved under <paramref name="newParent"/> (the default parent when none) and switched on.</summary>
    public T? GetElement(Transform? newParent, bool worldPositionStays)
    {
        T element;
        if (m_elements.Count > 0)
        {
            element = m_elements.Dequeue();
        }
        else if (m_dynamicSize)
        {
            element = Create();
        }
        else
        {
            return null;
        }
        element.Transform.SetParent(newParent ?? m_defaultParent, worldPositionStays);
        element.GameObject.SetActive(true);
        return element;
    }

    public void ReturnElement(T element)
    {
        element.Transform.SetParent(m_defaultParent, worldPositionStays: true);
        m_elements.Enqueue(element);
        element.GameObject.SetActive(false);
    }

    /// <summary>Destroys the idle elements; those handed out are left alone.</summary>
    public void Clear()
    {
        while (m_elements.Count > 0)
        {
            EngineObject.Destroy(m_elements.Dequeue().GameObject);
        }
    }

    private T Create()
    {
        T element = EngineObject.Instantiate(m_template, m_defaultParent);
        element.GameObject.Name = m_template.GameObject.Name;
        return element;
    }
}
