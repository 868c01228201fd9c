using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Devices;

/// <summary>
/// A path of cubic Bezier curves joined end to end, evaluated by a parameter t in [0, 1]: either each curve
/// takes an equal share of t, or (distributed evaluation) t is the fraction of the path's length, through a
/// per-curve length table built when the spline wakes. Points are local to the object unless authored in world space.
/// </summary>
public sealed class Spline : Component
{
    public enum BezierControlPointMode
    {
        Free = 0,
        Aligned = 1,
        Mirrored = 2,
    }

    private const int LENGTH_TABLE_ACCURACY = 100;

    [SerializeField] internal List<Vector3> m_points = new();
    [SerializeField] internal BezierControlPointMode[] m_modes = [];
    [SerializeField] internal bool m_loop = false;
    [SerializeField] internal bool m_distributedEvaluation = false;
    [SerializeField] internal bool m_isInWorldSpace = false;
    [SerializeField] internal bool m_showDirection = false;
    [SerializeField] internal Color m_directionColour = new(0f, 1f, 0f, 1f);
    [SerializeField] internal int m_stepsPerCurve = 10;
    [SerializeField] internal float m_directionScale = 0.5f;
    [SerializeField] internal bool m_renderWhenNotSelected = false;
    [NonSerialized] internal float[] m_segmentDistribution = [];

    public int ControlPointCount => m_points.Count;

    public int CurveCount => (m_points.Count - 1) / 3;

    public IReadOnlyList<float> SegmentDistribution => m_segmentDistribution;

    public bool DistributedEvaluation
    {
        get => m_distributedEvaluation;
        set => m_distributedEvaluation = value;
    }

