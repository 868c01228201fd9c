using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Cameras;
using Dreamdig.Game.Characters;

namespace HXUserInterface;

/// <summary>
/// Moves a line of screen text out of the way of the stage's goals: where its authored place would cover a
/// goal on screen (a bed at the bottom of the slab under "TAP TO PLAY"), it takes its clear place instead,
/// and goes back once the goal is out from under it. Checked every frame, as the camera moves; a text that
/// judges by the settled view (the start screen's, shown while the camera opens out from the character) looks
/// where the goal will be once that opening move is over, so it takes its place once instead of following
/// the goal as it sweeps across the screen.
/// </summary>
public sealed class KeepClearOfGoal : Component
{
    [SerializeField] private Vector2 m_clearPosition = Vector2.Zero;
    /// <summary>Another text's decision to share (a shadow follows the text it shades), instead of judging alone.</summary>
    [SerializeField] private KeepClearOfGoal? m_follow = null;
    [SerializeField] private bool m_judgeBySettledView = false;
    private RectTransform? m_rect;
    private Vector2 m_authoredPosition;
    private bool m_cleared;
    [NonSerialized] private readonly List<Collider> m_goalColliders = new();

    /// <summary>Whether the text sits in its clear place now.</summary>
    public bool Cleared => m_cleared;

    protected override void Awake()
    {
        m_rect = GetComponent<RectTransform>();
        m_authoredPosition = m_rect != null ? m_rect.AnchoredPosition : Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (m_rect == null)
        {
            return;
        }
        m_rect.AnchoredPosition = m_authoredPosition;
        m_cleared = m_follow != null ? m_follow.Cleared : CoversAGoal(ScreenRect(m_rect));
        if (m_cleared)
        {
            m_rect.AnchoredPosition = m_clearPosition;
        }
    }

    private bool CoversAGoal(Rect text)
    {
        Camera? camera = Camera.Main;
        GoalManager? goals = Runtime.Services.Find<GoalManager>();
        if (camera == null || goals == null)
        {
            return false;
        }
        var view = new View(camera);
        if (m_judgeBySettledView && Runtime.Services.Find<CameraController>() is { } controller
            && controller.TryGetSettledView(out Vector3 position, out float fieldOfView))
        {
            view = new View(camera, position, fieldOfView);
        }
        // Checked every frame: an indexed loop, and the goal's colliders gathered into a kept list.
        IReadOnlyList<Goal> all = goals.Goals;
        for (int i = 0; i < all.Count; i++)
        {
            Goal goal = all[i];
            Rect? onScreen = GoalScreenRect(goal, view, m_goalColliders);
            if (onScreen is Rect g && g.XMin < text.XMax && text.XMin < g.XMax && g.YMin < text.YMax && text.YMin < g.YMax)
            {
                return true;
            }
        }
        return false;
    }

    private static Rect ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Rect(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X - corners[0].X, corners[2].Y - corners[0].Y));
    }

    /// <summary>Where the goal and everything it is built of lie on screen (pixels, bottom-left origin), or null when it has no shape.</summary>
    public static Rect? GoalScreenRect(Goal goal, Camera camera) => GoalScreenRect(goal, new View(camera), new List<Collider>());

    /// <summary>The same, gathering the goal's colliders into <paramref name="colliders"/> (a list kept by a caller that asks every frame).</summary>
    public static Rect? GoalScreenRect(Goal goal, Camera camera, List<Collider> colliders) => GoalScreenRect(goal, new View(camera), colliders);

    private static Rect? GoalScreenRect(Goal goal, View camera, List<Collider> colliders)
    {
        Vector2 min = new(float.PositiveInfinity);
        Vector2 max = new(float.NegativeInfinity);
        goal.GameObject.GetComponentsInChildren(colliders);
        foreach (Collider collider in colliders)
        {
            (Vector3 lo, Vector3 hi) = collider.Bounds;
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                Vector3 s = camera.WorldToScreenPoint(p);
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        return float.IsInfinity(min.X) ? null : new Rect(min, max - min);
    }

    /// <summary>The live camera, or the live camera moved to another place and field of view, as a projection to the screen.</summary>
    private readonly struct View
    {
        private readonly Camera m_camera;
        private readonly bool m_moved;
        private readonly Vector3 m_position;
        private readonly float m_tanHalfFov;

        public View(Camera camera)
        {
            m_camera = camera;
            m_moved = false;
            m_position = default;
            m_tanHalfFov = 0f;
        }

        public View(Camera camera, Vector3 position, float fieldOfView)
        {
            m_camera = camera;
            m_moved = true;
            m_position = position;
            m_tanHalfFov = MathF.Tan(fieldOfView * Mathf.DEG_TO_RAD * 0.5f);
        }

        public Vector3 WorldToScreenPoint(Vector3 world)
        {
            if (!m_moved)
            {
                return m_camera.WorldToScreenPoint(world);
            }
            Vector3 local = Vector3.Transform(world - m_position, Quaternion.Inverse(m_camera.Transform.Rotation));
            float depth = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            float x = local.X / (depth * m_tanHalfFov * m_camera.Aspect);
            float y = local.Y / (depth * m_tanHalfFov);
            return new Vector3((x + 1f) * 0.5f * m_camera.PixelWidth, (y + 1f) * 0.5f * m_camera.PixelHeight, local.Z);
        }
    }
}
