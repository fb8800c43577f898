using Grove.Game.Levels;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Autoplay;

/// <summary>One job of the bot: a name for the log and its frames of input.</summary>
internal sealed record BotJob(string Name, IEnumerable<BotIntent> Frames, float MaxSeconds = 45f);

/// <summary>
/// Decides the bot's next job from what it sees, the way a tidy player works the game: collect what
/// has grown, buy the next purchase once it is affordable, plant the saplings lying about, dig holes
/// for them, buy saplings for the holes, and water while waiting. It works one area at a time, the
/// one that best earns what the next purchase costs: the first area until the second is bought, the
/// second for gold and for the bananas of its banana trees until the third opens, and the third for
/// bananas from then on.
/// </summary>
internal sealed class BotPlanner(BotView view, BotMoves moves)
{
    private readonly BotShopping shopping = new(view, moves);
    private readonly BotPlaces places = new(view);

    /// <summary>The first area's plots, nearest to the shop first; slots 1 and 2 stay free so that grabbing there never opens the shop.</summary>
    public static int[] Plots => BotArea.First.Plots;

    /// <summary>How many holes the bot digs for saplings it can pay for before it goes to buy them.</summary>
    private const int SaplingBatch = 5;

    /// <summary>The area the bot works now.</summary>
    public BotArea Home { get; private set; } = BotArea.First;

    public BotJob Next()
    {
        var record = BotView.Record;
        if (BotView.Player == null || BotView.Grid == null || record == null)
        {
            return new BotJob("wait for the level", BotMoves.Wait(0.5f));
        }

        if (ShopPanels.Open() is { } open)
        {
            return new BotJob("close the shop", shopping.Close(open));
        }

        var home = Home = ChooseHome(record, Home);
        if (NearestSlot(home, BotView.IsGrown) is { } grown)
        {
            return new BotJob($"collect at {grown}", GrabOn(grown));
        }

        if (BotShopping.NextPurchase(record) is { } purchase)
        {
            return new BotJob($"buy {purchase.Name}", shopping.BuyOnce(purchase));
        }

        var loose = places.Loose(home).Count;
        var holes = CountSlots(home, WaitingHole);
        var held = BotView.HeldLabel;

        if (held == "Tree")
        {
            if (NearestSlot(home, PlantableHole) is { } hole)
            {
                return new BotJob($"plant at {hole}", GrabOn(hole));
            }

            return new BotJob("put the sapling down", PutDown(home));
        }

        if (loose > 0 && holes > 0)
        {
            return held == "" ? new BotJob("pick up a sapling", PickUp(places.Loose(home)[0])) : new BotJob("put the tool down", PutDown(home));
        }

        // Holes first, then saplings for them: a sapling is bought only for a hole that waits for it,
        // so none piles up where the helpers plant the holes first. The bot digs a few holes for what
        // the purse buys before it walks to the shop, and digs the rest while those grow.
        var diggable = NearestPlot(home, x => BotView.Grid?.CanDigHere(x) ?? false);
        var plots = CountPlots(home, x => BotView.Grid?.CanDigHere(x) ?? false);
        var planned = ChooseSaplings(home, holes + plots - loose, record, WantsBananas(record))?.Count ?? 0;
        if (diggable is { } dig && (loose > holes || Math.Min(planned, SaplingBatch) > holes - loose || (held == "Shovel" && holes < 2 && !HasGrowing(home))))
        {
            return HoldThen("Shovel", $"dig at {dig}", () => Dig(dig), home);
        }

        if (holes > loose && ChooseSaplings(home, holes - loose, record, WantsBananas(record)) is { } order)
        {
            return new BotJob($"buy {order.Count} x {order.Kind}", shopping.BuySaplings(home, order.Kind, order.Count, () => SaplingsWanted(home) > 0));
        }

        if (NearestSlot(home, BotView.IsGrowing) is { } growing)
        {
            return HoldThen("WateringCan", $"water at {growing}", () => Water(home, growing), home, 60f);
        }

        return new BotJob("wait", BotMoves.Wait(0.5f));
    }

    /// <summary>Whether the next purchase costs bananas.</summary>
    private static bool WantsBananas(PlayerSave record) => BotShopping.Goal(record) is { Bananas: true };

