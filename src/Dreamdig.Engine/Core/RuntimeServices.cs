namespace Dreamdig.Engine;

/// <summary>
/// The game-wide services of one runtime, by type: a manager that answers for the whole game (tuning authored
/// once, questions asked of every stage) adds itself when it wakes and leaves when it is destroyed, and code
/// anywhere finds it here instead of through a property of some controller that must name every manager.
/// What belongs to one stage is a <see cref="SceneService"/> of that stage's scene instead.
/// </summary>
public sealed class RuntimeServices
{
    private readonly Dictionary<Type, object> m_services = new();

    /// <summary>Makes <paramref name="service"/> the one found for <typeparamref name="T"/>; a later one replaces it.</summary>
    public void Add<T>(T service) where T : class => m_services[typeof(T)] = service;

    /// <summary>Forgets <paramref name="service"/>, if it is still the one registered for <typeparamref name="T"/>.</summary>
    public void Remove<T>(T service) where T : class
    {
        if (m_services.TryGetValue(typeof(T), out object? current) && ReferenceEquals(current, service))
        {
            m_services.Remove(typeof(T));
        }
    }

    /// <summary>The registered service, or null when none is (or it was destroyed).</summary>
    public T? Find<T>() where T : class
    {
        if (!m_services.TryGetValue(typeof(T), out object? service))
        {
            return null;
        }
        return service is EngineObject { IsDestroyed: true } ? null : (T)service;
    }

    /// <summary>The registered service; fails naming the type when there is none.</summary>
    public T Get<T>() where T : class => Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is running");
}
