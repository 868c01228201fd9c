using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Util;

/// <summary>
/// Draws a collider for one frame as a see-through unlit shape drawn after the scene and a step nearer the
/// camera than the surface it lies on: a mesh collider's mesh,
/// a box as a scaled cube, a sphere as a ball; other kinds are not drawn. Triggers get their own colour.
/// </summary>
public static class ColliderRenderUtility
{
    /// <summary>
    /// The unlit material of one colour, drawn one queue step after the scene. Each colour has its own:
    /// draws are kept until the frame is drawn, so recolouring one shared material would paint every
    /// collider of the frame in the last colour asked for.
    /// </summary>
    public static Material MaterialFor(Color color) => Shapes.MaterialFor(color);

    /// <summary>Queues <paramref name="collider"/> for this frame; false for a kind that is not drawn.</summary>
    public static bool RenderCollider(Collider collider, Color color, Color triggerColor)
    {
        DebugShapes shapes = Shapes;
        Material material = shapes.MaterialFor(collider.IsTrigger ? triggerColor : color);
        Matrix4x4 toWorld = collider.Transform.LocalToWorldMatrix;
        switch (collider)
        {
            case MeshCollider mesh when mesh.SharedMesh is { } shared && shared.Vertices.Length > 0:
                Graphics.DrawMesh(shared, toWorld, material);
                return true;
            case BoxCollider box:
                Graphics.DrawMesh(shapes.Cube, Matrix4x4.CreateScale(box.Size) * Matrix4x4.CreateTranslation(box.Center) * toWorld, material);
                return true;
            case SphereCollider sphere:
                // The ball mesh has a diameter of 1.
                Graphics.DrawMesh(shapes.Sphere, Matrix4x4.CreateScale(sphere.Radius * 2f) * Matrix4x4.CreateTranslation(sphere.Center) * toWorld, material);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The shapes and materials of the running game, kept with its runtime.</summary>
    private static DebugShapes Shapes => EngineRuntime.Current.Local<DebugShapes>();

    private sealed class DebugShapes
    {
        private readonly Dictionary<Color, Material> m_materials = new();

        public Mesh Cube { get; } = PrimitiveMeshes.Cube();

        public Mesh Sphere { get; } = PrimitiveMeshes.Sphere();

        public Material MaterialFor(Color color)
        {
            if (!m_materials.TryGetValue(color, out Material? material))
            {
                material = new Material(Shader.Find(color.A < 1f ? Shader.UNLIT_TRANSPARENT : Shader.UNLIT)!)
                {
                    Name = "ColliderDebug",
                    Color = color,
                    RenderQueueOffset = 1,
                    // A collider usually coincides with the mesh it was made from: pulled one step
                    // forward it covers that mesh rather than fighting it for the same depth.
                    DepthBias = -1f,
                };
                m_materials[color] = material;
            }
            return material;
        }
    }
}
