namespace Dreamdig.Game.Tests.Architecture;

/// <summary>
/// The game's tests boot the game from the game assembly alone; the executable's own tests live in
/// tests/Dreamdig.Tests. A reference back to the executable would let the boot path drift into it again.
/// </summary>
public sealed class BootWithoutExecutableTests
{
    [Fact]
    public void The_game_tests_build_without_the_executable_and_still_get_the_shipped_content()
    {
        Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, "Dreamdig.dll")),
            "the game tests reference the executable; boot through Dreamdig.Game.GameLauncher and put tests of the executable in tests/Dreamdig.Tests");
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Dreamdig");
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", ProjectSettings.FILE_NAME)));
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "BuildList.json")));
    }
}
