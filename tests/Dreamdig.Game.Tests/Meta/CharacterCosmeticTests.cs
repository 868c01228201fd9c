/*
 * Writes a deliberately broken cosmetic asset to a temporary directory, loads it, and checks that
 * the ContentException names both the asset and the offending field.
 */
using Dreamdig.Engine.Content;
using HXGameplay;

namespace Dreamdig.Game.Tests.Meta;

/// <summary>Cosmetic assets a designer gets wrong are refused at load, naming the file and the field.</summary>
public sealed class CharacterCosmeticTests
{
    /// <summary>
    /// Each row breaks one rule: a missing id or inventory, a negative cost, a material without the
    /// one it replaces, the reverse of that, and a default item that has a price.
    /// </summary>
    [Theory]
    [InlineData("""{ "m_inventoryId": "character_hat" }""", "clientID")]
    [InlineData("""{ "clientID": "hat_x" }""", "m_inventoryId")]
    [InlineData("""{ "clientID": "hat_x", "m_inventoryId": "character_hat", "m_cost": -10 }""", "m_cost")]
    [InlineData("""{ "clientID": "shirt_x", "m_inventoryId": "character_shirt", "m_material": "Materials/CosmeticShirtRed" }""", "m_replaces")]
    [InlineData("""{ "clientID": "shirt_x", "m_inventoryId": "character_shirt", "m_replaces": "Materials/CharacterShirt" }""", "m_material")]
    [InlineData("""{ "clientID": "hat_x", "m_inventoryId": "character_hat", "m_isDefault": true, "m_cost": 5 }""", "m_isDefault")]
    public void A_cosmetic_that_cannot_be_stored_sold_or_worn_is_refused_naming_the_file_and_field(string fields, string field)
    {
        GameSetup.Apply();
        using var dir = new TempDirectory("cosmetic-content");
        string file = Path.Combine(dir.Path, "BrokenCosmetic.json");
        // With two dollar signs only doubled braces interpolate, so the single braces stay literal
        // JSON around the row's fields.
        File.WriteAllText(file, $$"""{ "type": "CharacterCosmetic", "fields": {{fields}} }""");

        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadAsset(file));

        Assert.Contains("BrokenCosmetic", e.Message);
        Assert.Equal(field, e.Field);
    }
}
