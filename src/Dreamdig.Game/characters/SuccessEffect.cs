using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Characters;

/// <summary>The celebration a goal or pickup leaves behind: a copy of an effect template that removes itself.</summary>
internal static class SuccessEffect
{
    public const float SCALE = 4f;
    public const float LIFETIME = 4f;

    /// <summary>Copies <paramref name="template"/> unrotated at <paramref name="position"/>; nothing when there is no template.</summary>
    public static GameObject? Spawn(GameObject? template, Vector3 position)
    {
        if (template == null)
        {
            return null;
        }
        GameObject effect = EngineObject.Instantiate(template, position, Quaternion.Identity);
        effect.Transform.LocalScale = new Vector3(SCALE);
        EngineObject.Destroy(effect, LIFETIME);
        return effect;
    }
}
