using Dreamdig.Engine.Animation;

namespace Dreamdig.Engine.Rendering;

/// <summary>
/// Something drawn with materials. Materials are shared until <see cref="Material"/> or
/// <see cref="Materials"/> is read: then this renderer gets its own copies, made once.
/// </summary>
public abstract class Renderer : Component, IColorTarget
{
    private Material[] m_materials = Array.Empty<Material>();
    [NonSerialized]
    private bool[] m_owned = Array.Empty<bool>();

    /// <summary>The first material, shared with whoever else uses it.</summary>
    public Material? SharedMaterial
    {
        get => m_materials.Length > 0 ? m_materials[0] : null;
        set => SharedMaterials = value == null ? Array.Empty<Material>() : ReplaceFirst(value);
    }

    /// <summary>A copy of the material array; assigning replaces it (one material per sub-mesh).</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])m_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            for (int i = 0; i < value.Length; i++)
            {
                if (value[i] == null)
                {
                    throw new ArgumentException($"material {i} of {GameObject.HierarchyPath} is null", nameof(value));
                }
            }
            m_materials = (Material[])value.Clone();
            m_owned = new bool[value.Length];
        }
    }

    /// <summary>This renderer's own first material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (m_materials.Length == 0)
            {
                m_materials = new[] { new Material() };
                m_owned = new[] { true };
            }
            return Own(0);
        }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own materials (copied on first use); assigning shares the given ones.</summary>
    public Material[] Materials
    {
        get
        {
            for (int i = 0; i < m_materials.Length; i++)
            {
                Own(i);
            }
            return (Material[])m_materials.Clone();
        }
        set => SharedMaterials = value;
    }

    public int MaterialCount => m_materials.Length;

    /// <summary>What colour clips animate: this renderer's own first material, so other users of the shared one keep theirs.</summary>
    public virtual Color AnimatedColor
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    /// <summary>The box around what this renderer draws, in world space.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The material array as drawn, without copying (for the backend).</summary>
    public Material[] DrawMaterials => m_materials;

    protected internal override void OnEnable() => RenderRegistry.Current.Renderers.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Renderers.Remove(this);

    private Material Own(int index)
    {
        if (m_owned.Length != m_materials.Length)
        {
            // A copy made by Instantiate shares the template's materials until it asks for its own.
            m_owned = new bool[m_materials.Length];
        }
        if (!m_owned[index])
        {
            m_materials[index] = new Material(m_materials[index]) { Name = m_materials[index].Name + " (Instance)" };
            m_owned[index] = true;
        }
        return m_materials[index];
    }

    private Material[] ReplaceFirst(Material first)
    {
        Material[] result = m_materials.Length > 0 ? (Material[])m_materials.Clone() : new Material[1];
        result[0] = first;
        return result;
    }
}
