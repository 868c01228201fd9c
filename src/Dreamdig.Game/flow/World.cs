/*
 * Holds one stage's settings as serialized fields and dresses the stage from them once, in Awake.
 * Awake first settles which slab the stage uses, then SetMaterials paints the slab's back wall and
 * the listed edge renderers. Only the background-wall and boundary-wall materials are applied
 * here; the other materials, the captions and the follow settings are just handed out through
 * read-only members.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Terrain;

namespace HXGameplay;

/// <summary>
/// The one component every stage's scene set carries: the stage's sand slab, the captions of its start
/// and level-complete screens, how the camera follows, and the materials that dress the stage. The
/// stage's props find it among their parents.
/// </summary>
public sealed class World : Component
{
    public enum GameModeType
    {
        SINGLE_CHARACTER = 0,
        MULTIPLE_CHARACTERS = 1,
        FOLLOW_NON_CHARACTER = 2,
    }

    public const string DEFAULT_END_TEXT = "Ah, I\nlove it!";
    public const string DEFAULT_START_TEXT = "Relax on the sofa...";

    [SerializeField] private DestructibleTerrain? m_destructibleTerrain = null;
    [SerializeField] private string m_endText = DEFAULT_END_TEXT;
    [SerializeField] private string m_startText = DEFAULT_START_TEXT;
    [SerializeField] private GameModeType m_gameMode = GameModeType.SINGLE_CHARACTER;
    [SerializeField] private Transform? m_nonCharacterToFollow = null;
    [SerializeField] private Transform? m_bottomOfLevel = null;
    /// <summary>
    /// Entries may be null; SetMaterials skips them, and readers of EdgeBoundaries must do the
    /// same.
    /// </summary>
    [SerializeField] private MeshRenderer?[] m_edgeBoundaries = [];
    [SerializeField] private Material? m_backMaterial = null;
    [SerializeField] private Material? m_barrierMaterial = null;
    [SerializeField] private Material? m_bgWallMaterial = null;
    [SerializeField] private Material? m_boundaryWallsMaterial = null;
    [SerializeField] private Material? m_frontMaterial = null;
    [SerializeField] private Material? m_propsMaterial = null;

    /// <summary>
    /// Can be null before Awake when the field was left unassigned, and stays null afterwards if
    /// the child search finds no slab.
    /// </summary>
    public DestructibleTerrain? DestructibleTerrain => m_destructibleTerrain;

    public string EndText => m_endText;

    public string StartText => m_startText;

    public Transform? NonCharacterToFollow => m_nonCharacterToFollow;

    public Transform? BottomOfLevel => m_bottomOfLevel;

    public IReadOnlyList<MeshRenderer?> EdgeBoundaries => m_edgeBoundaries;

    public Material? BackMaterial => m_backMaterial;

    public Material? BarrierMaterial => m_barrierMaterial;

    public Material? BgWallMaterial => m_bgWallMaterial;

    public Material? BoundaryWallsMaterial => m_boundaryWallsMaterial;

    public Material? FrontMaterial => m_frontMaterial;

    public Material? PropsMaterial => m_propsMaterial;

    public GameModeType GameMode() => m_gameMode;

    protected override void Awake()
    {
        // A stage built on the stage template lists its slab as a child instead of naming it.
        if (m_destructibleTerrain == null)
        {
            m_destructibleTerrain = GetComponentInChildren<DestructibleTerrain>();
        }
        // Has to follow the lookup above: the back wall is reached through the slab, so running
        // this earlier would leave a template-built stage's wall unpainted.
        SetMaterials();
    }

    private void SetMaterials()
    {
        MeshRenderer? backWall = m_destructibleTerrain != null ? m_destructibleTerrain.BackWallRenderer() : null;
        // With no slab, no back wall or no material, the wall keeps the material it already has.
        if (backWall != null && m_bgWallMaterial != null)
        {
            backWall.SharedMaterial = m_bgWallMaterial;
        }
        if (m_boundaryWallsMaterial == null)
        {
            // The back wall is already done by now, so a missing boundary material skips only the
            // edges.
            return;
        }
        foreach (MeshRenderer? edge in m_edgeBoundaries)
        {
            if (edge != null)
            {
                edge.SharedMaterial = m_boundaryWallsMaterial;
            }
        }
    }
}
