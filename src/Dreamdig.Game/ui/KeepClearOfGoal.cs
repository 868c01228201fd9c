using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.UI;
using Dreamdig.Game.Characters;

namespace HXUserInterface;

/// <summary>
/// Moves a line of screen text out of the way of the stage's goals: where its authored place would cover a
/// goal on screen (a bed at the bottom of the slab under "TAP TO PLAY"), it takes its clear place instead,
/// and goes back once the goal is out from under it. Checked every frame, as the camera moves.
/// </summary>
public sealed class KeepClearOfGoal : Component
{
    [SerializeField] private Vector2 m_clearPosition = Vector2.Zero;
    /// <summary>Another text's decision to share (a shadow follows the text it shades), instead of judging alone.</summary>
    [SerializeField] private KeepClearOfGoal? m_follow = null;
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
        // Checked every frame: an indexed loop, and the goal's colliders gathered into a kept list.
        IReadOnlyList<Goal> all = goals.Goals;
        for (int i = 0; i < all.Count; i++)
        {
            Goal goal = all[i];
            Rect? onScreen = GoalScreenRect(goal, camera, m_goalColliders);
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
    public static Rect? GoalScreenRect(Goal goal, Camera camera) => GoalScreenRect(goal, camera, new List<Collider>());

    /// <summary>The same, gathering the goal's colliders into <paramref name="colliders"/> (a list kept by a caller that asks every frame).</summary>
    public static Rect? GoalScreenRect(Goal goal, Camera camera, List<Collider> colliders)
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
}
