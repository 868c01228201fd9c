using Dreamdig.Engine;

namespace Dreamdig.Game.Characters;

/// <summary>Where a stage's character starts: asks the character manager for one here, in this stage, on the stage's first frame.</summary>
public sealed class CharacterSpawner : Component
{
    [SerializeField] internal bool m_startWithCameraOnThisCharacter = false;
    [SerializeField] internal Item.ItemID m_itemID = Item.ItemID.CHARACTER_0;
    [SerializeField] internal KeyCode m_focusPointKeyCode = KeyCode.None;

    public Item.ItemID ItemID => m_itemID;

    protected override void Start()
    {
        CharacterManager? characters = Runtime.Services.Find<CharacterManager>();
        if (characters == null)
        {
            DebugLog.LogError($"CharacterSpawner on '{GameObject.HierarchyPath}': no character manager is running");
            return;
        }
        characters.SpawnCharacter(Transform.Position, m_startWithCameraOnThisCharacter, m_itemID, m_focusPointKeyCode, GameObject.Scene);
    }
}
