/*
 * Finds a component by climbing from the object's own transform through its parents, stopping at
 * the first match; past the root, where Parent is null, the answer is null.
 */
using Dreamdig.Engine;

namespace Dreamdig.Game.Util;

public static class SceneObjectExtensions
{
    /// <summary>The object's own <typeparamref name="T"/>, else the nearest ancestor's.</summary>
    public static T? GetComponentInSelfOrFirstParent<T>(this GameObject gameObject) where T : class
    {
        for (Transform? t = gameObject.Transform; t != null; t = t.Parent)
        {
            T? found = t.GameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