    public List<Vector3> Points
    {
        get => m_points;
        set => m_points = value;
    }

    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            if (value && m_modes.Length > 0 && m_points.Count > 0)
            {
                m_modes[^1] = m_modes[0];
                SetControlPoint(0, StoredToAuthored(m_points[0]));
            }
        }
    }

    public bool IsInWorldSpace() => m_isInWorldSpace;

    public bool ShowDirection() => m_showDirection;

    public bool RenderWhenNotSelected() => m_renderWhenNotSelected;

    public Color GetDirectionColour() => m_directionColour;

    public float GetDirectionScale() => m_directionScale;

    public int GetDirectionStepSize() => m_stepsPerCurve;

    protected override void Awake()
    {
        InitSpline();
        BuildLengthTable();
    }

    /// <summary>Gives a spline authored without points the default straight one.</summary>
    public void InitSpline()
    {
        if (m_points == null || m_points.Count == 0)
        {
            Reset();
        }
    }

    public void Reset()
    {
        m_points = new List<Vector3> { new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f) };
        m_modes = [BezierControlPointMode.Free, BezierControlPointMode.Free];
    }

    /// <summary>Each curve's share of the whole length; editing points later leaves it as it was.</summary>
    internal void BuildLengthTable()
    {
        int n = CurveCount;
        if (m_points.Count < 4 || n <= 0)
        {
            m_segmentDistribution = [];
            return;
        }
        m_segmentDistribution = new float[n];
        float total = GetLengthApproximately(0f, 1f, LENGTH_TABLE_ACCURACY);
        for (int i = 0; i < n; i++)
        {
            float length = GetLengthApproximately(i / (float)n, (i + 1) / (float)n, LENGTH_TABLE_ACCURACY);
            m_segmentDistribution[i] = total > 0f ? length / total : 1f / n;
        }
    }

    /// <summary>The world position at <paramref name="t"/>, by the spline's own evaluation mode.</summary>
    public Vector3 GetPoint(float t) => ToWorld(GetPointInternal(t, m_distributedEvaluation));

    /// <summary>The position at <paramref name="t"/> in the spline's own coordinates.</summary>
    public Vector3 GetPointInternal(float t, bool distributedEvaluation)
    {
        if (t >= 1f)
        {
            int last = m_points.Count - 4;
            return Bezier.Point(m_points[last], m_points[last + 1], m_points[last + 2], m_points[last + 3], 1f);
        }
        if (distributedEvaluation)
        {
            t = LengthFractionToParameter(t);
        }
        int i = PointIndex(ref t);
        return Bezier.Point(m_points[i], m_points[i + 1], m_points[i + 2], m_points[i + 3], t);
    }

    /// <summary>The derivative at <paramref name="t"/> minus the local position of the spline's transform.</summary>
    public Vector3 GetVelocity(float t) => GetVelocityGlobal(t) - Transform.LocalPosition;

    /// <summary>The plain derivative at <paramref name="t"/> in the spline's own coordinates.</summary>
    public Vector3 GetVelocityGlobal(float t)
    {
        int i = PointIndex(ref t);
        return Bezier.FirstDerivative(m_points[i], m_points[i + 1], m_points[i + 2], m_points[i + 3], t);
    }

    /// <summary>The length between two parameters, walked in straight steps; the order of the bounds does not matter.</summary>
    public float GetLengthApproximately(float startNormalizedT, float endNormalizedT, float accuracy)
    {
        float a = MathF.Max(MathF.Min(startNormalizedT, endNormalizedT), 0f);
        float b = MathF.Min(MathF.Max(startNormalizedT, endNormalizedT), 1f);
        float step = (b - a) * AccuracyToStepSize(accuracy);
        Vector3 previous = GetPointInternal(a, false);
        float length = 0f;
        if (step > 0f)
        {
            for (float t = a + step; t < b; t += step)
            {
                Vector3 p = GetPointInternal(t, false);
                length += Vector3.Distance(previous, p);
                previous = p;
            }
        }
        return length + Vector3.Distance(previous, GetPointInternal(b, false));
    }

    /// <summary>The sampled world point nearest <paramref name="worldPos"/>; t = 1 itself is never sampled.</summary>
    public Vector3 FindClosestPoint(Vector3 worldPos, out float normalizedT, float accuracy)
    {
        normalizedT = -1f;
        Vector3 best = Vector3.Zero;
        float bestDistance = float.MaxValue;
        float step = AccuracyToStepSize(accuracy);
        for (float t = 0f; t < 1f; t += step)
        {
            Vector3 p = GetPoint(t);
            float d = Vector3.DistanceSquared(p, worldPos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
                normalizedT = t;
            }
        }
        return best;
    }

    public static float AccuracyToStepSize(float accuracy) => accuracy <= 0f ? 0.2f : Math.Clamp(1f / accuracy, 0.001f, 0.2f);

    public Vector3 GetControlPoint(int index) => m_points[index];

    public BezierControlPointMode GetControlPointMode(int index) => m_modes[(index + 1) / 3];

    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        int modeIndex = (index + 1) / 3;
        m_modes[modeIndex] = mode;
        if (m_loop)
        {
            if (modeIndex == 0)
            {
                m_modes[^1] = mode;
            }
            else if (modeIndex == m_modes.Length - 1)
            {
                m_modes[0] = mode;
            }
        }
        EnforceMode(index);
    }

    /// <summary>
    /// Moves a point, given as the editor sees it (world, or an offset from the transform's position); an
    /// anchor carries its handles with it, and a loop keeps its two ends together.
    /// </summary>
    public void SetControlPoint(int index, Vector3 point)
    {
        Vector3 stored = m_isInWorldSpace
            ? Transform.InverseTransformPoint(point)
            : Transform.InverseTransformPoint(Transform.Position + point) - Transform.Position;
        int last = m_points.Count - 1;
        if (index % 3 == 0)
        {
            Vector3 delta = stored - m_points[index];
            if (m_loop && index == 0)
            {
                m_points[1] += delta;
                m_points[last - 1] += delta;
                m_points[last] = stored;
            }
            else if (m_loop && index == last)
            {
                m_points[last - 1] += delta;
                m_points[0] = stored;
                m_points[1] += delta;
            }
            else
            {
                if (index > 0)
                {
                    m_points[index - 1] += delta;
                }
                if (index + 1 < m_points.Count)
                {
                    m_points[index + 1] += delta;
                }
            }
        }
        m_points[index] = stored;
        EnforceMode(index);
    }

    /// <summary>Splits curve <paramref name="curve"/> with a new anchor and handles at the middle of its two anchors.</summary>
    public void AddPointAtIndex(int curve)
    {
        if (curve <= 0 || curve > CurveCount || 3 * curve >= m_points.Count)
        {
            return;
        }
        Vector3 middle = (m_points[3 * curve] + m_points[3 * curve - 3]) * 0.5f;
        m_points.InsertRange(3 * curve - 1, new[] { middle - Vector3.UnitX, middle, middle + Vector3.UnitX });
        m_modes = [.. m_modes, m_modes[^1]];
        EnforceMode(m_points.Count - 4);
        if (m_loop)
        {
            m_points[^1] = m_points[0];
            m_modes[^1] = m_modes[0];
            EnforceMode(0);
        }
    }

    private void EnforceMode(int index)
    {
        int modeIndex = (index + 1) / 3;
        if (modeIndex >= m_modes.Length)
        {
            return;
        }
        BezierControlPointMode mode = m_modes[modeIndex];
        if (mode == BezierControlPointMode.Free || (!m_loop && (modeIndex == 0 || modeIndex == m_modes.Length - 1)))
        {
            return;
        }
        int anchor = modeIndex * 3;
        int fixedIndex, adjustedIndex;
        if (index <= anchor)
        {
            fixedIndex = WrapBefore(anchor - 1);
            adjustedIndex = WrapAfter(anchor + 1);
        }
        else
        {
            fixedIndex = WrapAfter(anchor + 1);
            adjustedIndex = WrapBefore(anchor - 1);
        }
        Vector3 middle = m_points[anchor];
        Vector3 tangent = middle - m_points[fixedIndex];
        if (mode == BezierControlPointMode.Aligned)
        {
            float length = tangent.Length();
            Vector3 direction = length < 0.00001f ? Vector3.Zero : tangent / length;
            tangent = direction * Vector3.Distance(middle, m_points[adjustedIndex]);
        }
        m_points[adjustedIndex] = middle + tangent;
    }

    private int WrapBefore(int index) => index < 0 ? m_points.Count - 2 : index;

    private int WrapAfter(int index) => index >= m_points.Count ? 1 : index;

    /// <summary>Turns a fraction of the path's length into the plain parameter, through the length table.</summary>
    private float LengthFractionToParameter(float t)
    {
        int n = CurveCount;
        float[] d = m_segmentDistribution;
        if (d.Length == 0)
        {
            return t;
        }
        if (t <= d[0])
        {
            return d[0] > 0f ? t / d[0] / n : 0f;
        }
        float sum = d[0];
        int i = 1;
        for (; i < d.Length - 1; i++)
        {
            if (sum + d[i] >= t)
            {
                break;
            }
            sum += d[i];
        }
        i = Math.Min(i, d.Length - 1);
        return d[i] > 0f ? (i + (t - sum) / d[i]) / n : (float)i / n;
    }

    /// <summary>The first point of the curve holding <paramref name="t"/>, which becomes the curve's local parameter.</summary>
    private int PointIndex(ref float t)
    {
        if (t >= 1f)
        {
            t = 1f;
            return m_points.Count - 4;
        }
        t = Math.Clamp(t, 0f, 1f) * CurveCount;
        int i = (int)t;
        t -= i;
        return i * 3;
    }

    private Vector3 ToWorld(Vector3 point) => m_isInWorldSpace ? point : Transform.TransformPoint(point);

    /// <summary>The point as <see cref="SetControlPoint"/> takes it back.</summary>
    private Vector3 StoredToAuthored(Vector3 stored) => m_isInWorldSpace
        ? Transform.TransformPoint(stored)
        : Transform.TransformPoint(stored + Transform.Position) - Transform.Position;
}
