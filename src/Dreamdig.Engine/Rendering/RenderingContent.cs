using Dreamdig.Engine.Content;

namespace Dreamdig.Engine.Rendering;

/// <summary>
/// Lets content name rendering resources by path: textures are PNG files under Resources, and the
/// built-in meshes are "Primitives/Cube", "Primitives/Sphere", "Primitives/CoarseSphere" and "Primitives/Quad".
/// Materials are ordinary asset files of type "Material".
/// </summary>
public static class RenderingContent
{
    public const string PRIMITIVES = "Primitives/";

    public static Texture2D? LoadTexture(string resourcePath)
    {
        string? file = ContentPaths.ResourceFile(resourcePath, ".png");
        return file != null && File.Exists(file) ? Texture2D.FromFile(file) : null;
    }

    public static Mesh? LoadMesh(string resourcePath) => resourcePath switch
    {
        PRIMITIVES + "Cube" => PrimitiveMeshes.Cube(),
        PRIMITIVES + "Sphere" => PrimitiveMeshes.Sphere(),
        // For small parts seen a few pixels across (a character's joints): a third of the triangles, which a
        // software rasteriser bins one by one on the drawing thread, and no visible facets at that size.
        PRIMITIVES + "CoarseSphere" => PrimitiveMeshes.Sphere(rings: 8, segments: 16),
        PRIMITIVES + "Quad" => PrimitiveMeshes.Quad(),
        _ => null,
    };
}
