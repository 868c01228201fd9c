using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Util;

/// <summary>Bounds of the models below an object, and whether a renderer is in a camera's view.</summary>
public static class RenderUtils
{
    /// <summary>World bounds of every mesh renderer below <paramref name="root"/>; null when there is none.</summary>
    public static Bounds? GetBounds(GameObject root, bool includeInactive = false)
    {
        Bounds? all = null;
        foreach (MeshRenderer renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive))
        {
            if (renderer.Mesh == null || renderer.Mesh.Vertices.Length == 0)
            {
                continue;
            }
            Bounds b = renderer.Bounds;
            if (all is Bounds sum)
            {
                sum.Encapsulate(b);
                all = sum;
            }
            else
            {
                all = b;
            }
        }
        return all;
    }

    /// <summary>World bounds as they would be with <paramref name="root"/> at another pose; the object is put back.</summary>
    public static Bounds? GetBoundsAtPose(GameObject root, Vector3 position, Quaternion rotation, bool includeInactive = false)
    {
        Transform t = root.Transform;
        (Vector3 oldPosition, Quaternion oldRotation) = (t.Position, t.Rotation);
        t.Position = position;
        t.Rotation = rotation;
        try
        {
            return GetBounds(root, includeInactive);
        }
        finally
        {
            t.Position = oldPosition;
            t.Rotation = oldRotation;
        }
    }

    /// <summary>Bounds in <paramref name="root"/>'s own space: measured at the origin, unturned.</summary>
    public static Bounds? GetLocalBounds(GameObject root, bool includeInactive = false)
    {
        Transform t = root.Transform;
        Vector3 scale = t.LossyScale;
        Bounds? atOrigin = GetBoundsAtPose(root, Vector3.Zero, Quaternion.Identity, includeInactive);
        if (atOrigin is not Bounds b || scale.X == 0f || scale.Y == 0f || scale.Z == 0f)
        {
            return atOrigin;
        }
        return new Bounds(b.Center / scale, b.Size / Vector3.Abs(scale));
    }

    public static bool IsVisibleByCamera(Renderer renderer, Camera camera) => camera.IsVisible(renderer.Bounds);
}
