using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;

namespace HXGameplay;

/// <summary>
/// Dresses the character it sits on in the wardrobe's worn items from its first frame, and again at
/// once whenever an item is put on or taken off. Without a wardrobe the character keeps its own look.
/// </summary>
public sealed class CharacterOutfit : Component
{
    [NonSerialized] private readonly List<(Renderer Renderer, Material[] Materials)> m_ownLook = [];
    [NonSerialized] private readonly List<GameObject> m_wornObjects = [];
    [NonSerialized] private Pawn? m_pawn;

    /// <summary>The worn templates' copies on the character now.</summary>
    public IReadOnlyList<GameObject> WornObjects => m_wornObjects;

    protected override void Awake()
    {
        m_pawn = GetComponentInChildren<Pawn>(includeInactive: true);
        foreach (Renderer renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            m_ownLook.Add((renderer, renderer.SharedMaterials));
        }
        ItemInventory.ItemEquipped += OnWardrobeChanged;
        ItemInventory.ItemUnEquipped += OnWardrobeChanged;
    }

    protected override void OnDestroy()
    {
        ItemInventory.ItemEquipped -= OnWardrobeChanged;
        ItemInventory.ItemUnEquipped -= OnWardrobeChanged;
    }

    protected override void Start() => Dress();

    /// <summary>Back to the character's own materials, then every worn item's swap and worn template.</summary>
    public void Dress()
    {
        Wardrobe? wardrobe = Runtime.Services.Find<Wardrobe>();
        CharacterCosmetic[] worn = wardrobe?.Worn().ToArray() ?? [];
        foreach ((Renderer renderer, Material[] own) in m_ownLook)
        {
            Material[] materials = (Material[])own.Clone();
            foreach (CharacterCosmetic item in worn)
            {
                if (item.m_replaces != null && item.m_material != null)
                {
                    Swap(materials, item.m_replaces, item.m_material);
                }
            }
            renderer.SharedMaterials = materials;
        }
        foreach (GameObject old in m_wornObjects)
        {
            Destroy(old);
        }
        m_wornObjects.Clear();
        foreach (CharacterCosmetic item in worn)
        {
            Transform? node = m_pawn?.AttachNode(item.m_wornOn);
            if (item.m_worn != null && node != null)
            {
                GameObject copy = Instantiate(item.m_worn, node);
                copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
                m_wornObjects.Add(copy);
            }
        }
    }

    private static void Swap(Material[] materials, Material replaced, Material replacement)
    {
        for (int i = 0; i < materials.Length; i++)
        {
            if (ReferenceEquals(materials[i], replaced) || materials[i].Name == replaced.Name)
            {
                materials[i] = replacement;
            }
        }
    }

    private void OnWardrobeChanged(string clientID, string inventoryID) => Dress();
}
