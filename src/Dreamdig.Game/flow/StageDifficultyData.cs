using Dreamdig.Engine.Content;

namespace HXGameplay;

/// <summary>Authored difficulty labels per stage; kept with the scene lists, read by nothing in the game.</summary>
public sealed class StageDifficultyData : ScriptableAsset
{
    public string[] difficultyList = ["Easy", "Easy medium", "Medium", "Medium Hard", "Hard"];
    public LevelDifficulty[] levels = [];

    public sealed class LevelDifficulty
    {
        public int[] difficulties = [];
    }
}
