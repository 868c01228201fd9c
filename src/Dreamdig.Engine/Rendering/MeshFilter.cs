namespace Dreamdig.Engine.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? m_mesh;

    /// <summary>The mesh, shared with anything else holding it (meshes built in code are never copied).</summary>
    public Mesh? SharedMesh
    {
        get => m_mesh;
        set => m_mesh = value;
    }

    public Mesh? Mesh
    {
        get => m_mesh;
        set => m_mesh = value;
    }
}