    /// <summary>
    /// The area to work: the first until the second is open; then the second while there is gold for
    /// its saplings or its trees still grow, for gold or, while the third area is shut, for the
    /// bananas of its banana trees; the third once it is open and bananas are wanted, as long as
    /// there are bananas for its saplings or its trees still grow.
    /// </summary>
    internal static BotArea ChooseHome(PlayerSave record, BotArea current)
    {
        if (!record.secondArea)
        {
            return BotArea.First;
        }

        var wantsBananas = WantsBananas(record) || BotShopping.Goal(record) == null;
        if (wantsBananas && record.thirdArea && (record.bananas >= BotArea.Third.CheapestSapling || Invested(BotArea.Third)))
        {
            return BotArea.Third;
        }

        if (record.gold >= BotArea.Second.CheapestSapling || Invested(BotArea.Second))
        {
            return BotArea.Second;
        }

        // Between areas, finish what grows where the bot is before it leaves.
        return current != BotArea.First && Invested(current) ? current : BotArea.First;
    }

    /// <summary>Whether trees planted in the area are still there to collect.</summary>
    private static bool Invested(BotArea area) => NearestSlot(area, x => BotView.TreeAt(x) is { IsPlanted: true }) != null;

    /// <summary>The job with <paramref name="label"/> in hand: fetch it first, putting down whatever else is held.</summary>
    private BotJob HoldThen(string label, string name, Func<IEnumerable<BotIntent>> job, BotArea home, float maxSeconds = 45f)
    {
        var held = BotView.HeldLabel;
        if (held == label)
        {
            return new BotJob(name, job(), maxSeconds);
        }

        if (held != "")
        {
            return new BotJob("put the tool down", PutDown(home));
        }

        return BotView.Tool(label) is { } tool
            ? new BotJob("pick up the " + label, PickUp(tool), 90f)
            : new BotJob("wait", BotMoves.Wait(0.5f));
    }

    /// <summary>
    /// The saplings to buy for <paramref name="room"/> free places in the area: the kind whose batch
    /// earns the most (reward less price, times how many of it the purse buys and the ground takes).
    /// When bananas are wanted from the second area, its banana trees, the only ones there that pay
    /// bananas, come first once the gold for one is there.
    /// </summary>
    internal static (string Kind, int Count)? ChooseSaplings(BotArea area, int room, PlayerSave record, bool wantsBananas)
    {
        if (wantsBananas && !area.Bananas && Choose(area, room, area.Purse(record), t => t.BananaReward) is { } forBananas)
        {
            return forBananas;
        }

        return Choose(area, room, area.Purse(record), t => (area.Bananas ? t.BananaReward : t.GoldReward) - t.Price);
    }

    /// <summary>The first area's saplings for gold, as before the later areas.</summary>
    internal static (string Kind, int Count)? ChooseSaplings(int room, int gold) =>
        Choose(BotArea.First, room, gold, t => t.GoldReward - t.Price);

    private static (string Kind, int Count)? Choose(BotArea area, int room, int purse, Func<TreeTuning, long> gainOf)
    {
        (string Kind, int Count)? best = null;
        long bestGain = 0;
        foreach (var (kind, price) in area.Saplings)
        {
            if (price <= 0 || purse < price)
            {
                continue;
            }

            var count = Math.Min(room, purse / price);
            var gain = count * gainOf(Tuning.Of(kind));
            if (count > 0 && gain > bestGain)
            {
                best = (kind, count);
                bestGain = gain;
            }
        }

        return best;
    }

    private static int? NearestSlot(BotArea area, Func<int, bool> test)
    {
        var grid = BotView.Grid;
        if (grid == null)
        {
            return null;
        }

        var px = BotView.PlayerX;
        int? best = null;
        for (var x = area.From; x <= area.To && x < grid.MapSize; x++)
        {
            if (test(x) && (best == null || MathF.Abs(x - px) < MathF.Abs(best.Value - px)))
            {
                best = x;
            }
        }

        return best;
    }

    private static int? NearestPlot(BotArea area, Func<int, bool> test)
    {
        var px = BotView.PlayerX;
        int? best = null;
        foreach (var x in area.Plots)
        {
            if (test(x) && (best == null || MathF.Abs(x - px) < MathF.Abs(best.Value - px)))
            {
                best = x;
            }
        }

        return best;
    }

