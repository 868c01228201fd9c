using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Util;

/// <summary>
/// A ring on a goal's target point (where the goal pointer aims) in the debug drawing. It stands in the
/// goal's stage beside the goal rather than under it, so the goal's own scale does not change its size, and
/// a billboard keeps it facing the camera at one size on screen however far the camera zooms.
/// </summary>
public sealed class GoalMarker : Component
{
    public const string RING_SPRITE = "UI/PointerRing";
    public const float SCREEN_SCALE = 0.6f;
    public const float SHOW_THROUGH_BIAS = -300f;

    public Transform? m_goal;

    public static GoalMarker Create(Transform goal)
    {
        var marker = new GameObject("GoalMarker (" + goal.Name + ")");
        EngineRuntime.Current.Scenes.MoveGameObjectToScene(marker, goal.GameObject.Scene!);
        marker.Transform.Position = goal.Position;
        Texture2D? ring = Engine.Content.Resources.Load<Texture2D>(RING_SPRITE);
        SpriteRenderer sprite = marker.AddComponent<SpriteRenderer>();
        sprite.Sprite = ring;
        // One unit across, which the billboard's handle size turns into a fixed number of pixels.
        sprite.PixelsPerUnit = ring?.Width ?? 1f;
        sprite.Color = new Color(1f, 0.35f, 0.9f, 0.9f);
        // Pulled well forward so the bed and the sand in front of a buried goal do not hide it.
        sprite.SharedMaterial = new Material(Shader.Find(Shader.UNLIT_TRANSPARENT)!) { Name = "GoalMarker", DepthBias = SHOW_THROUGH_BIAS };
        Billboard billboard = marker.AddComponent<Billboard>();
        // A sprite shows its face along -z: turned to look at the camera it would show its back.
        billboard.m_flipForward = true;
        billboard.m_useHandleSize = true;
        billboard.m_handleSizeScale = SCREEN_SCALE;
        GoalMarker follower = marker.AddComponent<GoalMarker>();
        follower.m_goal = goal;
        return follower;
    }

    protected override void Update()
    {
        if (m_goal == null || !m_goal.GameObject)
        {
            Destroy(GameObject);
            return;
        }
        Transform.Position = m_goal.Position;
    }
}
