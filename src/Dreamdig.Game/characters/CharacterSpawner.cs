using Dreamdig.Engine;
using HXGameplay;

namespace Dreamdig.Game.Characters;

/// <summary>Where a stage's character starts: asks the character manager for one here on the stage's first frame.</summary>
public sealed class CharacterSpawner : Component
{
    [SerializeField] internal bool m_startWithCameraOnThisCharacter = false;
    [SerializeField] internal Item.ItemID m_itemID = Item.ItemID.CHARACTER_0;
    [SerializeField] internal KeyCode m_focusPointKeyCode = KeyCode.None;

    public Item.ItemID ItemID => m_itemID;

    protected override void Start()
    {
        CharacterManager? characters = GameController.Exist ? GameController.Instance.CharacterManager : null;
        if (characters == null)
        {
            DebugLog.LogError($"CharacterSpawner on '{GameObject.HierarchyPath}': the level controller has no character manager");
            return;
        }
        characters.SpawnCharacter(Transform.Position, m_startWithCameraOnThisCharacter, m_itemID, m_focusPointKeyCode);
    }
}