    private static int CountSlots(BotArea area, Func<int, bool> test)
    {
        var n = 0;
        for (var x = area.From; x <= area.To; x++)
        {
            n += test(x) ? 1 : 0;
        }

        return n;
    }

    private static int CountPlots(BotArea area, Func<int, bool> test)
    {
        var n = 0;
        foreach (var x in area.Plots)
        {
            n += test(x) ? 1 : 0;
        }

        return n;
    }

    /// <summary>
    /// A hole the bot can plant: a grab beside a keeper opens his shop instead, so a hole a helper dug
    /// there is left to the drone.
    /// </summary>
    private static bool PlantableHole(int slot) =>
        BotView.IsHole(slot) && !BotView.BesideKeeper(slot);

    /// <summary>
    /// A hole that waits for the bot's sapling: one it can plant, that no planting helper or the drone
    /// is on its way to.
    /// </summary>
    private static bool WaitingHole(int slot) =>
        PlantableHole(slot) && !BotView.HelperBound(slot);

    /// <summary>Holes that wait for a sapling, less the saplings already lying about for them.</summary>
    private int SaplingsWanted(BotArea area) =>
        CountSlots(area, WaitingHole) - places.Loose(area).Count;

    private static bool HasGrowing(BotArea area) => NearestSlot(area, BotView.IsGrowing) != null;

    /// <summary>Collecting a grown tree and planting the held sapling are both a grab in the slot itself.</summary>
    private static IEnumerable<BotIntent> GrabOn(int slot)
    {
        foreach (var i in BotMoves.StandOn(slot))
        {
            yield return i;
        }

        foreach (var i in BotMoves.Grab())
        {
            yield return i;
        }
    }

    private static IEnumerable<BotIntent> Dig(int slot)
    {
        foreach (var i in BotMoves.StandOn(slot))
        {
            yield return i;
        }

        foreach (var i in BotMoves.Grab())
        {
            yield return i;
        }

        foreach (var i in BotMoves.WhileBusy(10f))
        {
            yield return i;
        }
    }

    private static IEnumerable<BotIntent> Water(BotArea area, int slot)
    {
        foreach (var i in BotMoves.FaceSlot(slot))
        {
            yield return i;
        }

        foreach (var i in BotMoves.Grab())
        {
            yield return i;
        }

        // Watering goes on while the player stands still; stop as soon as the tree is grown or
        // something else has grown meanwhile, then collect this one at once.
        foreach (var i in BotMoves.WhileBusy(50f, () => BotView.IsGrown(slot) || AnyOtherGrown(area, slot)))
        {
            yield return i;
        }

        if (BotView.IsGrown(slot) && BotView.Player?.Slot == slot)
        {
            foreach (var i in BotMoves.Grab())
            {
                yield return i;
            }
        }
    }

    private static bool AnyOtherGrown(BotArea area, int slot) => NearestSlot(area, x => x != slot && BotView.IsGrown(x)) != null;

    /// <summary>Walks to a loose tool or sapling and grabs it; follows it a little if it still rolls.</summary>
    private static IEnumerable<BotIntent> PickUp(GameObject thing)
    {
        for (var attempt = 0; attempt < 4 && thing.Exists && BotView.Held == null; attempt++)
        {
            foreach (var i in BotMoves.WalkTo(thing.Transform.Position.X, 0.25f))
            {
                yield return i;
            }

            if (MathF.Abs(thing.Transform.Position.X - BotView.PlayerX) > 0.45f)
            {
                continue;
            }

            if (ShopPanels.Open() != null)
            {
                yield break;
            }

            foreach (var i in BotMoves.Grab())
            {
                yield return i;
            }
        }
    }

    /// <summary>
    /// Throws the held tool down on a free spot near by: away from the area's keeper, so that it never
    /// stands between the player and the shop, and out of reach of every other tool and sapling lying
    /// about, so that the next grab for one of them picks up that one and not this.
    /// </summary>
    private IEnumerable<BotIntent> PutDown(BotArea area)
    {
        var spot = places.DropSpot(area);
        if (MathF.Abs(BotView.PlayerX - spot) > 0.4f)
        {
            foreach (var i in BotMoves.WalkTo(spot, 0.3f))
            {
                yield return i;
            }
        }

        foreach (var i in BotMoves.Drop())
        {
            yield return i;
        }
    }
}
