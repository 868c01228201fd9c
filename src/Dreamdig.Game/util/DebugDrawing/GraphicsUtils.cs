using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Util;

/// <summary>Drawing a model again for one frame elsewhere or in another material, and reading back a render texture.</summary>
public static class GraphicsUtils
{
    /// <summary>
    /// Draws every mesh below <paramref name="root"/> for this frame as if the root stood at <paramref name="rootToWorld"/>,
    /// each in its own materials or all in <paramref name="material"/>. Returns how many meshes were queued.
    /// </summary>
    public static int DrawMeshes(GameObject root, Matrix4x4 rootToWorld, Material? material = null, bool includeInactive = false)
    {
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out Matrix4x4 worldToRoot);
        int queued = 0;
        foreach (MeshRenderer renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive))
        {
            Mesh? mesh = renderer.Mesh;
            if (mesh == null || mesh.Vertices.Length == 0)
            {
                continue;
            }
            Matrix4x4 matrix = renderer.Transform.LocalToWorldMatrix * worldToRoot * rootToWorld;
            Material[] own = renderer.SharedMaterials;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                Material? use = material ?? (own.Length > 0 ? own[Math.Min(s, own.Length - 1)] : null);
                if (use != null)
                {
                    Graphics.DrawMesh(mesh, matrix, use, s);
                    queued++;
                }
            }
        }
        return queued;
    }

    /// <summary>
    /// Copies the full size of <paramref name="texture"/> from the last frame read back into <paramref name="renderTexture"/>,
    /// then applies the texture. The screen stays the drawing target throughout.
    /// </summary>
    public static void GetRTPixels(RenderTexture renderTexture, Texture2D texture)
    {
        if (texture.Width > renderTexture.Width || texture.Height > renderTexture.Height)
        {
            throw new ArgumentException(
                $"a {texture.Width} x {texture.Height} texture does not fit in the {renderTexture.Width} x {renderTexture.Height} render texture",
                nameof(texture));
        }
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                texture.SetPixel(x, y, renderTexture.GetPixel(x, y));
            }
        }
        texture.Apply();
    }
}
