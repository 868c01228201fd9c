using Dreamdig.Game.Characters;
using static Dreamdig.Game.Characters.Item.ItemID;

namespace Dreamdig.Game.Tests.Characters;

public sealed class ItemMatchingTests
{
    [Theory]
    // Same identity, wildcards included.
    [InlineData(CHARACTER_0, CHARACTER_0, true)]
    [InlineData(PROP_3, PROP_3, true)]
    [InlineData(ANY_CHARACTER, ANY_CHARACTER, true)]
    [InlineData(ANY_PROP, ANY_PROP, true)]
    // Different members of one group never match each other.
    [InlineData(CHARACTER_0, CHARACTER_1, false)]
    [InlineData(PROP_0, PROP_4, false)]
    // A wildcard takes every member of its own group, from either side.
    [InlineData(ANY_CHARACTER, CHARACTER_0, true)]
    [InlineData(ANY_CHARACTER, CHARACTER_4, true)]
    [InlineData(CHARACTER_2, ANY_CHARACTER, true)]
    [InlineData(ANY_PROP, PROP_0, true)]
    [InlineData(ANY_PROP, PROP_4, true)]
    [InlineData(PROP_1, ANY_PROP, true)]
    // ... and nothing of the other group.
    [InlineData(ANY_PROP, CHARACTER_0, false)]
    [InlineData(CHARACTER_4, ANY_PROP, false)]
    [InlineData(ANY_CHARACTER, PROP_0, false)]
    [InlineData(PROP_4, ANY_CHARACTER, false)]
    [InlineData(ANY_CHARACTER, ANY_PROP, false)]
    [InlineData(ANY_PROP, ANY_CHARACTER, false)]
    // Group edges: 4 is the last character, 5 the first prop.
    [InlineData(CHARACTER_4, PROP_0, false)]
    public void Wanted_and_arriving_identities_match_by_the_group_rule(Item.ItemID wanted, Item.ItemID arriving, bool expected)
    {
        Assert.Equal(expected, Item.Matches(wanted, arriving));
        Assert.Equal(expected, Item.Matches(arriving, wanted));
    }

    [Fact]
    public void Identities_keep_their_stored_numbers()
    {
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 },
            new[] { CHARACTER_0, CHARACTER_1, CHARACTER_2, CHARACTER_3, CHARACTER_4, PROP_0, PROP_1, PROP_2, PROP_3, PROP_4, ANY_CHARACTER, ANY_PROP }.Select(i => (int)i));
    }
}
