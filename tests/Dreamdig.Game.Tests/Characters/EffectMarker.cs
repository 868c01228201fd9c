using Dreamdig.Engine;

namespace Dreamdig.Game.Tests.Characters;

/// <summary>Marks copies of a stand-in effect template so a test can find them.</summary>
public sealed class EffectMarker : Component
{
    /// <summary>An inactive template object carrying only the marker (its copies stay inactive too).</summary>
    public static GameObject Template()
    {
        var template = new GameObject("Effect");
        template.SetActive(false);
        template.AddComponent<EffectMarker>();
        return template;
    }

    /// <summary>The live copies of <paramref name="template"/>.</summary>
    public static List<EffectMarker> CopiesOf(GameObject template) =>
        FindObjectsOfType<EffectMarker>(includeInactive: true).Where(m => m.GameObject != template).ToList();
}
