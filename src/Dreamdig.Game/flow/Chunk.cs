using System.Numerics;
using Dreamdig.Engine;

namespace HXGameplay;

/// <summary>
/// An authored level chunk: where it ends and in which direction the next chunk continues, in its own
/// frame. The guide-line settings serve the authoring tools only.
/// </summary>
public sealed class Chunk : Component
{
    [SerializeField] private Vector3 m_endPoint = Vector3.Zero;
    [SerializeField] private Vector3 m_endPointForward = Vector3.UnitZ;
    [SerializeField] private Vector3 m_helperLinesOffset = Vector3.Zero;
    [SerializeField] private bool m_drawGizmos = true;

    public Vector3 EndPoint => Vector3.Transform(m_endPoint, Transform.Rotation);

    public Vector3 EndPointForward => Vector3.Transform(m_endPointForward, Transform.Rotation);

    public Vector3 HelperLinesOffset => m_helperLinesOffset;

    public bool DrawGizmos => m_drawGizmos;

    public void SetEndPoint(Vector3 endPoint) => m_endPoint = endPoint;

    public void HandleCleanChunks() => Destroy(GameObject);
}
