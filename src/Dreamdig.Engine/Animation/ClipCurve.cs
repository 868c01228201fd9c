using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Animation;

/// <summary>
/// One animated value of a clip: {"m_path": "Door/Hinge", "m_property": "localEulerAngles.z", "m_curve": [[t, v], ...]}.
/// The path names an object under the animator's root ("" is the root itself; a single name may also
/// be any descendant of that name, as skeleton bones are). Properties: "localPosition.x|y|z",
/// "localEulerAngles.x|y|z", "localScale.x|y|z", "active", "color.r|g|b|a" (a colour target such as a
/// renderer or a UI graphic), or "Kind.Member[.x|y|z|w|r|g|b|a]" for a component's number, flag, vector or colour.
/// </summary>
[Serializable]
public sealed class ClipCurve
{
    public string m_path = "";
    public string m_property = "";
    public AnimationCurve? m_curve;

    public ClipCurve()
    {
    }

    public ClipCurve(string path, string property, AnimationCurve curve)
    {
        m_path = path;
        m_property = property;
        m_curve = curve;
    }

    public string Path => m_path;

    public string Property => m_property;

    public AnimationCurve Curve => m_curve ?? throw new InvalidOperationException($"curve {m_path}:{m_property} has no keys");
}
