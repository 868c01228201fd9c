/*
 * Samples a spline at even steps of t and hands the points to a line renderer. Start takes that
 * renderer from an instance of the template, or builds one on a new child, and fills it.
 * FixedUpdate refills it while the realtime flag is set, and does nothing as long as Start has
 * left the renderer null.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Devices;

/// <summary>
/// Draws a spline as a line: the rail a moving obstacle rides. The line is filled once on the first frame,
/// or every physics step when the path itself moves.
/// </summary>
public sealed class SplineDrawer : Component
{
    public const string LINE_OBJECT_NAME = "LineRender";

    [SerializeField] internal bool m_updateInRealtime = false;
    [SerializeField] internal Spline? m_spline = null;
    [SerializeField] internal GameObject? m_lineRenderTemplate = null;
    [SerializeField] internal Material? m_lineMat = null;
    [SerializeField] internal AnimationCurve? m_lineCurve = null;
    [SerializeField] internal float m_accuracy = 100f;
    [NonSerialized] internal LineRenderer? m_lr;

    public LineRenderer? LineRender => m_lr;

    protected override void Start()
    {
        if (m_spline == null)
        {
            DebugLog.LogError("Spline is null", this);
            return;
        }
        if (m_lineRenderTemplate != null)
        {
            GameObject line = Instantiate(m_lineRenderTemplate, Transform);
            m_lr = line.GetComponentInChildren<LineRenderer>();
            if (m_lr != null)
            {
                FillLine();
            }
            // An instanced template keeps its own material and width curve; m_lineMat and
            // m_lineCurve go only to the line built below.
            return;
        }
        var child = new GameObject(LINE_OBJECT_NAME);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        m_lr = child.AddComponent<LineRenderer>();
        FillLine();
        if (m_lineMat != null)
        {
            m_lr.SharedMaterial = m_lineMat;
        }
        m_lr.WidthCurve = m_lineCurve;
    }

    protected override void FixedUpdate()
    {
        if (m_updateInRealtime && m_lr != null && m_spline != null)
        {
            FillLine();
        }
    }

    private void FillLine()
    {
        if (m_accuracy < 0f)
        {
            m_lr!.PositionCount = 0;
            return;
        }
        var samples = new List<Vector3>();
        float t = 0f;
        // At zero accuracy the step stays 0 instead of dividing by zero, and the loop still runs
        // once, for a single point at t = 0.
        float step = m_accuracy > 0f ? 1f / m_accuracy : 0f;
        // The inclusive bound reaches the end: accuracy 4 samples t = 0, 0.25, 0.5, 0.75 and 1. A
        // fractional 2.5 stops short, at 0.8.
        for (int k = 0; k <= m_accuracy; k++)
        {
            samples.Add(m_spline!.GetPoint(t));
            t += step;
        }
        m_lr!.UseWorldSpace = true;
        m_lr.PositionCount = samples.Count;
        m_lr.SetPositions(samples.ToArray());
    }
}
