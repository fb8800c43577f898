namespace Grove.Game.Levels;

/// <summary>
/// Prices and places of the shops: level data. The shop tells its items apart by the price a button
/// passes (the fixed prices are the shop's own constants), so these free prices must differ from those.
/// </summary>
public static class ShopTuning
{
    // Prices the first shop's buttons pass. Only these four are free to choose.
    public const int PlainSapling = 1;
    public const int FirstShovel = 40;
    public const int FirstWateringCan = 75;
    public const int SecondArea = 5000;

    /// <summary>The top of the ground strip, where characters and keepers stand.</summary>
    public const float GroundTop = 0f;

    // Where things stand, on slots that are never dug (0, 22-29, 49-52, 72-78, 99-102, 122-128).
    public const float ShopkeeperX = 0f;
    public const float KestinX = 24f;
    public const float TarrowX = 50.5f;
    public const float BlockerX = 72.5f;
    public const float ShopKeeper2X = 75.5f;
    public const float GolwinX = 100.5f;
    public const float Blocker2X = 122.5f;
    public const float ShopKeeper3X = 125.5f;

    // The world's tools lie near the player's start.
    public const float ShovelX = 12f;
    public const float WateringCanX = 14f;
}
