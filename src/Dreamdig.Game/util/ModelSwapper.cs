using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.UI;

namespace Dreamdig.Game.Util;

/// <summary>Keeps one model, a copy of <c>m_template</c>, as its object's first child, and swaps it for another on request.</summary>
public sealed class ModelSwapper : Component
{
    public GameObject? m_template;
    public AuthoredEvent ModelUpdatedEvent = new();

    /// <summary>The model now shown: the first child.</summary>
    public GameObject? ModelInstance => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    /// <summary>The third child, which a model with a shooting pose keeps; none with fewer children.</summary>
    public GameObject? ShootingModelInstance => Transform.ChildCount >= 3 ? Transform.GetChild(2).GameObject : null;

    /// <summary>Replaces the model with a copy of <paramref name="template"/>; the same template again does nothing unless forced.</summary>
    public bool UpdateModel(GameObject? template, bool force)
    {
        if (!force && ReferenceEquals(template, m_template))
        {
            return false;
        }
        m_template = template;
        if (Transform.ChildCount > 0)
        {
            DestroyImmediate(Transform.GetChild(0).GameObject);
        }
        if (template == null)
        {
            return false;
        }
        GameObject model = Instantiate(template, Transform);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Transform.SetAsFirstSibling();
        ModelUpdatedEvent.Invoke();
        return true;
    }

    public bool RefreshModel() => UpdateModel(m_template, true);
}
