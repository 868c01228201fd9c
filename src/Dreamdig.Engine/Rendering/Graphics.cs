using System.Numerics;

namespace Dreamdig.Engine.Rendering;

/// <summary>Draw requests that last one frame, for debug drawing and tools.</summary>
public static class Graphics
{
    /// <summary>Whether the window's F3 debug overlay is showing in the current runtime (never without a window).</summary>
    public static bool DebugOverlayVisible
    {
        get => RenderRegistry.Current.DebugOverlayVisible;
        set => RenderRegistry.Current.DebugOverlayVisible = value;
    }

    /// <summary>How many one-frame draws are queued so far this frame.</summary>
    public static int QueuedDrawCount => RenderRegistry.Current.ImmediateDraws.Count;

    /// <summary>
    /// Draws <paramref name="mesh"/> this frame at <paramref name="matrix"/> (local to world) with
    /// <paramref name="material"/>: one sub-mesh, or all of them when <paramref name="subMeshIndex"/> is -1.
    /// </summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMeshIndex = -1)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (subMeshIndex >= mesh.SubMeshCount)
        {
            throw new ArgumentOutOfRangeException(nameof(subMeshIndex), $"mesh \"{mesh.Name}\" has {mesh.SubMeshCount} sub-meshes");
        }
        RenderRegistry.Current.ImmediateDraws.Add(new ImmediateDraw(mesh, matrix, material, subMeshIndex));
    }
}
