/*
 * Plays a timed change on one transform, by its own clock or under a Pattern on the same object.
 * Play and PlayBackwards only arm the shared state through Begin; nothing is posed until Advance
 * runs. Advance turns the timer into a progress from 0 to 1, which Apply maps to a pose through
 * Blend or ApplySpline. Rotation and position go out through SetLocalPose, while scale is written
 * straight to the transform. When no passes are left, the callback receives the leftover time,
 * from which a Pattern starts its next movement.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Physics;
using HXGameplay;

namespace Dreamdig.Game.Devices;

/// <summary>
/// Eases one property of a transform (rotation, scale, local position, or the place along a spline) from an
/// initial to an end value over a duration, shaped by a curve, with extra passes, ping-pong and a completion
/// callback that hands on the time by which the last pass overshot. A transform that carries a kinematic
/// body is moved through the physics step (move-position and move-rotation), so what rests on it is carried
/// rather than left behind; anything else is moved once a frame.
/// </summary>
public sealed class PatternMovement : Component
{
    /// <summary>
    /// DELAY has no case in Apply or Stop, so it uses up its duration without touching the
    /// transform.
    /// </summary>
    public enum TYPE
    {
        DELAY = 0,
        ROTATION = 1,
        SCALE = 2,
        POSITION = 3,
        SPLINE = 4,
    }

    /// <summary>
    /// ApplySpline casts this by number to SplinePlacer.DirectionVector, so the values of the two
    /// enums must stay in step.
    /// </summary>
    public enum DirectionVector
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        LEFT = 4,
        RIGHT = 5,
    }

    [SerializeField] internal TYPE m_type = TYPE.DELAY;
    [SerializeField] internal Vector3 m_initial = Vector3.Zero;
    [SerializeField] internal Vector3 m_end = Vector3.One;
    [SerializeField] internal bool m_pingpong = false;
    [SerializeField] internal bool m_reversed = false;
    [SerializeField] internal float m_duration = 1f;
    /// <summary>
    /// Passes after the first: 2 gives three passes. A negative count is decremented away from
    /// zero, so in practice the movement keeps repeating.
    /// </summary>
    [SerializeField] internal int m_loops = 0;
    [SerializeField] internal AnimationCurve? m_curve = null;
    /// <summary>
    /// Phase at which a pass begins. With a duration of 2 and 0.5 here, the timer runs from 0.5 to
    /// 2.5, and progress goes from 0.25 up to 1, then wraps and finishes at 0.25.
    /// </summary>
    [SerializeField] internal float m_initialTime = 0f;
    [SerializeField] internal float m_timeOffset = 0f;
    [SerializeField] internal bool m_playAtStart = false;
    [SerializeField] internal Spline? m_spline = null;
    [SerializeField] internal DirectionVector m_rotationDirectionVector = DirectionVector.UP;
    [SerializeField] internal bool m_orientateToSplineDirection = false;
    [SerializeField] internal Color m_directionColour = new(0f, 1f, 0f, 1f);
    [SerializeField] internal Transform? m_MovementTransform = null;
    [NonSerialized] internal float m_timer;
    [NonSerialized] internal bool m_active;
    /// <summary>
    /// Direction of the current pass; ping-pong flips this copy, so the authored m_reversed stays
    /// intact for the next Begin.
    /// </summary>
    [NonSerialized] internal bool m_internalReversed;
    [NonSerialized] internal int m_currentLoops;
    [NonSerialized] internal Action<float>? m_callback;
    [NonSerialized] internal float m_speedMultiplier = 1f;
    [NonSerialized] private Pattern? m_pattern;

    public int Loops => m_loops;

    public TYPE PatternType => m_type;

    public bool PlayAtStart => m_playAtStart;

    public float Duration => m_duration;

    public Vector3 Initial => m_initial;

    public Vector3 End => m_end;

    public bool IsActive => m_active;

    public float Timer => m_timer;

    public DirectionVector RotationDirectionVector
    {
        get => m_rotationDirectionVector;
        set => m_rotationDirectionVector = value;
    }

    public bool Orientate
    {
        get => m_orientateToSplineDirection;
        set => m_orientateToSplineDirection = value;
    }

    private Transform Moved => m_MovementTransform != null ? m_MovementTransform : Transform;

    /// <summary>A kinematic body on the moved transform, moved through the physics step; null when there is none.</summary>
    internal Rigidbody? KinematicBody
    {
        // Looked up on each read, so a new target or a changed body takes effect at once. The
        // answer also decides whether Update or FixedUpdate drives the clock, here and in Pattern.
        get
        {
            Rigidbody? body = Moved.GameObject.GetComponent<Rigidbody>();
            return body != null && body.IsKinematic ? body : null;
        }
    }

    public TYPE GetPatternType() => m_type;

    public Vector3 GetStart() => m_initial;

    public Vector3 GetEnd() => m_end;

    protected override void Awake()
    {
        // A pattern on the same object drives this movement alone; cleared before anything can play it.
        m_pattern = GetComponent<Pattern>();
        // Extra passes would hold back the callback the chain waits for, and playing at start
        // would run this movement outside its turn. The initial time is kept, so a phase still
        // applies within a chain.
        if (m_pattern != null)
        {
            m_timeOffset = 0f;
            m_loops = 0;
            m_playAtStart = false;
            m_pingpong = false;
        }
    }

    protected override void Start()
    {
        if (m_playAtStart)
        {
            Play(null, m_timeOffset, 1f);
        }
    }

    // A movement playing by itself keeps its clock still until play starts, as a pattern does.
    protected override void Update()
    {
        // This test and the one in FixedUpdate differ only in the body check, so a movement is
        // clocked by one of them and not by both.
        if (m_pattern == null && KinematicBody == null && StagePlay.HasStarted)
        {
            Advance(Time.DeltaTime);
        }
    }

    protected override void FixedUpdate()
    {
        if (m_pattern == null && KinematicBody != null && StagePlay.HasStarted)
        {
            Advance(Time.DeltaTime);
        }
    }

    public void Play(Action<float>? callback, float timeOffset, float speedMultiplier) => Begin(m_reversed, callback, timeOffset, speedMultiplier);

    public void PlayBackwards(Action<float>? callback, float timeOffset, float speedMultiplier) => Begin(!m_reversed, callback, timeOffset, speedMultiplier);

    /// <summary>
    /// Keeps the timer, passes left and callback as they are, but a later Play goes through Begin
    /// and starts the pass afresh.
    /// </summary>
    public void Pause() => m_active = false;

    public void Stop(bool reset)
    {
        // Stopping does not invoke the callback, so a Pattern is not moved on by it. Without reset
        // the transform stays where it was.
        m_active = false;
        m_timer = m_initialTime;
        m_internalReversed = m_reversed;
        m_currentLoops = m_loops;
        if (!reset)
        {
            return;
        }
        switch (m_type)
        {
            case TYPE.ROTATION:
                SetLocalPose(null, Quat.Euler(m_initial));
                break;
            case TYPE.SCALE:
                Moved.LocalScale = m_initial;
                break;
            case TYPE.POSITION:
                SetLocalPose(m_initial, null);
                break;
            case TYPE.SPLINE:
                if (m_spline != null)
                {
                    SetLocalPose(m_spline.GetPoint(0f), Quaternion.Identity);
                }
                break;
        }
    }

    public void SetMovementTarget(Transform target) => m_MovementTransform = target;

    /// <summary>
    /// Read when a pass sequence begins or is stopped; a sequence already running keeps its own
    /// count in m_currentLoops.
    /// </summary>
    public void SetLoops(int loops) => m_loops = loops;

    public void SetEditorValues(Color colour) => m_directionColour = colour;

    public void GrabRotationInitial() => m_initial = Moved.LocalEulerAngles;

    public void GrabRotationEnd() => m_end = Moved.LocalEulerAngles;

    public void GrabScaleInitial() => m_initial = Moved.LocalScale;

    public void GrabScaleEnd() => m_end = Moved.LocalScale;

    public void SetPositionInitial(Vector3 position) => m_initial = position;

    public void SetPositionEnd(Vector3 position) => m_end = position;

    public void ApplyOffset(Vector3 offset)
    {
        m_initial += offset;
        m_end += offset;
    }

    public Vector3 GetSplinePoint(float t) => m_spline != null ? m_spline.GetPoint(t) : Vector3.Zero;

    public Vector3 GetSplineDirection(float t)
    {
        if (m_spline == null)
        {
            return Vector3.Zero;
        }
        Vector3 v = m_spline.GetVelocity(t);
        float length = v.Length();
        // A near-zero velocity has no usable direction, and dividing by its length would give huge
        // or NaN components.
        return length <= 0.00001f ? Vector3.Zero : v / length;
    }

    /// <summary>
    /// Neighbouring cubic curves share an anchor, so 4 points make one curve and 7 make two.
    /// </summary>
    public int GetSplineCount() => m_spline != null ? (m_spline.ControlPointCount - 1) / 3 : 0;

    public Color GetSplineDirectionColour() => m_directionColour;

    /// <summary>
    /// Moves the timer on by <paramref name="deltaTime"/> (times the speed), poses the transform and ends the
    /// pass when its time is up. A pattern calls this for the movement it is playing.
    /// </summary>
    internal void Advance(float deltaTime)
    {
        if (!m_active)
        {
            return;
        }
        float end = m_duration + m_initialTime;
        if (m_timer < end)
        {
            m_timer += deltaTime * m_speedMultiplier;
            float s = m_timer;
            // Wraps the phase only when there is an initial time. Without one, a timer past the
            // duration is an overshoot, which the Min below holds at the final pose instead of
            // jumping back to the start.
            if (s > m_duration && m_initialTime > 0f)
            {
                s -= m_duration;
            }
            // A duration of zero counts as complete, which avoids dividing by zero.
            float r = m_duration > 0f ? MathF.Min(s / m_duration, 1f) : 1f;
            Apply(r);
        }
        if (m_timer >= end)
        {
            float overshoot = m_timer - end;
            if (m_currentLoops != 0)
            {
                m_currentLoops--;
                // Carrying the overshoot keeps repeated passes in time: ending at 2.1 with a
                // duration of 2 starts the next pass at 0.1. Its pose is first written by the next
                // Advance, and one call ends at most one pass.
                m_timer = m_initialTime + overshoot;
                if (m_pingpong)
                {
                    m_internalReversed = !m_internalReversed;
                }
            }
            else
            {
                // Must be cleared before the callback, which may restart this same movement, as a
                // Pattern with a single movement does. Clearing it afterwards would stop the pass
                // just begun.
                m_active = false;
                m_callback?.Invoke(overshoot);
            }
        }
    }

    private void Begin(bool reversed, Action<float>? callback, float timeOffset, float speedMultiplier)
    {
        m_active = true;
        m_internalReversed = reversed;
        m_currentLoops = m_loops;
        m_callback = callback;
        m_speedMultiplier = speedMultiplier;
        m_timer = m_initialTime + timeOffset;
    }

    private float Curve(float r) => m_curve != null && m_curve.Length > 0 ? m_curve.Evaluate(r) : r;

    private Vector3 Blend(float r)
    {
        // The clamp keeps a curve that leaves 0 to 1 from pushing the value beyond its two ends.
        // Reversing swaps the ends but still reads the curve forwards, so an ease-in stays an
        // ease-in.
        float c = Math.Clamp(Curve(r), 0f, 1f);
        return m_internalReversed ? m_end + (m_initial - m_end) * c : m_initial + (m_end - m_initial) * c;
    }

    private void Apply(float r)
    {
        switch (m_type)
        {
            case TYPE.ROTATION:
                // Blends the angles, not quaternions, so turns of a full circle or more survive: 0
                // to 360 passes through 180 halfway.
                SetLocalPose(null, Quat.Euler(Blend(r)));
                break;
            case TYPE.SCALE:
                Moved.LocalScale = Blend(r);
                break;
            case TYPE.POSITION:
                Vector3 value = Blend(r);
                Transform? parent = Moved.Parent;
                // Dividing by the parent's scale makes the authored values world-sized: 4 under a
                // parent scaled by 2 becomes a local 2.
                SetLocalPose(parent != null ? value / parent.LossyScale : value, null);
                break;
            case TYPE.SPLINE:
                ApplySpline(r);
                break;
        }
    }

    private void ApplySpline(float r)
    {
        if (m_spline == null)
        {
            return;
        }
        // Unlike Blend, a reversed pass reads the curve from its far end, retracing the forward
        // motion. With a curve of r squared, r = 0.25 gives 0.5625 here, not 0.0625.
        float d = m_internalReversed ? Curve(1f - r) : Curve(r);
        Vector3 local = m_spline.GetPoint(d);
        Quaternion? rotation = null;
        if (m_orientateToSplineDirection)
        {
            Vector3 up = SplinePlacer.UpVector(Moved, (SplinePlacer.DirectionVector)m_rotationDirectionVector);
            Vector3 target = local + GetSplineDirection(d);
            Transform? parent = Moved.Parent;
            Vector3 worldPosition = parent != null ? parent.TransformPoint(local) : local;
            Vector3 forward = target - worldPosition;
            // With no clear facing the rotation stays null, and SetLocalPose then leaves the
            // current one alone.
            if (forward.LengthSquared() > 1e-12f)
            {
                rotation = Quat.LookRotation(forward, up);
                if (parent != null)
                {
                    // LookRotation works without regard to the parent, so its rotation is taken
                    // out here; SetLocalPose multiplies it back in for a body.
                    rotation = Quaternion.Inverse(parent.Rotation) * rotation.Value;
                }
            }
        }
        SetLocalPose(local, rotation);
    }

    /// <summary>Writes a local pose, through the physics step when the moved transform carries a kinematic body.</summary>
    private void SetLocalPose(Vector3? localPosition, Quaternion? localRotation)
    {
        // A null argument leaves that part of the pose unchanged. Both values are local to the
        // parent, but the body's moves take world values, hence the conversions below.
        Transform moved = Moved;
        Rigidbody? body = KinematicBody;
        if (body == null)
        {
            if (localPosition.HasValue)
            {
                moved.LocalPosition = localPosition.Value;
            }
            if (localRotation.HasValue)
            {
                moved.LocalRotation = localRotation.Value;
            }
            return;
        }
        Transform? parent = moved.Parent;
        if (localPosition.HasValue)
        {
            body.MovePosition(parent != null ? parent.TransformPoint(localPosition.Value) : localPosition.Value);
        }
        if (localRotation.HasValue)
        {
            body.MoveRotation(parent != null ? parent.Rotation * localRotation.Value : localRotation.Value);
        }
    }
}
