using Grove.Game.Levels;
using Grove.Game.Shops;
using Grove.Game.State;
using Grove.Platform;

namespace Grove.Game.Autoplay;

/// <summary>One job of the bot: a name for the log and its frames of input.</summary>
internal sealed record BotJob(string Name, IEnumerable<BotIntent> Frames, float MaxSeconds = 45f);

/// <summary>
/// Decides the bot's next job from what it sees, the way a tidy player works the first area: collect
/// what has grown, buy the next tool or purchase once it is affordable, plant the saplings lying
/// about, dig holes for them, buy saplings for the holes, and water while waiting.
/// </summary>
internal sealed class BotPlanner(BotView view, BotMoves moves)
{
    private readonly BotShopping shopping = new(moves);

    /// <summary>
    /// The slots the bot plants, nearest to the shop first. Every other slot, so each new hole has
    /// empty neighbours; slots 1 and 2 stay free so that grabbing there never opens the shop.
    /// </summary>
    public static readonly int[] Plots = BuildPlots();

    /// <summary>Loose saplings beyond this are out of the bot's way (past the second area's gate).</summary>
    private const float FirstAreaEnd = ShopTuning.BlockerX - 1f;

    private static int[] BuildPlots()
    {
        var plots = new List<int>();
        for (var x = 3; x <= 21; x += 2)
        {
            plots.Add(x);
        }

        for (var x = 30; x <= 48; x += 2)
        {
            plots.Add(x);
        }

        return [.. plots];
    }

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

        if (NearestSlot(BotView.IsGrown) is { } grown)
        {
            return new BotJob($"collect at {grown}", GrabOn(grown));
        }

        if (BotShopping.NextPurchase(record) is { } purchase)
        {
            return new BotJob($"buy {purchase.Name}", shopping.BuyOnce(purchase));
        }

        var loose = view.LooseSaplings(FirstAreaEnd);
        var holes = CountSlots(PlantableHole);
        var held = BotView.HeldLabel;

        if (held == "Tree")
        {
            if (NearestSlot(PlantableHole) is { } hole)
            {
                return new BotJob($"plant at {hole}", GrabOn(hole));
            }

            return new BotJob("put the sapling down", PutDown());
        }

        if (loose.Count > 0 && holes > 0)
        {
            return held == "" ? new BotJob("pick up a sapling", PickUp(loose[0])) : new BotJob("put the tool down", PutDown());
        }

        var diggable = NearestPlot(x => BotView.Grid?.CanDigHere(x) ?? false);
        if (diggable is { } dig && (loose.Count > holes || (held == "Shovel" && holes < 2 && !HasGrowing())))
        {
            return HoldThen("Shovel", $"dig at {dig}", () => Dig(dig));
        }

        var room = holes + CountPlots(x => BotView.Grid?.CanDigHere(x) ?? false) - loose.Count;
        if (room > 0 && ChooseSaplings(room, record.gold) is { } order)
        {
            return new BotJob($"buy {order.Count} x {order.Kind}", shopping.BuySaplings(order.Kind, order.Count));
        }

        if (NearestGrowing() is { } growing)
        {
            return HoldThen("WateringCan", $"water at {growing}", () => Water(growing), 60f);
        }

        return new BotJob("wait", BotMoves.Wait(0.5f));
    }

    /// <summary>The job with <paramref name="label"/> in hand: fetch it first, putting down whatever else is held.</summary>
    private BotJob HoldThen(string label, string name, Func<IEnumerable<BotIntent>> job, float maxSeconds = 45f)
    {
        var held = BotView.HeldLabel;
        if (held == label)
        {
            return new BotJob(name, job(), maxSeconds);
        }

        if (held != "")
        {
            return new BotJob("put the tool down", PutDown());
        }

        return BotView.Tool(label) is { } tool
            ? new BotJob("pick up the " + label, PickUp(tool))
            : new BotJob("wait", BotMoves.Wait(0.5f));
    }

    /// <summary>
    /// The saplings to buy for <paramref name="room"/> free places: the kind whose batch earns the
    /// most (reward less price, times how many of it the gold buys and the ground takes).
    /// </summary>
    internal static (string Kind, int Count)? ChooseSaplings(int room, int gold)
    {
        (string Kind, int Count)? best = null;
        long bestGain = 0;
        foreach (var (kind, price) in SaplingPrices())
        {
            if (price <= 0 || gold < price)
            {
                continue;
            }

            var count = Math.Min(room, gold / price);
            var gain = (long)count * (Tuning.Of(kind).GoldReward - price);
            if (count > 0 && gain > bestGain)
            {
                best = (kind, count);
                bestGain = gain;
            }
        }

        return best;
    }

    private static IEnumerable<(string Kind, int Price)> SaplingPrices()
    {
        yield return ("Tree", Tuning.PlainSaplingPrice);
        yield return ("Bjork", Shop.BjorkPrice);
        yield return ("Willow", Shop.WillowPrice);
        yield return ("Pine", Shop.PinePrice);
        yield return ("Maple", Shop.MaplePrice);
    }

    private static int? NearestSlot(Func<int, bool> test)
    {
        var grid = BotView.Grid;
        if (grid == null)
        {
            return null;
        }

        var px = BotView.PlayerX;
        int? best = null;
        for (var x = 1; x < grid.MapSize; x++)
        {
            if (x < ShopTuning.BlockerX && test(x) && (best == null || MathF.Abs(x - px) < MathF.Abs(best.Value - px)))
            {
                best = x;
            }
        }

        return best;
    }

    private static int? NearestPlot(Func<int, bool> test)
    {
        var px = BotView.PlayerX;
        int? best = null;
        foreach (var x in Plots)
        {
            if (test(x) && (best == null || MathF.Abs(x - px) < MathF.Abs(best.Value - px)))
            {
                best = x;
            }
        }

        return best;
    }

    private static int CountSlots(Func<int, bool> test)
    {
        var n = 0;
        for (var x = 1; x < ShopTuning.BlockerX; x++)
        {
            n += test(x) ? 1 : 0;
        }

        return n;
    }

    private static int CountPlots(Func<int, bool> test)
    {
        var n = 0;
        foreach (var x in Plots)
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

    private static bool HasGrowing() => NearestSlot(BotView.IsGrowing) != null;

    /// <summary>The growing tree to water: the nearest one.</summary>
    private static int? NearestGrowing() => NearestSlot(BotView.IsGrowing);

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

    private static IEnumerable<BotIntent> Water(int slot)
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
        foreach (var i in BotMoves.WhileBusy(50f, () => BotView.IsGrown(slot) || AnyOtherGrown(slot)))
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

    private static bool AnyOtherGrown(int slot) => NearestSlot(x => x != slot && BotView.IsGrown(x)) != null;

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

    /// <summary>Throws the held tool down here, away from the keeper so that it never stands between the player and the shop.</summary>
    private static IEnumerable<BotIntent> PutDown()
    {
        var keeperX = Shopkeeper.Instance?.Transform.Position.X ?? 0;
        if (BotView.PlayerX < keeperX + 2.5f)
        {
            foreach (var i in BotMoves.WalkTo(keeperX + 3.5f, 0.4f))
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
