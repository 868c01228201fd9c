using Dreamdig.Engine.Content;

namespace HXGameplay;

/// <summary>
/// A configuration asset of which the game uses one copy, found by its type's full name: first at the
/// resource root, then under "Configs/". A missing asset is looked for again on the next read.
/// </summary>
public abstract class GenericConfig<T> : ScriptableAsset where T : GenericConfig<T>
{
    public const string CONFIG_LOCATION_OLD = "Configs";

    private static T? s_instance;

    public static T? Instance
    {
        get
        {
            if (s_instance == null)
            {
                string name = typeof(T).FullName!;
                s_instance = Resources.Load<T>(name) ?? Resources.Load<T>(CONFIG_LOCATION_OLD + "/" + name);
            }
            return s_instance;
        }
        set => s_instance = value;
    }
}
