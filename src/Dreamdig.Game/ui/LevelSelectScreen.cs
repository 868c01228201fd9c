namespace HXUserInterface;

/// <summary>A place for choosing levels; the game's flow does not open it.</summary>
public sealed class LevelSelectScreen : Screen
{
}
