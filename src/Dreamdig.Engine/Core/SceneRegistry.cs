namespace Dreamdig.Engine;

/// <summary>
/// The members of one kind a scene holds, in the order they joined: the stage's list of its water boxes,
/// goals or characters. Members destroyed on their own drop out of <see cref="Items"/>; the whole list goes
/// with its scene.
/// </summary>
public sealed class SceneRegistry<T> : SceneService where T : Component
{
    private readonly List<T> m_items = new();

    /// <summary>The live members, in joining order.</summary>
    public List<T> Items
    {
        get
        {
            m_items.RemoveAll(static item => item.IsDestroyed);
            return m_items;
        }
    }

    /// <summary>The registry of the scene <paramref name="member"/> belongs to.</summary>
    public static SceneRegistry<T> Of(Component member)
    {
        Scene scene = member.GameObject.Scene
            ?? throw new InvalidOperationException($"'{member.GameObject.HierarchyPath}' belongs to no scene, so it has no {typeof(T).Name} registry");
        return scene.GetService<SceneRegistry<T>>();
    }

    /// <summary>
    /// Every live member of every loaded scene, in scene load order and then joining order. With one scene
    /// holding members (the usual single stage) this is that scene's own list, read without copying.
    /// </summary>
    public static IReadOnlyList<T> InLoadedScenes(SceneManager scenes)
    {
        SceneRegistry<T>? only = null;
        List<T>? all = null;
        foreach (SceneRegistry<T> registry in scenes.Services<SceneRegistry<T>>())
        {
            if (only == null)
            {
                only = registry;
                continue;
            }
            all ??= new List<T>(only.Items);
            all.AddRange(registry.Items);
        }
        return all ?? (IReadOnlyList<T>?)only?.Items ?? Array.Empty<T>();
    }

    /// <summary>Adds a member once; adding it again changes nothing.</summary>
    public void Add(T item)
    {
        if (m_items.FindIndex(x => ReferenceEquals(x, item)) < 0)
        {
            m_items.Add(item);
        }
    }

    public bool Remove(T item)
    {
        int index = m_items.FindIndex(x => ReferenceEquals(x, item));
        if (index < 0)
        {
            return false;
        }
        m_items.RemoveAt(index);
        return true;
    }
}
