namespace Grove.Game.Levels;

/// <summary>Where the keepers, visitors, barriers and the world's tools stand: level data.</summary>
public static class ShopTuning
{
    // Where things stand, on slots that are never dug (0, 22-29, 49-52, 72-78, 99-102, 122-128).
    // The first keeper stands left of slot 0, far enough that the whole of slot 1 is out of his
    // reach (1.5): a player standing there digs instead of opening the shop.
    public const float ShopkeeperX = -1.25f;
    public const float KestinX = 24f;
    public const float TarrowX = 50.5f;
    public const float BlockerX = 72.5f;
    public const float ShopKeeper2X = 75.5f;
    public const float GolwinX = 100.5f;
    public const float Blocker2X = 122.5f;
    public const float ShopKeeper3X = 125.5f;

    // The world's tools lie near the player's start.
    public const float ShovelX = 7f;
    public const float WateringCanX = 9f;
}
