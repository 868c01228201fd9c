using Dreamdig.Engine;
using Dreamdig.Engine.Animation;

namespace Dreamdig.Game.Devices;

/// <summary>One spike of a spike box's bed; its animator raises it out of the floor.</summary>
public sealed class GroundSpike : Component
{
    public const string DEPLOY_STATE = "Anim-GroundSpikes";

    [SerializeField] internal Animator? m_animator = null;

    /// <summary>Plays the rise from its start on every layer.</summary>
    public void DeploySpike()
    {
        if (m_animator != null)
        {
            m_animator.Play(DEPLOY_STATE, -1, 0f);
        }
    }
}
