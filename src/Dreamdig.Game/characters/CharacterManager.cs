using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Cameras;
using HXGameplay;

namespace Dreamdig.Game.Characters;

/// <summary>
/// Makes the stage's characters from one template and keeps every living one, in the order they
/// started; a reset destroys them all.
/// </summary>
public sealed class CharacterManager : Component
{
    /// <summary>The template faces away from the camera; spawned characters are turned to face the player.</summary>
    public static readonly Quaternion SPAWN_ROTATION = Quat.Euler(0f, 180f, 0f);

    [SerializeField] internal GameObject? m_characterTemplate = null;
    private readonly List<Pawn> m_characters = new();

    public IReadOnlyList<Pawn> Characters => m_characters;

    protected override void Awake()
    {
        GameplayEvents.ResetLevel += GameplayEvents_ResetLevel;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.ResetLevel -= GameplayEvents_ResetLevel;
    }

    /// <summary>
    /// Makes a character standing at <paramref name="position"/> with the given identity, its camera focus
    /// point answering to <paramref name="focusPointKeyCode"/> and, if asked, followed at once.
    /// </summary>
    public GameObject SpawnCharacter(Vector3 position, bool setAsCurrentFocusPoint, Item.ItemID itemID, KeyCode focusPointKeyCode)
    {
        if (m_characterTemplate == null)
        {
            throw new InvalidOperationException($"CharacterManager on '{GameObject.HierarchyPath}' has no m_characterTemplate");
        }
        GameObject character = Instantiate(m_characterTemplate, position, SPAWN_ROTATION);
        Item? item = character.GetComponentInChildren<Item>(true);
        if (item != null)
        {
            item.ID = itemID;
        }
        CameraFocusPoint focusPoint = character.GetComponentInChildren<CameraFocusPoint>(true)
            ?? throw new InvalidOperationException($"the character template '{m_characterTemplate.Name}' has no CameraFocusPoint");
        focusPoint.KeyCode = focusPointKeyCode;
        if (setAsCurrentFocusPoint)
        {
            FocusPointManager? focusPoints = GameController.Exist ? GameController.Instance.FocusPointManager : null;
            focusPoints?.SetCurrentFocusPoint(focusPoint);
        }
        return character;
    }

    public void RegisterCharacter(Pawn pawn) => m_characters.Add(pawn);

    private void GameplayEvents_ResetLevel()
    {
        foreach (Pawn pawn in m_characters)
        {
            if (pawn != null)
            {
                Destroy(pawn.RootNode);
            }
        }
        m_characters.Clear();
    }
}
