namespace Dreamdig.Engine;

/// <summary>
/// Base of the scene singletons. <see cref="Instance"/> returns the registered instance, else finds one
/// among the loaded objects, else (unless the app is quitting) creates an object named after the type.
/// The first registration makes the object survive scene changes and calls <see cref="Init"/> once;
/// a second component of the same type destroys itself at once.
/// Subclasses that override Awake must call base.Awake().
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    private static T? s_instance;

    /// <summary>True when this instance was made on demand rather than authored in a scene.</summary>
    public bool IsTemporaryInstance { get; private set; }

    public static bool Exist => s_instance;

    public static T Instance
    {
        get
        {
            if (s_instance)
            {
                return s_instance!;
            }
            if (!EngineRuntime.HasCurrent || EngineRuntime.Current.IsQuitting)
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
            s_instance = null;
            T created = go.AddComponent(typeof(T)) is T t ? t : throw new InvalidOperationException($"could not create {typeof(T).Name}");
            created.IsTemporaryInstance = true;
            if (s_instance != created)
            {
                Register(created);
            }
            return created;
        }
    }

    protected internal override void Awake()
    {
        if (!s_instance)
        {
            Register((T)this);
        }
        else if (s_instance != this)
        {
            DestroyImmediate(this);
        }
    }

    private static void Register(T instance)
    {
        s_instance = instance;
        DontDestroyOnLoad(instance.GameObject);
        instance.Init();
    }

    /// <summary>Called once when the instance registers.</summary>
    protected virtual void Init()
    {
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }
}
