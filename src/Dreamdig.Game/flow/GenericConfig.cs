using Dreamdig.Engine;
using Dreamdig.Engine.Content;

namespace HXGameplay;

/// <summary>
/// A configuration asset of which the game uses one copy, found by its type's full name: first at the
/// resource root, then under "Configs/". A missing asset is looked for again on the next read.
/// </summary>
public abstract class GenericConfig<T> : ScriptableAsset where T : GenericConfig<T>
{
    public const string CONFIG_LOCATION_OLD = "Configs";

    /// <summary>The current runtime's copy.</summary>
    public static T? Instance
    {
        get
        {
            Slot slot = EngineRuntime.Current.Local<Slot>();
            if (slot.Instance == null)
            {
                string name = typeof(T).FullName!;
                slot.Instance = Resources.Load<T>(name) ?? Resources.Load<T>(CONFIG_LOCATION_OLD + "/" + name);
            }
            return slot.Instance;
        }
        set => EngineRuntime.Current.Local<Slot>().Instance = value;
    }

    private sealed class Slot
    {
        public T? Instance;
    }
}
