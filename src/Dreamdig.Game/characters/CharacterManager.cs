using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Cameras;

namespace Dreamdig.Game.Characters;

/// <summary>
/// Makes the stages' characters from one template and keeps every living one, in the order they
/// started. A character belongs to the stage it was made for and goes when that stage unloads.
/// </summary>
public sealed class CharacterManager : Component
{
    /// <summary>The template faces away from the camera; spawned characters are turned to face the player.</summary>
    public static readonly Quaternion SPAWN_ROTATION = Quat.Euler(0f, 180f, 0f);

    [SerializeField] internal GameObject? m_characterTemplate = null;

    public IReadOnlyList<Pawn> Characters => SceneRegistry<Pawn>.InLoadedScenes(Runtime.Scenes);

    protected override void Awake() => Runtime.Services.Add(this);

    protected override void OnDestroy() => Runtime.Services.Remove(this);

    /// <summary>
    /// Makes a character standing at <paramref name="position"/> with the given identity, its camera focus
    /// point answering to <paramref name="focusPointKeyCode"/> and, if asked, followed at once. It joins
    /// <paramref name="stage"/> (the active scene when left out) and unloads with it.
    /// </summary>
    public GameObject SpawnCharacter(Vector3 position, bool setAsCurrentFocusPoint, Item.ItemID itemID, KeyCode focusPointKeyCode, Scene? stage = null)
    {
        if (m_characterTemplate == null)
        {
            throw new InvalidOperationException($"CharacterManager on '{GameObject.HierarchyPath}' has no m_characterTemplate");
        }
        GameObject character = Instantiate(m_characterTemplate, position, SPAWN_ROTATION);
        if (stage != null && !ReferenceEquals(character.Scene, stage))
        {
            Runtime.Scenes.MoveGameObjectToScene(character, stage);
        }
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
            Runtime.Services.Find<FocusPointManager>()?.SetCurrentFocusPoint(focusPoint);
        }
        return character;
    }

    /// <summary>Adds the character to the characters of the stage it belongs to.</summary>
    public void RegisterCharacter(Pawn pawn) => SceneRegistry<Pawn>.Of(pawn).Add(pawn);
}
