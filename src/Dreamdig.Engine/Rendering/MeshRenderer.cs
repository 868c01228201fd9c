namespace Dreamdig.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized]
    private MeshFilter? m_filter;

    /// <summary>The mesh drawn, or null when the object has no filter or the filter no mesh.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (m_filter == null || m_filter.GameObject != GameObject)
            {
                m_filter = GetComponent<MeshFilter>();
            }
            return m_filter?.SharedMesh;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            Mesh? mesh = Mesh;
            return mesh == null
                ? new Bounds(Transform.Position, System.Numerics.Vector3.Zero)
                : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
