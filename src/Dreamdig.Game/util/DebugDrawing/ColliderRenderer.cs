using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Util;

/// <summary>Draws, every frame, the enabled colliders below its object whose layer is in <see cref="m_layers"/>.</summary>
public sealed class ColliderRenderer : Component
{
    public LayerMask m_layers = -1;
    public Color m_color = new(0.2f, 1f, 0.3f, 0.35f);
    public Color m_triggerColor = new(1f, 0.2f, 1f, 0.35f);
    [NonSerialized] public Collider[] m_colliders = [];

    protected override void Awake() => CollectColliders();

    /// <summary>Sets what to draw and in which colours, and collects the colliders again.</summary>
    public void Inisialise(LayerMask layers, Color color, Color triggerColor)
    {
        m_layers = layers;
        m_color = color;
        m_triggerColor = triggerColor;
        CollectColliders();
    }

    /// <summary>Like <see cref="Inisialise(LayerMask, Color, Color)"/>, keeping only the colliders <paramref name="keep"/> accepts.</summary>
    public void Inisialise(LayerMask layers, Color color, Color triggerColor, Func<Collider, bool> keep)
    {
        Inisialise(layers, color, triggerColor);
        m_colliders = m_colliders.Where(keep).ToArray();
    }

    protected override void Update()
    {
        foreach (Collider collider in m_colliders)
        {
            if (collider && collider.Enabled && collider.GameObject.ActiveInHierarchy && m_layers.Contains(collider.GameObject.Layer))
            {
                ColliderRenderUtility.RenderCollider(collider, m_color, m_triggerColor);
            }
        }
    }

    private void CollectColliders() => m_colliders = GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
}
