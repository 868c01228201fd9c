using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Util;

/// <summary>While its object touches something, draws what it touches.</summary>
public sealed class CollisionRenderer : Component
{
    public Color m_color = new(1f, 0.55f, 0.1f, 0.45f);
    public Color m_triggerColor = new(1f, 0.2f, 1f, 0.45f);

    protected override void OnCollisionStay(Collision collision) =>
        ColliderRenderUtility.RenderCollider(collision.Collider, m_color, m_triggerColor);
}
