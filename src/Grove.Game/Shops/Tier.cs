namespace Grove.Game.Shops;

/// <summary>Tool tiers run from 0 (none bought) to 2; a record edited by hand may hold anything.</summary>
internal static class Tier
{
    public const int Max = 2;

    public static int Clamp(int tier) => Math.Clamp(tier, 0, Max);
}
