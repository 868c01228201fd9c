using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Characters;

/// <summary>Scatters a handful of balls in a disc around itself, in its own stage, on the stage's first frame.</summary>
public sealed class BallSpawner : Component
{
    [SerializeField] internal int m_numBalls = 0;
    [SerializeField] internal float m_radius = 1f;
    [SerializeField] internal Ball? m_ballTemplate = null;

    protected override void Start()
    {
        if (m_numBalls <= 0)
        {
            return;
        }
        if (m_ballTemplate == null)
        {
            DebugLog.LogError($"BallSpawner on '{GameObject.HierarchyPath}' has no m_ballTemplate");
            return;
        }
        Vector3 centre = Transform.Position;
        for (int i = 0; i < m_numBalls; i++)
        {
            Vector2 q = GameRandom.InsideUnitCircle;
            Vector3 at = new(centre.X + q.X * m_radius, centre.Y + q.Y * m_radius, centre.Z);
            Ball ball = Instantiate(m_ballTemplate, at, Quaternion.Identity);
            ball.ID = Item.ItemID.PROP_0;
            // The balls belong to this stage and unload with it.
            if (GameObject.Scene != null)
            {
                Runtime.Scenes.MoveGameObjectToScene(ball.GameObject, GameObject.Scene);
            }
        }
    }
}
