using System.Numerics;
using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Rendering;

/// <summary>
/// A polyline drawn as a flat ribbon that turns to face the camera. Width runs from
/// <see cref="StartWidth"/> to <see cref="EndWidth"/> along the points (or follows <see cref="WidthCurve"/>
/// over [0, 1]), times <see cref="WidthMultiplier"/>; colour runs from <see cref="StartColor"/> to
/// <see cref="EndColor"/> and is multiplied by the material colour.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private List<Vector3> m_positions = new();
    private bool m_useWorldSpace = true;
    private bool m_loop;
    private float m_startWidth = 0.1f;
    private float m_endWidth = 0.1f;
    private float m_widthMultiplier = 1f;
    private AnimationCurve? m_widthCurve;
    private Color m_startColor = Color.White;
    private Color m_endColor = Color.White;

    public int PositionCount
    {
        get => m_positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < m_positions.Count)
            {
                m_positions.RemoveRange(value, m_positions.Count - value);
            }
            while (m_positions.Count < value)
            {
                m_positions.Add(Vector3.Zero);
            }
        }
    }

    /// <summary>Points are world positions when true (the default), else local to this object.</summary>
    public bool UseWorldSpace
    {
        get => m_useWorldSpace;
        set => m_useWorldSpace = value;
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop
    {
        get => m_loop;
        set => m_loop = value;
    }

    public float StartWidth
    {
        get => m_startWidth;
        set => m_startWidth = value;
    }

    public float EndWidth
    {
        get => m_endWidth;
        set => m_endWidth = value;
    }

    public float WidthMultiplier
    {
        get => m_widthMultiplier;
        set => m_widthMultiplier = value;
    }

    /// <summary>Width over the line's length (0 at the first point, 1 at the last); replaces start and end width when set.</summary>
    public AnimationCurve? WidthCurve
    {
        get => m_widthCurve;
        set => m_widthCurve = value;
    }

    public Color StartColor
    {
        get => m_startColor;
        set => m_startColor = value;
    }

    public Color EndColor
    {
        get => m_endColor;
        set => m_endColor = value;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return m_positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        m_positions[index] = position;
    }

    /// <summary>Replaces all points (the count becomes the array's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        m_positions.Clear();
        foreach (Vector3 p in positions)
        {
            m_positions.Add(p);
        }
    }

    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, m_positions.Count);
        for (int i = 0; i < n; i++)
        {
            destination[i] = m_positions[i];
        }
        return n;
    }

    public float WidthAt(float t)
    {
        float w = m_widthCurve != null ? m_widthCurve.Evaluate(t) : Mathf.LerpUnclamped(m_startWidth, m_endWidth, t);
        return w * m_widthMultiplier;
    }

    public Vector3 WorldPosition(int index) => m_useWorldSpace ? m_positions[index] : Transform.TransformPoint(m_positions[index]);

    public override Bounds Bounds
    {
        get
        {
            if (m_positions.Count == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            var b = new Bounds(WorldPosition(0), Vector3.Zero);
            for (int i = 1; i < m_positions.Count; i++)
            {
                b.Encapsulate(WorldPosition(i));
            }
            return b;
        }
    }

    /// <summary>
    /// Fills the ribbon as pairs of vertices (left, right of each point, looped lines repeat the first point
    /// at the end) seen from <paramref name="cameraPosition"/>; consecutive pairs make one quad.
    /// Returns the number of pairs.
    /// </summary>
    public int BuildRibbon(Vector3 cameraPosition, List<Vector3> vertices, List<Color> colors)
    {
        vertices.Clear();
        colors.Clear();
        if (m_positions.Count < 2)
        {
            return 0;
        }
        int pairs = m_loop ? m_positions.Count + 1 : m_positions.Count;
        for (int k = 0; k < pairs; k++)
        {
            int i = k % m_positions.Count;
            Vector3 p = WorldPosition(i);
            Vector3 tangent = Tangent(i);
            Vector3 toCamera = cameraPosition - p;
            Vector3 side = Vector3.Cross(tangent, toCamera);
            if (side.LengthSquared() < 1e-12f)
            {
                // Looking straight down the line: any side at right angles to it will do.
                side = Vector3.Cross(tangent, MathF.Abs(tangent.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            }
            float t = pairs == 1 ? 0f : k / (float)(pairs - 1);
            Vector3 half = Vector3.Normalize(side) * (WidthAt(t) * 0.5f);
            Color c = Color.Lerp(m_startColor, m_endColor, t);
            vertices.Add(p - half);
            vertices.Add(p + half);
            colors.Add(c);
            colors.Add(c);
        }
        return pairs;
    }

    /// <summary>Direction of the line at point i: the mean of its two segments.</summary>
    private Vector3 Tangent(int i)
    {
        bool hasPrev = i > 0 || m_loop;
        bool hasNext = i < m_positions.Count - 1 || m_loop;
        Vector3 p = WorldPosition(i);
        Vector3 dir = Vector3.Zero;
        if (hasPrev)
        {
            dir += Mathf.Normalized(p - WorldPosition((i - 1 + m_positions.Count) % m_positions.Count));
        }
        if (hasNext)
        {
            dir += Mathf.Normalized(WorldPosition((i + 1) % m_positions.Count) - p);
        }
        return dir.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(dir);
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)m_positions.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of a line with {m_positions.Count} points");
        }
    }
}
