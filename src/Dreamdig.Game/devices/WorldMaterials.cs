using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using HXGameplay;

namespace Dreamdig.Game.Devices;

/// <summary>Dresses a prop in one of its stage's materials, so each stage's props match its sand.</summary>
internal static class WorldMaterials
{
    /// <summary>Gives every mesh renderer below <paramref name="prop"/> the material <paramref name="pick"/> takes from the World among its ancestors, when there is one.</summary>
    public static void Apply(Component prop, Func<World, Material?> pick)
    {
        World? world = prop.GetComponentInParent<World>();
        Material? material = world != null ? pick(world) : null;
        if (material == null)
        {
            return;
        }
        foreach (MeshRenderer renderer in prop.GetComponentsInChildren<MeshRenderer>(true))
        {
            renderer.SharedMaterial = material;
        }
    }
}
