namespace HXGameplay;

/// <summary>What choosing an item in the wardrobe came to.</summary>
public enum WardrobeChoice
{
    /// <summary>The item was owned and is worn now (or already was).</summary>
    WORN = 0,
    /// <summary>The item was bought with coins and is worn now.</summary>
    BOUGHT = 1,
    /// <summary>The balance does not cover the price: nothing changed.</summary>
    TOO_EXPENSIVE = 2,
    /// <summary>The item comes with progress, not coins: nothing changed.</summary>
    NOT_FOR_SALE = 3,
}
