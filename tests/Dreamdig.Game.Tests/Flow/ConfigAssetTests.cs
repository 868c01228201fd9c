/*
 * Checks how a level picks its palette and how a config type finds its asset. TestPalette and
 * ProbeConfig each carry one number, so an assertion can tell which object or file a lookup
 * returned. The config test works on static state (the content root, the resource cache and
 * Instance), so it puts that back in a finally block.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Game.Tests.Services;
using HXGameplay;

namespace Dreamdig.Game.Tests.Flow;

public sealed class ProbeConfig : GenericConfig<ProbeConfig>
{
    public int m_value;
}

internal sealed class TestPalette : SimplePaletteScriptable
{
    public int m_index;
}

public sealed class ConfigAssetTests : FlowTestBase
{
    /// <summary>
    /// With three palettes the index wraps: level 3 gives 3 % 3 = 0 and level 7 gives 7 % 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(7, 1)]
    public void Palettes_repeat_from_the_end_of_the_list(int level, int expectedPalette)
    {
        SimplePaletteManager palettes = SimplePaletteManager.Instance;
        palettes.SetPalettes(Enumerable.Range(0, 3).Select(i => new TestPalette { m_index = i }));

        Assert.Equal(expectedPalette, ((TestPalette)palettes.GetPaletteForLevel(level)).m_index);
    }

    [Fact]
    public void A_config_with_no_asset_is_none_and_is_looked_for_again_on_every_read()
    {
        string savedRoot = ContentPaths.Root;
        using var content = new TempDirectory("config");
        string root = content.Path;
        // WriteAllText creates no folders, so this call has to leave Resources/Configs in place
        // for the file written below.
        Directory.CreateDirectory(Path.Combine(root, "Resources", GenericConfig<ProbeConfig>.CONFIG_LOCATION_OLD));
        ContentTypes.Register(typeof(ProbeConfig).Assembly);
        try
        {
            ContentPaths.Root = root;
            Resources.ClearCache();
            ProbeConfig.Instance = null;
            ProbeConfig? before = ProbeConfig.Instance;

            string file = Path.Combine(root, "Resources", "Configs", typeof(ProbeConfig).FullName + ".json");
            File.WriteAllText(file, $$"""{ "type": "{{typeof(ProbeConfig).FullName}}", "fields": { "m_value": 7 } }""");
            // Nothing is cleared between the two reads, so a remembered miss would make this one
            // null too.
            ProbeConfig? after = ProbeConfig.Instance;

            Assert.Null(before);
            Assert.Equal(7, after?.m_value);
        }
        finally
        {
            ContentPaths.Root = savedRoot;
            Resources.ClearCache();
            ProbeConfig.Instance = null;
        }
    }
}
