namespace Dreamdig.Engine;

/// <summary>
/// Base of the scene singletons. <see cref="Instance"/> returns the registered instance, else finds one
/// among the loaded objects, else (unless the app is quitting) creates an object named after the type.
/// The first registration makes the object survive scene changes and calls <see cref="Init"/> once;
/// a second component of the same type destroys itself at once.
/// Subclasses that override Awake must call base.Awake(). Each runtime has its own instance.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    /// <summary>True when this instance was made on demand rather than authored in a scene.</summary>
    public bool IsTemporaryInstance { get; private set; }

    public static bool Exist => EngineRuntime.CurrentOrNull?.Local<Slot>().Instance is { } instance && instance;

    public static T Instance
    {
        get
        {
            EngineRuntime? runtime = EngineRuntime.CurrentOrNull;
            if (runtime == null)
            {
                return null!;
            }
            Slot slot = runtime.Local<Slot>();
            if (slot.Instance)
            {
                return slot.Instance!;
            }
            if (runtime.IsQuitting)
            {
                return null!;
            }
            T? found = FindObjectOfType<T>();
            if (found != null)
            {
                Register(found);
                return found;
            }
            var go = new GameObject(typeof(T).Name);
            slot.Instance = null;
            T created = go.AddComponent(typeof(T)) is T t ? t : throw new InvalidOperationException($"could not create {typeof(T).Name}");
            created.IsTemporaryInstance = true;
            if (slot.Instance != created)
            {
                Register(created);
            }
            return created;
        }
    }

    protected internal override void Awake()
    {
        Slot slot = Runtime.Local<Slot>();
        if (!slot.Instance)
        {
            Register((T)this);
        }
        else if (slot.Instance != this)
        {
            DestroyImmediate(this);
        }
    }

    private static void Register(T instance)
    {
        instance.Runtime.Local<Slot>().Instance = instance;
        DontDestroyOnLoad(instance.GameObject);
        instance.Init();
    }

    /// <summary>Called once when the instance registers.</summary>
    protected virtual void Init()
    {
    }

    protected internal override void OnDestroy()
    {
        Slot slot = Runtime.Local<Slot>();
        if (ReferenceEquals(slot.Instance, this))
        {
            slot.Instance = null;
        }
    }

    /// <summary>The runtime's record of its instance.</summary>
    private sealed class Slot
    {
        public T? Instance;
    }
}
