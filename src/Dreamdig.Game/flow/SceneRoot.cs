using System.Numerics;
using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>
/// Marks where a loadable piece starts and ends (in the root's own frame). When created, the piece is
/// moved so its start lands where the previously loaded piece ended.
/// </summary>
public sealed class SceneRoot : Component
{
    [SerializeField] private Vector3 m_endPosition;
    [SerializeField] private Vector3 m_startPosition;
    [SerializeField] private Vector3 m_endPointForward = Vector3.UnitZ;

    public Vector3 EndPoint => Vector3.Transform(m_endPosition, Transform.Rotation);

    public Vector3 StartPoint => Vector3.Transform(m_startPosition, Transform.Rotation);

    public Vector3 EndPointForward => Vector3.Transform(m_endPointForward, Transform.Rotation);

    public Vector3 EditorEndPosition => m_endPosition;

    public Vector3 EditorStartPosition => m_startPosition;

    public Vector3 EditorEndPointForward => m_endPointForward;

    public void SetEndPoint(Vector3 endPosition) => m_endPosition = endPosition;

    public void SetStartPoint(Vector3 startPosition) => m_startPosition = startPosition;

    public void SetEndPointForward(Vector3 endPointForward) => m_endPointForward = endPointForward;

    protected override void Awake()
    {
        if (!SceneHandler.Exist)
        {
            return;
        }
        SceneHandler handler = SceneHandler.Instance;
        Vector3 forward = handler.OrientationForNextRoot;
        // A zero direction (the first piece of a scenario) gives nothing to face: keep the authored turn.
        if (handler.IsUsingOrientation && forward.LengthSquared() > 0f)
        {
            Transform.Rotation = Quat.LookRotation(forward);
        }
        Transform.Position = handler.PositionForNextRoot - StartPoint;
        handler.RegisterRoot(this);
    }
}
